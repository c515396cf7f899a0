namespace Vantrel.Engine;

/// <summary>
/// The material of a mesh's faces: a pattern of the surfaces' detail texture (<see cref="SurfaceDetail"/>) that varies
/// its colour, laid on each face along the mesh's own axes in metres, so that it keeps its size on any box and moves
/// with the mesh. Plain faces show their colour as it is.
/// </summary>
public enum SurfaceKind
{
    Plain,
    FloorTiles,
    BrushedMetal,
    Fabric,
    Belt,
    Tray,
}

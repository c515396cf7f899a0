namespace Vantrel.Engine;

/// <summary>
/// The built-in meshes, centred on the origin. Box, sphere, cylinder and cone fill the unit cube
/// (-0.5..0.5 on each axis; the cone's apex points up); the capsule is 1 wide and 2 tall; the plane is
/// 1×1 in XZ, facing up; the ring is a flat band in XZ between radii 0.4 and 0.5, seen from above and below.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Ring,
}

namespace Vantrel.Engine;

/// <summary>
/// The built-in meshes, centred on the origin. Box, sphere, cylinder and cone fill the unit cube
/// (-0.5..0.5 on each axis; the cone's apex points up); the capsule is 1 wide and 2 tall; the plane is
/// 1×1 in XZ, facing up.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// The built-in shapes a <see cref="MeshRenderer"/> draws, in the object's space. Cube, Sphere,
/// Cylinder and Cone fill the unit cube centred on the origin; Plane is the unit quad on the XZ plane
/// facing +y; Capsule is 1 wide and 2 tall, centred.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Plane,
    Cylinder,
    Sphere,
    Capsule,
    Cone,
}

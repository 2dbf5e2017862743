namespace Roadsmith.Platform.Rendering;

/// <summary>
/// The built-in shapes a <see cref="MeshRenderer"/> draws, in the object's space. Cube, Sphere,
/// Cylinder and Cone fill the unit cube centred on the origin; Plane is the unit quad on the XZ plane
/// facing +y; Capsule is 1 wide and 2 tall, centred. The rest fill the unit cube too: RoundedCube is a
/// box with bevelled edges (car bodies, booths), Wheel a cylinder of few sides (cheap to draw by the
/// hundred), Roof a pitched roof whose ridge runs along z, and Crown a faceted ball (tree crowns).
/// Scene files name them, so the names stay.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Plane,
    Cylinder,
    Sphere,
    Capsule,
    Cone,
    RoundedCube,
    Wheel,
    Roof,
    Crown,
}

namespace Hardpoint.Platform;

/// <summary>
/// The primitive a model part is made of; the unit shapes every model is built from. Sizes at scale 1,
/// centred on the origin: Box 1 × 1 × 1; Sphere diameter 1; Cylinder and Capsule diameter 1, height 2
/// (y from −1 to 1); Cone base diameter 1 at y = −0.5, apex at y = 0.5; Plane 1 × 1 in the xz plane,
/// facing +y, one-sided.
/// </summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}

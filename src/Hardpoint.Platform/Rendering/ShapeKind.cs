namespace Hardpoint.Platform;

/// <summary>The primitive a model part is made of.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}

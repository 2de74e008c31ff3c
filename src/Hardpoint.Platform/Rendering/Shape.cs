using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// One visible part of a model: a unit primitive placed by the object's transform, then by this part's own
/// offset, rotation and size. An object may carry several. Objects marked static are merged by the renderer.
/// </summary>
public sealed class Shape : Component, IRecyclable
{
    public ShapeKind Kind = ShapeKind.Box;
    public Color Color = new(0.6f, 0.6f, 0.62f);
    /// <summary>Centre of the part in the object's local space.</summary>
    public Vector3 Offset;
    /// <summary>Euler degrees of the part relative to its object.</summary>
    public Vector3 Rotation;
    /// <summary>Extent along x, y, z (a unit primitive spans 1 in each).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>0 lit normally, 1 fully self-lit (lamps, glowing muzzles).</summary>
    public float Emission;

    // Every field comes from the file.
    void IRecyclable.OnRecycled() { }

    /// <summary>Local-to-world matrix of this part (row-vector convention).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(Rotation)) *
        Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorld;
}

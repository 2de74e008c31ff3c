using System.Numerics;
using ShapeKind = Hardpoint.Platform.ShapeKind;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// One primitive to draw. <see cref="World"/> is a System.Numerics matrix (row vectors, translation
/// in M41..M43) in game coordinates: left-handed, x right, y up, z forward.
/// </summary>
public struct RenderItem
{
    public ShapeKind Kind;
    public Matrix4x4 World;
    public Color Color;

    /// <summary>Static items are merged into the world batches at load; dynamic ones are drawn each frame.</summary>
    public bool IsStatic;

    public RenderItem(ShapeKind kind, Matrix4x4 world, Color color, bool isStatic = false)
    {
        Kind = kind;
        World = world;
        Color = color;
        IsStatic = isStatic;
    }
}

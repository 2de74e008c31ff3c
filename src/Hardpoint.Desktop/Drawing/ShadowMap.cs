using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// The sun's shadow map: a square depth texture drawn from the sun with an orthographic view over the ground
/// round the camera. <see cref="Place"/> aims it for a frame; the renderer draws the casters into
/// <see cref="Target"/> and the lit shaders compare against it.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Depth of the light's box along the sun direction, centred on the covered ground.</summary>
    const float Depth = 300f;

    RenderTexture2D _target;

    ShadowMap(RenderTexture2D target, int size)
    {
        _target = target;
        Size = size;
    }

    /// <summary>Edge of the map in texels.</summary>
    public int Size { get; }

    /// <summary>Half the edge of the covered square in metres.</summary>
    public float HalfExtent { get; private set; } = 50f;

    public RenderTexture2D Target => _target;
    public uint DepthTexture => _target.Depth.Id;

    /// <summary>World metres per texel.</summary>
    public float TexelSize => 2f * HalfExtent / Size;

    /// <summary>View of the light (raylib convention).</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    /// <summary>Orthographic projection of the light (raylib convention).</summary>
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Projection times view: world to the light's clip space.</summary>
    public Matrix4x4 ViewProjection => Projection * View;

    /// <summary>A depth-only framebuffer of <paramref name="size"/> texels, or null when the driver cannot make one.</summary>
    public static ShadowMap? Create(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return null;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        // BeginTextureMode sizes its viewport from the colour texture, which this framebuffer does without.
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Deletes the attached depth texture as well.
            Rlgl.UnloadFramebuffer(target.Id);
            return null;
        }
        return new ShadowMap(target, size);
    }

    /// <summary>
    /// Aims the map along <paramref name="sunDirection"/> (the way the light travels) over a square of
    /// <paramref name="halfExtent"/> round <paramref name="centre"/>, moved in whole texels so that shadow edges
    /// do not crawl as the camera moves.
    /// </summary>
    public void Place(Vector3 centre, Vector3 sunDirection, float halfExtent)
    {
        HalfExtent = halfExtent;
        Vector3 f = sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        Vector3 r = Vector3.Cross(MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, f);
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        float texel = TexelSize;
        float x = MathF.Round(Vector3.Dot(centre, r) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(centre, u) / texel) * texel;
        Vector3 snapped = r * x + u * y + f * Vector3.Dot(centre, f);
        Vector3 eye = snapped - f * (Depth * 0.5f);
        View = CoordinateConversion.View(eye, r, u, f);
        Projection = Orthographic(halfExtent, 0.1f, Depth);
    }

    /// <summary>OpenGL orthographic projection (raylib convention) of a square of half edge <paramref name="half"/>.</summary>
    internal static Matrix4x4 Orthographic(float half, float near, float far) => new(
        1f / half, 0f, 0f, 0f,
        0f, 1f / half, 0f, 0f,
        0f, 0f, -2f / (far - near), -(far + near) / (far - near),
        0f, 0f, 0f, 1f);

    public void Dispose()
    {
        if (_target.Id == 0) return;
        // Deletes the attached depth texture as well.
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}

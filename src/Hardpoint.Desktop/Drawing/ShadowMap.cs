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

    /// <summary>How far, as a share of the half edge, the wanted centre may drift before <see cref="Follow"/> moves the map.</summary>
    public const float Slack = 1f / 8f;

    RenderTexture2D _target;
    // The static casters' depth alone, as the map held it when last drawn whole (0 when the driver cannot copy).
    // A software rasteriser copies it as memory, where reading all of it back converts every texel.
    uint _static;
    bool _placed;
    Vector3 _wanted, _sun, _right, _up;

    ShadowMap(RenderTexture2D target, int size)
    {
        _target = target;
        Size = size;
    }

    /// <summary>A map without a framebuffer, for its placement alone.</summary>
    internal ShadowMap(int size) : this(default, size) { }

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

    /// <summary>True when the texture compares depths itself (see <see cref="DepthCompare"/>).</summary>
    public bool Compared { get; private set; }

    /// <summary>
    /// A depth-only framebuffer of <paramref name="size"/> texels, or null when the driver cannot make one. With
    /// <paramref name="compare"/> its texture compares depths itself, blending four comparisons with <paramref name="blend"/>.
    /// </summary>
    public static ShadowMap? Create(int size, bool compare = false, bool blend = false)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return null;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        Depth16.Apply(target.Depth.Id, size);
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
        var map = new ShadowMap(target, size);
        if (TexelCopy.Available)
        {
            map._static = Rlgl.LoadTextureDepth(size, size, false);
            Depth16.Apply(map._static, size);
        }
        if (compare)
            map.Compared = DepthCompare.Enable(target.Depth.Id, blend);
        return map;
    }

    /// <summary>A texture of the map's format that <see cref="KeepStatic"/> copies the map into; 0 when the driver cannot copy.</summary>
    public uint StaticTexture => _static;

    /// <summary>Copies what the map now holds (drawn whole, with the static casters only) into <see cref="StaticTexture"/>.</summary>
    public void KeepStatic()
    {
        if (_static != 0)
            TexelCopy.Copy(_target.Depth.Id, _static, new TexelRect(0, 0, Size, Size));
    }

    /// <summary>
    /// Aims the map along <paramref name="sunDirection"/> (the way the light travels) over a square of
    /// <paramref name="halfExtent"/> round <paramref name="centre"/>, moved in whole texels so that shadow edges
    /// do not crawl as the camera moves.
    /// </summary>
    public void Place(Vector3 centre, Vector3 sunDirection, float halfExtent)
    {
        HalfExtent = halfExtent;
        Vector3 f = SunAxis(sunDirection);
        Vector3 r = Vector3.Cross(MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, f);
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        _placed = true;
        _wanted = centre;
        _sun = f;
        _right = r;
        _up = u;
        float texel = TexelSize;
        float x = MathF.Round(Vector3.Dot(centre, r) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(centre, u) / texel) * texel;
        Vector3 snapped = r * x + u * y + f * Vector3.Dot(centre, f);
        Vector3 eye = snapped - f * (Depth * 0.5f);
        View = CoordinateConversion.View(eye, r, u, f);
        Projection = Orthographic(halfExtent, 0.1f, Depth);
    }

    /// <summary>
    /// Like <see cref="Place"/>, but keeps the map where it is while <paramref name="centre"/> stays within
    /// <see cref="Slack"/> of the half edge (across the sun) of where it was last placed, with the same sun and
    /// extent: a map that does not move keeps what it holds of things that do not move. True when it moved.
    /// </summary>
    public bool Follow(Vector3 centre, Vector3 sunDirection, float halfExtent)
    {
        if (_placed && SunAxis(sunDirection) == _sun && halfExtent == HalfExtent)
        {
            Vector3 d = centre - _wanted;
            float slack = halfExtent * Slack;
            if (MathF.Abs(Vector3.Dot(d, _right)) <= slack && MathF.Abs(Vector3.Dot(d, _up)) <= slack)
                return false;
        }
        Place(centre, sunDirection, halfExtent);
        return true;
    }

    static Vector3 SunAxis(Vector3 sunDirection) => sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;

    /// <summary>The texel of the map a world point falls on (x right, y up from its bottom-left corner).</summary>
    public Vector2 TexelOf(Vector3 world)
    {
        Vector4 p = CoordinateConversion.Apply(ViewProjection, new Vector4(world, 1f));
        return new Vector2((p.X * 0.5f + 0.5f) * Size, (p.Y * 0.5f + 0.5f) * Size);
    }

    /// <summary>
    /// Texels a box can darken: <paramref name="halfSize"/> about the origin of a game world matrix
    /// <paramref name="world"/>, whose rows 1-3 are its axes and row 4 its position. One texel of margin.
    /// </summary>
    public (Vector2 Min, Vector2 Max) Footprint(in Matrix4x4 world, Vector3 halfSize)
    {
        var a1 = new Vector3(world.M11, world.M12, world.M13);
        var a2 = new Vector3(world.M21, world.M22, world.M23);
        var a3 = new Vector3(world.M31, world.M32, world.M33);
        float perMetre = Size / (2f * HalfExtent);
        float ex = (MathF.Abs(Vector3.Dot(_right, a1)) * halfSize.X + MathF.Abs(Vector3.Dot(_right, a2)) * halfSize.Y + MathF.Abs(Vector3.Dot(_right, a3)) * halfSize.Z) * perMetre + 1f;
        float ey = (MathF.Abs(Vector3.Dot(_up, a1)) * halfSize.X + MathF.Abs(Vector3.Dot(_up, a2)) * halfSize.Y + MathF.Abs(Vector3.Dot(_up, a3)) * halfSize.Z) * perMetre + 1f;
        Vector2 c = TexelOf(world.Translation);
        return (c - new Vector2(ex, ey), c + new Vector2(ex, ey));
    }

    /// <summary>A world point as the map sees it, in texels: across (x right, y up, as <see cref="TexelOf"/> up to a
    /// whole number of texels) and along the sun (z, depth).</summary>
    public Vector3 LightTexels(Vector3 world)
    {
        return Light(world) * (1f / TexelSize);
    }

    /// <summary>
    /// A caster's key for <see cref="ShadowTiles"/>: its mesh <paramref name="kind"/>, the texel (and depth step of a
    /// texel) its centre falls in, and its three half axes (<paramref name="halfSize"/> along the rows of
    /// <paramref name="world"/>) as the map sees them, to half a texel. A caster that moves or turns by less keeps its
    /// key, so its tiles are not drawn again for it: the map then holds its centre less than a texel, and its
    /// corners less than <see cref="HeldOff"/> texels, along each of the map's axes from where they now are.
    /// </summary>
    public ulong CasterKey(int kind, in Matrix4x4 world, Vector3 halfSize)
    {
        Vector3 c = LightTexels(world.Translation);
        // Half-texel steps for the axes.
        float perStep = 2f / TexelSize;
        Vector3 a1 = Light(new Vector3(world.M11, world.M12, world.M13)) * (halfSize.X * perStep);
        Vector3 a2 = Light(new Vector3(world.M21, world.M22, world.M23)) * (halfSize.Y * perStep);
        Vector3 a3 = Light(new Vector3(world.M31, world.M32, world.M33)) * (halfSize.Z * perStep);
        Span<int> cells = stackalloc int[12];
        Cells(cells, 0, c);
        Cells(cells, 3, a1);
        Cells(cells, 6, a2);
        Cells(cells, 9, a3);
        return ShadowTiles.Key(kind, cells);

        static void Cells(Span<int> into, int at, Vector3 v)
        {
            into[at] = (int)MathF.Floor(v.X);
            into[at + 1] = (int)MathF.Floor(v.Y);
            into[at + 2] = (int)MathF.Floor(v.Z);
        }
    }

    /// <summary>Most texels a corner of a caster is off where the map holds it under an unchanged <see cref="CasterKey"/>:
    /// a texel for the centre and half of one for each of the three axes.</summary>
    public const float HeldOff = 2.5f;

    Vector3 Light(Vector3 v) => new(Vector3.Dot(v, _right), Vector3.Dot(v, _up), Vector3.Dot(v, _sun));

    /// <summary>Texels a world-aligned box from <paramref name="min"/> to <paramref name="max"/> can darken.</summary>
    public (Vector2 Min, Vector2 Max) Footprint(Vector3 min, Vector3 max)
    {
        Vector3 h = (max - min) * 0.5f;
        Matrix4x4 box = Matrix4x4.CreateTranslation((min + max) * 0.5f);
        return Footprint(box, h);
    }

    /// <summary>
    /// Stores a depth texture at 16 bits a texel instead of the driver's own choice (24 or 32): the lit shaders'
    /// reads of the map (four a pixel on High) and the shadow pass move half the bytes, for a software rasteriser a
    /// good share of what the shadows cost. Over the light box's depth a step is under 5 mm, far inside the
    /// lookups' depth bias, so the shadows do not change. raylib has no call for it; the window library's loaded
    /// <c>glTexImage2D</c> is used.
    /// </summary>
    static unsafe class Depth16
    {
        const int Texture2D = 0x0DE1, DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;

        /// <summary>Gives <paramref name="texture"/> 16-bit storage of <paramref name="size"/> square; left as it was when the call is not there.</summary>
        public static void Apply(uint texture, int size)
        {
            if (texture == 0 || GladEntry.Find("glad_glTexImage2D") is not { } entry || entry == IntPtr.Zero)
                return;
            var texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)entry;
            Rlgl.EnableTexture(texture);
            texImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
            Rlgl.DisableTexture();
        }
    }

    /// <summary>Copies texels between two textures of one format with <c>glCopyImageSubData</c> (raylib has no call for it).</summary>
    static unsafe class TexelCopy
    {
        const int Texture2D = 0x0DE1;
        static delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void> s_copy;
        static bool s_looked;

        public static bool Available
        {
            get
            {
                if (!s_looked && GladEntry.Find("glad_glCopyImageSubData") is var entry && entry != IntPtr.Zero)
                {
                    s_looked = true;
                    if (entry is { } call) s_copy = (delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void>)call;
                }
                return s_copy != null;
            }
        }

        public static void Copy(uint from, uint to, TexelRect rect)
        {
            if (!Available) return;
            s_copy(from, Texture2D, 0, rect.X, rect.Y, 0, to, Texture2D, 0, rect.X, rect.Y, 0, rect.Width, rect.Height, 1);
        }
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
        if (_static != 0)
            Rlgl.UnloadTexture(_static);
        _static = 0;
    }
}

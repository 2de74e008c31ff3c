using System.Numerics;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Turns the engine's scene into draw submissions: static shapes and terrain merged once per scene load,
/// moving shapes each frame, and the main camera and scene light.
/// </summary>
public sealed class SceneDrawer
{
    private readonly Engine _engine;
    private readonly Renderer _renderer;
    private int _loadedScene = -2;
    private long _loadedFrame = -1;

    public SceneDrawer(Engine engine, Renderer renderer)
    {
        _engine = engine;
        _renderer = renderer;
        engine.Scenes.SceneLoaded += _ => _loadedScene = -2;
    }

    /// <summary>Farthest distance moving shapes are drawn at; set from the quality level.</summary>
    public float DrawDistance { get; set; } = 400f;

    /// <summary>Fog is total by this distance at the latest; set from the quality level so the draw distance edge stays hidden.</summary>
    public float FogEndLimit { get; set; } = 1000f;

    /// <summary>Puts a soft dark spot on the ground under each unit (walking agents and character movers), for
    /// quality levels without the sun's shadow map.</summary>
    public bool GroundSpots { get; set; }

    /// <summary>Spots drawn in the last frame.</summary>
    public int GroundSpotsDrawn { get; private set; }

    public int DynamicItems { get; private set; }

    private static readonly RColor SpotColor = new(0, 0, 0, 135);

    public void Draw()
    {
        // Merge the level once its objects have run their first frame (creation may move or hide them).
        if (_loadedScene != _engine.Scenes.ActiveIndex)
        {
            _loadedScene = _engine.Scenes.ActiveIndex;
            _loadedFrame = _engine.Time.FrameCount;
            BuildStatic();
        }

        var camera = MainCamera();
        _renderer.BeginFrame(camera, Environment(_engine.Scenes.Settings, FogEndLimit));
        SubmitDynamic(camera.Position);
        ParticleDrawing.Submit(_engine, _renderer, camera, DrawDistance);
        FramePhases.End(FramePhases.Phase.Submit);
        _renderer.EndScene();
    }

    private RenderCamera MainCamera()
    {
        var c = _engine.Cameras.Main;
        if (c == null) return RenderCamera.LookAt(new Vector3(0, 20, -30), Vector3.Zero);
        return new RenderCamera(c.Transform.Position, c.Transform.Rotation, c.FieldOfView, c.Near, MathF.Min(c.Far, DrawDistance * 1.5f));
    }

    private static RenderEnvironment Environment(SceneSettings s, float fogEndLimit)
    {
        float fogEnd = MathF.Min(s.FogEnd, fogEndLimit);
        float fogStart = MathF.Min(s.FogStart, fogEnd * 0.6f);
        return new RenderEnvironment
        {
            SkyColor = ToRaylib(s.SkyColor),
            SunDirection = s.SunDirection,
            SunColor = ToRaylib(s.SunColor),
            AmbientSky = ToRaylib(s.AmbientColor),
            AmbientGround = ToRaylib(new Platform.Color(s.AmbientColor.R * 0.55f, s.AmbientColor.G * 0.5f, s.AmbientColor.B * 0.45f)),
            FogStart = fogStart,
            FogEnd = fogEnd,
        };
    }

    private void BuildStatic()
    {
        var builder = new StaticBatchBuilder();
        var objects = _engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.Static || !o.ActiveInHierarchy || o.IsDestroyed) continue;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
                // See-through parts stay out of the merged batches: they are drawn after the solid world.
                if (comps[k] is Shape s && s.Enabled && s.Color.A >= 0.999f) builder.Add(Item(s, true));
        }
        foreach (var t in _engine.FindAll<Platform.Terrain>())
        {
            var field = TerrainField.From(t);
            if (field != null) builder.AddTerrain(field, TerrainField.Ramp(t));
        }
        _renderer.LoadStaticWorld(builder);
    }

    private void SubmitDynamic(Vector3 eye)
    {
        int n = 0, spots = 0;
        float maxSq = DrawDistance * DrawDistance;
        var objects = _engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            bool isStatic = o.Static;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (GroundSpots && Spot(comps[k], eye, maxSq)) spots++;
                if (comps[k] is not Shape s || !s.Enabled) continue;
                if (isStatic && s.Color.A >= 0.999f) continue;
                var item = Item(s, false);
                if (Vector3.DistanceSquared(item.World.Translation, eye) > maxSq) continue;
                _renderer.Submit(item);
                n++;
            }
        }
        DynamicItems = n;
        GroundSpotsDrawn = spots;
    }

    // A spot a little wider than the body, lifted clear of the ground's own triangles.
    private bool Spot(Component c, Vector3 eye, float maxSq)
    {
        Vector3 feet;
        float radius;
        switch (c)
        {
            case NavAgent a when a.Enabled:
                feet = a.Transform.Position;
                radius = a.Radius;
                break;
            case CharacterMover m when m.Enabled:
                feet = m.Transform.Position + m.Center - new Vector3(0f, MathF.Max(m.Height, 2f * m.Radius) * 0.5f, 0f);
                radius = m.Radius;
                break;
            default:
                return false;
        }
        if (!(radius > 0f) || Vector3.DistanceSquared(feet, eye) > maxSq) return false;
        _renderer.AlphaParticles.AddGroundSpot(feet + new Vector3(0f, 0.12f, 0f), radius * 3.4f, SpotColor);
        return true;
    }

    internal static RenderItem Item(Shape s, bool isStatic)
    {
        var size = s.Size;
        // Cylinders and capsules are two units tall in the renderer and one in a shape.
        if (s.Kind is ShapeKind.Cylinder or ShapeKind.Capsule) size.Y *= 0.5f;
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(s.Rotation)) *
                    Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
        var color = s.Color;
        if (s.Emission > 0f)
        {
            // Self-lit parts: push toward full brightness; the shader's lighting keeps some shading.
            float e = Math.Clamp(s.Emission, 0f, 1f);
            color = Platform.Color.Lerp(color, new Platform.Color(MathF.Min(1, color.R * 2f + 0.3f), MathF.Min(1, color.G * 2f + 0.3f), MathF.Min(1, color.B * 2f + 0.3f), color.A), e);
        }
        return new RenderItem(s.Kind, world, ToRaylib(color), isStatic);
    }

    public static RColor ToRaylib(Platform.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}

using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Desktop.Window;
using Hardpoint.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Hardpoint.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class ShadowTests
{
    const int Width = 640, Height = 360;

    // A grey ground slab, a pillar (moving, so instanced) and a static wall stand in the sun, which shines
    // from −x down at 45°: their shadows fall on the ground towards +x.
    static readonly RenderCamera Camera = RenderCamera.LookAt(new Vector3(0f, 14f, -4f), new Vector3(0f, 0f, 10f));
    static readonly Vector3 Pillar = new(-3f, 0f, 10f);
    static readonly Vector3 Wall = new(4f, 0f, 6f);

    static float Luminance(Image image, Vector3 world)
    {
        Vector3 s = Camera.WorldToScreen(world, Width, Height);
        // Averaged over a few pixels round the point; image rows run top-down.
        float sum = 0f;
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
        for (int dx = -2; dx <= 2; dx++)
        {
            RColor c = Raylib.GetImageColor(image, (int)s.X + dx, Height - (int)s.Y + dy);
            sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            n++;
        }
        return sum / n;
    }

    static Image Frame(Renderer renderer, RenderEnvironment environment, string path, Action? submitExtra = null)
    {
        // A few frames, so that the map is drawn and used as it would be in play.
        for (int frame = 0; frame < 3; frame++)
        {
            renderer.BeginFrame(Camera, environment);
            renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(1f, 4f, 1f) * Matrix4x4.CreateTranslation(Pillar + new Vector3(0f, 2f, 0f)), new RColor(200, 200, 200, 255)));
            submitExtra?.Invoke();
            renderer.EndScene();
            Assert.True(renderer.EndFrame(frame == 2 ? path : null));
        }
        Image image = Raylib.LoadImage(path);
        File.Delete(path);
        return image;
    }

    static Renderer Scene(GameWindow window)
    {
        var renderer = new Renderer(window);
        var builder = new StaticBatchBuilder();
        builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(40f, 1f, 40f) * Matrix4x4.CreateTranslation(0f, -0.5f, 10f), new RColor(180, 180, 180, 255), true));
        builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(1f, 3f, 4f) * Matrix4x4.CreateTranslation(Wall + new Vector3(0f, 1.5f, 0f)), new RColor(160, 120, 90, 255), true));
        renderer.LoadStaticWorld(builder);
        return renderer;
    }

    static RenderEnvironment Sunny()
    {
        RenderEnvironment environment = RenderEnvironment.Default;
        environment.SkyColor = new RColor(20, 20, 20, 255);
        environment.SunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        environment.SunColor = new RColor(255, 255, 255, 255);
        environment.FogStart = 500f;
        environment.FogEnd = 1000f;
        return environment;
    }

    [DisplayTheory]
    [InlineData(1024)]
    [InlineData(2048)]
    public void Units_and_buildings_cast_sun_shadows_onto_the_ground_on_the_side_away_from_the_sun(int mapSize)
    {
        if (OwnProcess.Ran(this, [mapSize])) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-shadow-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = Scene(window!);
            renderer.ShadowMapSize = mapSize;
            Image lit = Frame(renderer, Sunny(), path);
            Assert.True(renderer.ShadowsDrawn);
            // Read through the texture unit's comparison wherever the driver offers it (this shader path is the one in use).
            Assert.Equal(DepthCompare.Available, renderer.ShadowsCompared);
            renderer.ShadowMapSize = 0;
            Image plain = Frame(renderer, Sunny(), path);
            Assert.False(renderer.ShadowsDrawn);
            try
            {
                // Pillar and wall: 1.5 m downwind the ground is in shade, 1.5 m upwind it is not.
                foreach (Vector3 caster in new[] { Pillar, Wall })
                {
                    Vector3 shade = caster + new Vector3(1.5f, 0f, 0f), sun = caster - new Vector3(1.5f, 0f, 0f);
                    Assert.True(Luminance(lit, shade) < 0.8f * Luminance(plain, shade),
                        $"no shadow beside {caster}: {Luminance(lit, shade)} with the map, {Luminance(plain, shade)} without");
                    Assert.True(MathF.Abs(Luminance(lit, sun) - Luminance(plain, sun)) < 6f,
                        $"the sunny side of {caster} changed: {Luminance(lit, sun)} with the map, {Luminance(plain, sun)} without");
                }
                // The ground far from any caster keeps its light: no acne, no shadow over the whole map.
                Vector3 open = new(-8f, 0f, 16f);
                Assert.True(MathF.Abs(Luminance(lit, open) - Luminance(plain, open)) < 6f, $"open ground changed: {Luminance(lit, open)} vs {Luminance(plain, open)}");
            }
            finally
            {
                Raylib.UnloadImage(lit);
                Raylib.UnloadImage(plain);
            }
        }
    }

    [DisplayTheory]
    [InlineData(1024)]
    [InlineData(2048)]
    public void A_kept_shadow_map_follows_a_moving_caster_and_keeps_the_still_ones(int mapSize)
    {
        if (OwnProcess.Ran(this, [mapSize])) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-kept-shadow-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            // A post stands still the whole time; a second pillar starts beside the pillar and walks over to the
            // wall, into the tiles of the wall's shadow, so those are cleared and the wall drawn back into them.
            var post = new RenderItem(ShapeKind.Cylinder, Matrix4x4.CreateScale(0.8f, 2f, 0.8f) * Matrix4x4.CreateTranslation(-6f, 2f, 14f), new RColor(200, 200, 200, 255));
            Vector3 from = Pillar + new Vector3(0f, 0f, 3f), to = Wall + new Vector3(-2f, 0f, 3f);
            Image kept, fresh, plain;
            using (var renderer = Scene(window!))
            {
                renderer.ShadowMapSize = mapSize;
                for (int frame = 0; frame < 3; frame++)
                    Draw(renderer, post, from, null);
                // Nothing moved: the map is used as it is.
                Assert.Equal(0, renderer.ShadowTilesDrawn);
                Assert.Equal(0, renderer.ShadowCastersDrawn);
                Assert.True(renderer.ShadowsDrawn);
                for (int step = 1; step <= 8; step++)
                {
                    Draw(renderer, post, Vector3.Lerp(from, to, step / 8f), null);
                    // Only round the walker: its old and new place.
                    Assert.InRange(renderer.ShadowTilesDrawn, 1, renderer.ShadowTileCount / 8);
                }
                Draw(renderer, post, to, path);
                kept = Raylib.LoadImage(path);
                renderer.ShadowMapSize = 0;
                Draw(renderer, post, to, path);
                plain = Raylib.LoadImage(path);
            }
            using (var renderer = Scene(window!))
            {
                renderer.ShadowMapSize = mapSize;
                Draw(renderer, post, to, path);
                Assert.Equal(renderer.ShadowTileCount, renderer.ShadowTilesDrawn);
                fresh = Raylib.LoadImage(path);
            }
            File.Delete(path);
            try
            {
                // The map kept over the walk shows what one drawn from nothing shows, over all the ground in view.
                int differ = GroundPointsDiffering(kept, fresh);
                Assert.True(differ == 0, $"{differ} ground points differ from a freshly drawn map");
                // And that is a shadowed scene: the walker shades the ground where it now stands, not where it started;
                // the still post and the wall keep their shadows.
                Vector3 left = from + new Vector3(1.2f, 0f, 0f), now = to + new Vector3(1.2f, 0f, 0f);
                Assert.True(MathF.Abs(Luminance(kept, left) - Luminance(plain, left)) < 6f, "the walker's shadow stayed where it started");
                foreach (Vector3 shade in new[] { now, Wall + new Vector3(1.5f, 0f, 0f), new Vector3(-4.8f, 0f, 14f) })
                    Assert.True(Luminance(kept, shade) < 0.8f * Luminance(plain, shade), $"no shadow at {shade}");
            }
            finally
            {
                Raylib.UnloadImage(kept);
                Raylib.UnloadImage(fresh);
                Raylib.UnloadImage(plain);
            }
        }

        static void Draw(Renderer renderer, RenderItem post, Vector3 walker, string? capture)
        {
            renderer.BeginFrame(Camera, Sunny());
            renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(1f, 4f, 1f) * Matrix4x4.CreateTranslation(Pillar + new Vector3(0f, 2f, 0f)), new RColor(200, 200, 200, 255)));
            renderer.Submit(post);
            renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(0.8f, 3f, 0.8f) * Matrix4x4.CreateTranslation(walker + new Vector3(0f, 1.5f, 0f)), new RColor(200, 200, 200, 255)));
            renderer.EndScene();
            Assert.True(renderer.EndFrame(capture));
        }
    }

    // Points of the ground in view (a half-metre grid) where two pictures differ by more than 3 levels.
    static int GroundPointsDiffering(Image a, Image b)
    {
        int differ = 0;
        for (float x = -12f; x <= 12f; x += 0.5f)
        for (float z = 4f; z <= 24f; z += 0.5f)
            if (MathF.Abs(Luminance(a, new Vector3(x, 0f, z)) - Luminance(b, new Vector3(x, 0f, z))) > 3f)
                differ++;
        return differ;
    }

    // The static world's depth that tiles are drawn again from is the one of the map where it now stands: the map is
    // first placed 20 m off (beyond its slack), then moves to the view, and a walker then crosses the wall's shadow.
    [DisplayTheory]
    [InlineData(1024)]
    [InlineData(2048)]
    public void Tiles_drawn_again_after_the_map_moved_get_the_static_shadows_of_its_new_place(int mapSize)
    {
        if (OwnProcess.Ran(this, [mapSize])) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-moved-shadow-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            var aside = new Vector3(-20f, 0f, 0f);
            RenderCamera before = RenderCamera.LookAt(new Vector3(0f, 14f, -4f) + aside, new Vector3(0f, 0f, 10f) + aside);
            Vector3 from = Wall + new Vector3(-2f, 0f, -4f), to = Wall + new Vector3(0f, 0f, 3f);
            Image kept, fresh;
            using (var renderer = Scene(window!))
            {
                renderer.ShadowMapSize = mapSize;
                for (int frame = 0; frame < 2; frame++)
                    Draw(renderer, before, from, null);
                Draw(renderer, Camera, from, null);
                Assert.Equal(renderer.ShadowTileCount, renderer.ShadowTilesDrawn);
                for (int step = 1; step <= 6; step++)
                {
                    Draw(renderer, Camera, Vector3.Lerp(from, to, step / 6f), null);
                    Assert.InRange(renderer.ShadowTilesDrawn, 1, renderer.ShadowTileCount / 8);
                }
                Draw(renderer, Camera, to, path);
                kept = Raylib.LoadImage(path);
            }
            using (var renderer = Scene(window!))
            {
                renderer.ShadowMapSize = mapSize;
                Draw(renderer, Camera, to, path);
                fresh = Raylib.LoadImage(path);
            }
            File.Delete(path);
            try
            {
                int differ = GroundPointsDiffering(kept, fresh);
                Assert.True(differ == 0, $"{differ} ground points differ from a freshly drawn map");
            }
            finally
            {
                Raylib.UnloadImage(kept);
                Raylib.UnloadImage(fresh);
            }
        }

        static void Draw(Renderer renderer, RenderCamera camera, Vector3 walker, string? capture)
        {
            renderer.BeginFrame(camera, Sunny());
            renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(0.8f, 3f, 0.8f) * Matrix4x4.CreateTranslation(walker + new Vector3(0f, 1.5f, 0f)), new RColor(200, 200, 200, 255)));
            renderer.EndScene();
            Assert.True(renderer.EndFrame(capture));
        }
    }

    // Drawn without a map the colour is made whole per vertex, light and fog included. With the sun straight
    // behind the camera every shadow hides behind its caster, so both pictures must agree everywhere: the lit
    // and the turned-away faces, a see-through box, and the ground fading into the fog.
    [DisplayTheory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Without_a_map_the_picture_has_the_light_and_fog_it_has_with_one_where_no_shadow_falls(float renderScale)
    {
        if (OwnProcess.Ran(this, [renderScale])) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-plain-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = Scene(window!);
            renderer.RenderScale = renderScale;
            RenderEnvironment environment = Sunny();
            environment.SunDirection = Camera.Forward;
            environment.SunColor = new RColor(255, 230, 200, 255);
            environment.SkyColor = new RColor(90, 120, 200, 255);
            environment.FogStart = 18f;
            environment.FogEnd = 40f;
            void Extra()
            {
                renderer.Submit(new RenderItem(ShapeKind.Sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(2f, 2f, 14f), new RColor(60, 200, 90, 255)));
                renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-1f, 1f, 4f), new RColor(40, 60, 230, 120)));
            }
            renderer.ShadowMapSize = 1024;
            Image lit = Frame(renderer, environment, path, Extra);
            Assert.True(renderer.ShadowsDrawn);
            renderer.ShadowMapSize = 0;
            Image plain = Frame(renderer, environment, path, Extra);
            Assert.False(renderer.ShadowsDrawn);
            try
            {
                // Only the thin slivers of shadow the perspective leaves in view may differ, and only darker with the map.
                int differ = 0, pixels = Width * Height;
                for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    RColor a = Raylib.GetImageColor(lit, x, y), b = Raylib.GetImageColor(plain, x, y);
                    int darker = Math.Max(b.R - a.R, Math.Max(b.G - a.G, b.B - a.B));
                    int brighter = Math.Max(a.R - b.R, Math.Max(a.G - b.G, a.B - b.B));
                    Assert.True(brighter <= 6, $"pixel ({x}, {y}) is {a} with the map and {b} without");
                    if (darker > 6)
                        differ++;
                }
                Assert.True(differ < pixels / 200, $"{differ} of {pixels} pixels differ by more than 6 levels");
                // The scene really shows fog: the far ground is nearer the sky's colour than the near ground.
                RColor near = Pixel(plain, new Vector3(-8f, 0f, 2f)), far = Pixel(plain, new Vector3(-8f, 0f, 28f));
                Assert.True(FromSky(far) < FromSky(near) - 40, $"no fog: near ground {near}, far ground {far}");
                int FromSky(RColor c) => Math.Abs(c.R - environment.SkyColor.R) + Math.Abs(c.G - environment.SkyColor.G) + Math.Abs(c.B - environment.SkyColor.B);
            }
            finally
            {
                Raylib.UnloadImage(lit);
                Raylib.UnloadImage(plain);
            }
        }
    }

    static RColor Pixel(Image image, Vector3 world)
    {
        Vector3 s = Camera.WorldToScreen(world, Width, Height);
        return Raylib.GetImageColor(image, (int)s.X, Height - (int)s.Y);
    }

    [DisplayFact]
    public void Without_a_shadow_map_each_unit_gets_a_soft_dark_spot_on_the_ground_and_props_do_not()
    {
        if (OwnProcess.Ran(this)) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-spots-{Environment.ProcessId}.png");
        var engine = new Engine(new EngineOptions { LogOutput = null });
        var walker = engine.CreateObject("walker");
        walker.Transform.Position = new Vector3(3f, 0f, 12f);
        walker.AddComponent<NavAgent>().Radius = 0.8f;
        var mech = engine.CreateObject("mech");
        mech.Transform.Position = new Vector3(-3f, 0f, 12f);
        mech.AddComponent<CharacterMover>();
        var crate = engine.CreateObject("crate");
        crate.Transform.Position = new Vector3(0f, 0f, 7f);
        crate.AddComponent<BoxCollider>();
        var ground = engine.CreateObject("ground");
        ground.Static = true;
        ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
        var slab = ground.AddComponent<Shape>();
        slab.Size = new Vector3(40f, 1f, 40f);
        slab.Color = new Platform.Color(0.7f, 0.7f, 0.7f);
        var eye = engine.CreateObject("camera");
        eye.Tag = CameraRegistry.MainCameraTag;
        eye.Transform.Position = Camera.Position;
        eye.Transform.Rotation = Camera.Rotation;
        eye.AddComponent<Platform.Camera>().FieldOfView = Camera.FieldOfView;
        engine.RunFrame(1f / 60f);

        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = new Renderer(window!);
            var drawer = new SceneDrawer(engine, renderer) { GroundSpots = true };
            for (int frame = 0; frame < 3; frame++)
            {
                drawer.Draw();
                Assert.True(renderer.EndFrame(frame == 2 ? path : null));
            }
            Assert.Equal(2, drawer.GroundSpotsDrawn);
            Image image = Raylib.LoadImage(path);
            File.Delete(path);
            try
            {
                float open = Luminance(image, new Vector3(0f, 0f, 14f));
                Assert.True(Luminance(image, walker.Transform.Position) < 0.8f * open, "no spot under the walker");
                Assert.True(Luminance(image, mech.Transform.Position) < 0.8f * open, "no spot under the mech");
                Assert.True(MathF.Abs(Luminance(image, crate.Transform.Position) - open) < 6f, "a prop got a spot");
                // Soft: lighter towards the rim than at the centre.
                Assert.True(Luminance(image, walker.Transform.Position + new Vector3(1.0f, 0f, 0f)) > Luminance(image, walker.Transform.Position) + 4f);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [DisplayFact]
    public void Primitives_far_away_for_their_size_are_drawn_coarse()
    {
        if (OwnProcess.Ran(this)) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = Scene(window!);
            renderer.ShadowMapSize = 1024;
            var grey = new RColor(200, 200, 200, 255);
            renderer.BeginFrame(RenderCamera.LookAt(new Vector3(0f, 3f, -4f), new Vector3(0f, 3f, 100f), 60f, 0.1f, 1000f), Sunny());
            // Near and small, far and small, far and big: only the far small one is a few pixels across.
            renderer.Submit(new RenderItem(ShapeKind.Sphere, Matrix4x4.CreateTranslation(0f, 1f, 12f), grey));
            renderer.Submit(new RenderItem(ShapeKind.Sphere, Matrix4x4.CreateTranslation(0f, 1f, 120f), grey));
            renderer.Submit(new RenderItem(ShapeKind.Capsule, Matrix4x4.CreateScale(12f) * Matrix4x4.CreateTranslation(0f, 12f, 120f), grey));
            renderer.EndScene();
            Assert.True(renderer.EndFrame());
            Assert.Equal(3, renderer.InstancesDrawn);
            Assert.Equal(1, renderer.CoarseInstancesDrawn);
        }
    }

    [DisplayFact]
    public void Primitives_wholly_beyond_the_fogs_end_are_left_out_and_those_reaching_into_it_are_drawn()
    {
        if (OwnProcess.Ran(this)) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = Scene(window!);
            RenderEnvironment foggy = Sunny();
            foggy.FogStart = 40f;
            foggy.FogEnd = 60f;
            Vector3 ahead = Vector3.Normalize(new Vector3(0f, 0f, 10f) - Camera.Position);
            // (distance along the view, scale, drawn): in the fog; centre past its end but a corner inside; wholly
            // past it; a big one whose centre is far past it but which reaches back in.
            (float Distance, float Scale, bool Drawn)[] cases = [(50f, 1f, true), (61f, 1f, true), (70f, 1f, false), (90f, 30f, true)];
            foreach (var (distance, scale, drawn) in cases)
            {
                renderer.BeginFrame(Camera, foggy);
                renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(Camera.Position + ahead * distance), new RColor(200, 200, 200, 255)));
                renderer.EndScene();
                Assert.True(renderer.EndFrame());
                Assert.True(renderer.InstancesDrawn == (drawn ? 1 : 0), $"box {scale} m at {distance} m: {renderer.InstancesDrawn} drawn");
            }
        }
    }

    [DisplayFact]
    public void Primitives_outside_the_view_are_left_out_but_still_cast_shadows_into_it()
    {
        if (OwnProcess.Ran(this)) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = Scene(window!);
            var inView = new RenderItem(ShapeKind.Box, Matrix4x4.CreateTranslation(0f, 1f, 10f), new RColor(200, 200, 200, 255));
            // Behind the camera, but in the ground the sun's map covers.
            var behind = new RenderItem(ShapeKind.Sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 1f, -8f), new RColor(200, 200, 200, 255));
            // Behind the camera and far beyond the map.
            var farBehind = new RenderItem(ShapeKind.Cylinder, Matrix4x4.CreateTranslation(0f, 1f, -300f), new RColor(200, 200, 200, 255));
            foreach (int size in new[] { 0, 1024 })
            {
                renderer.ShadowMapSize = size;
                renderer.BeginFrame(Camera, Sunny());
                renderer.Submit(inView);
                renderer.Submit(behind);
                renderer.Submit(farBehind);
                renderer.EndScene();
                Assert.True(renderer.EndFrame());
                Assert.Equal(1, renderer.InstancesDrawn);
                Assert.Equal(size == 0 ? 0 : 2, renderer.ShadowCasters);
            }
        }
    }

    // The sun's map covers some 100 m round the camera (mostly ahead of it). Whatever lies wholly outside it can
    // have no shadow, and is drawn with the plain shaders; what reaches into it, even in part, reads the map.
    // (an extra static box's centre along the view and its length; a sphere's centre and width; whether each lies
    // wholly outside the map)
    [DisplayTheory]
    [InlineData(20f, 2f, 20f, 3f, false, false)]
    [InlineData(260f, 2f, 260f, 3f, true, true)]
    [InlineData(160f, 240f, 90f, 40f, false, false)]
    [InlineData(160f, 240f, 260f, 3f, false, true)]
    public void Batches_and_primitives_wholly_outside_the_shadow_map_are_drawn_without_reading_it(
        float boxZ, float boxLength, float sphereZ, float sphereSize, bool boxOutside, bool sphereOutside)
    {
        if (OwnProcess.Ran(this, [boxZ, boxLength, sphereZ, sphereSize, boxOutside, sphereOutside])) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = new Renderer(window!);
            var builder = new StaticBatchBuilder();
            builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(40f, 1f, 40f) * Matrix4x4.CreateTranslation(0f, -0.5f, 10f), new RColor(180, 180, 180, 255), true));
            builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(2f, 2f, boxLength) * Matrix4x4.CreateTranslation(0f, 1f, boxZ), new RColor(160, 120, 90, 255), true));
            renderer.LoadStaticWorld(builder);
            renderer.ShadowMapSize = 1024;
            var camera = RenderCamera.LookAt(new Vector3(0f, 6f, -4f), new Vector3(0f, 0f, 40f), 60f, 0.3f, 1000f);
            for (int frame = 0; frame < 2; frame++)
            {
                renderer.BeginFrame(camera, Sunny());
                renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(1f, 4f, 1f) * Matrix4x4.CreateTranslation(Pillar + new Vector3(0f, 2f, 0f)), new RColor(200, 200, 200, 255)));
                renderer.Submit(new RenderItem(ShapeKind.Sphere, Matrix4x4.CreateScale(sphereSize) * Matrix4x4.CreateTranslation(0f, sphereSize * 0.5f, sphereZ), new RColor(60, 200, 90, 255)));
                renderer.EndScene();
                Assert.True(renderer.EndFrame());
            }
            Assert.True(renderer.ShadowsDrawn);
            Assert.Equal(2, renderer.InstancesDrawn);
            Assert.True(renderer.StaticBatchesDrawn >= 1, "nothing of the static world drawn");
            Assert.Equal(renderer.StaticBatchesDrawn - (boxOutside ? 1 : 0), renderer.StaticBatchesShadowed);
            // The pillar is a box, the other a sphere: two draws, the sphere's reading the map only inside it.
            Assert.Equal(sphereOutside ? 1 : 2, renderer.InstanceDrawsShadowed);
        }
    }
}

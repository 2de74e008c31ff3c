using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Desktop.Window;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using ShapeKind = Hardpoint.Platform.ShapeKind;

namespace Hardpoint.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class FarDrawingTests
{
    const int Width = 640, Height = 360;
    static readonly RColor Sky = new(90, 140, 200, 255);

    // (box edge in metres, distance along the view, render scale, drawn): a 60 degree view 360 pixels high has
    // some 310 pixels per radian at full scale.
    [DisplayTheory]
    [InlineData(0.05f, 100f, 1f, false)] // a quarter of a pixel
    [InlineData(0.05f, 5f, 1f, true)]    // the same up close
    [InlineData(1f, 100f, 1f, true)]     // five pixels
    [InlineData(0.3f, 100f, 1f, true)]   // a pixel and a half
    [InlineData(0.3f, 100f, 0.25f, false)] // the same on a quarter-size image
    public void Primitives_less_than_a_pixel_across_are_left_out_of_the_view(float edge, float distance, float scale, bool drawn)
    {
        if (OwnProcess.Ran(this, [edge, distance, scale, drawn])) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = new Renderer(window!) { RenderScale = scale };
            RenderEnvironment environment = RenderEnvironment.Default;
            environment.FogStart = 900f;
            environment.FogEnd = 1000f;
            renderer.BeginFrame(RenderCamera.LookAt(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 100f), 60f, 0.1f, 1000f), environment);
            renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(edge) * Matrix4x4.CreateTranslation(0.5f, 2f, distance), new RColor(200, 200, 200, 255)));
            renderer.EndScene();
            Assert.True(renderer.EndFrame());
            Assert.Equal(drawn ? 1 : 0, renderer.InstancesDrawn);
            Assert.Equal(drawn ? 0 : 1, renderer.InstancesTooSmall);
        }
    }

    // A hilly 400 m terrain seen across from one edge, as a mission's first view is: its far half is drawn with
    // its ground in blocks of four cells, and looks as it did.
    [DisplayTheory]
    [InlineData(200f, 12f, 30f, 200f, 4f, 300f)]  // across the middle
    [InlineData(30f, 25f, 10f, 300f, 5f, 380f)]   // from near a corner towards the far one
    public void Far_ground_drawn_coarse_looks_as_it_does_drawn_fine_with_no_cracks(float ex, float ey, float ez, float tx, float ty, float tz)
    {
        if (OwnProcess.Ran(this, [ex, ey, ez, tx, ty, tz])) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-far-ground-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            RenderCamera camera = RenderCamera.LookAt(new Vector3(ex, ey, ez), new Vector3(tx, ty, tz), 80f, 0.3f, 750f);
            (Image fine, int fineTriangles, int fineCoarse) = Frame(window!, camera, float.PositiveInfinity, path);
            (Image coarse, int coarseTriangles, int coarseDraws) = Frame(window!, camera, 150f, path);
            try
            {
                Assert.Equal(0, fineCoarse);
                Assert.True(coarseDraws > 0);
                Assert.True(coarseTriangles < fineTriangles * 0.85f, $"{coarseTriangles} triangles coarse, {fineTriangles} fine");
                int ground = 0, holes = 0;
                long difference = 0;
                for (int y = 1; y < Height - 1; y++)
                for (int x = 1; x < Width - 1; x++)
                {
                    RColor a = Raylib.GetImageColor(fine, x, y), b = Raylib.GetImageColor(coarse, x, y);
                    if (IsSky(a))
                        continue;
                    ground++;
                    difference += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                    // Sky showing through the ground: a crack between neighbouring meshes.
                    if (IsSky(b) && !IsSky(Raylib.GetImageColor(coarse, x, y - 1)) && !IsSky(Raylib.GetImageColor(coarse, x, y + 1)))
                        holes++;
                }
                Assert.True(ground > Width * Height / 4, $"only {ground} pixels of ground in view");
                Assert.Equal(0, holes);
                // Under a level per channel on average over the ground.
                double mean = difference / (3.0 * ground);
                Assert.True(mean < 1.0, $"the ground differs by {mean:0.00} levels per channel on average");
            }
            finally
            {
                Raylib.UnloadImage(fine);
                Raylib.UnloadImage(coarse);
            }
        }
    }

    // Flat ground is drawn with a handful of big triangles, so its fine grain (a fixed brightness at each grid
    // point) is made per pixel: seen from above, each grid point's pixel is brighter or darker than the mean
    // as its own figure says, with the sun's shadow map (High, Medium) or without it (Low).
    [DisplayTheory]
    [InlineData(0)]
    [InlineData(1024)]
    public void Flat_ground_keeps_its_grain_on_the_grid_points(int shadowMapSize)
    {
        if (OwnProcess.Ran(this, [shadowMapSize])) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-grain-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            const int n = 65;
            const float cell = 2f;
            var origin = new Vector3(-64f, 0f, -64f);
            var builder = new StaticBatchBuilder();
            builder.AddTerrain(new HeightField(new float[n * n], n, n, cell, origin));
            // Right triangles whose corners lie at most four cells from the right angle along either axis: 256
            // where there were 8192.
            Assert.Equal(256, builder.Batches.Sum(b => b.TriangleCount));
            using var renderer = new Renderer(window!) { ShadowMapSize = shadowMapSize };
            renderer.LoadStaticWorld(builder);
            RenderEnvironment environment = RenderEnvironment.Default;
            environment.FogStart = 900f;
            environment.FogEnd = 1000f;
            var camera = RenderCamera.LookAt(new Vector3(0.1f, 30f, 0f), new Vector3(0f, 0f, 0.5f), 60f, 0.3f, 500f);
            for (int frame = 0; frame < 2; frame++)
            {
                renderer.BeginFrame(camera, environment);
                renderer.EndScene();
                Assert.True(renderer.EndFrame(frame == 1 ? path : null));
            }
            Image image = Raylib.LoadImage(path);
            File.Delete(path);
            try
            {
                var measured = new List<(float Pixel, float Grain)>();
                for (int z = 26; z <= 38; z++)
                for (int x = 22; x <= 42; x++)
                {
                    Vector3 s = camera.WorldToScreen(origin + new Vector3(x * cell, 0f, z * cell), Width, Height);
                    RColor c = Raylib.GetImageColor(image, (int)MathF.Round(s.X), Height - (int)MathF.Round(s.Y));
                    measured.Add((c.R + c.G + c.B, Grain(x, z)));
                }
                float meanPixel = measured.Average(m => m.Pixel), meanGrain = measured.Average(m => m.Grain);
                // Every point within a level or two of what its grain makes of the mean.
                float worst = measured.Max(m => MathF.Abs(m.Pixel / meanPixel - m.Grain / meanGrain));
                Assert.True(worst < 0.02f, $"a grid point's brightness is {worst:P1} off its grain");
                float spread = measured.Max(m => m.Pixel) / measured.Min(m => m.Pixel);
                Assert.True(spread > 1.08f, $"the ground is nearly even ({spread:0.000}): no grain");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    // The ground's brightness at grid point (x, z), as the lit shaders make it.
    static float Grain(int x, int z)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return 0.94f + (h & 1023) / 1023f * 0.12f;
    }

    static bool IsSky(RColor c) => c.R == Sky.R && c.G == Sky.G && c.B == Sky.B;

    static (Image Image, int Triangles, int CoarseDraws) Frame(GameWindow window, RenderCamera camera, float coarseBeyond, string path)
    {
        const int n = 65;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
            heights[x + z * n] = 7f * MathF.Sin(x * 0.19f + 0.4f) * MathF.Cos(z * 0.13f) + 3f * MathF.Sin(z * 0.31f) + 0.002f * x * z;
        var builder = new StaticBatchBuilder();
        builder.AddTerrain(new HeightField(heights, n, n, 6.25f, Vector3.Zero));
        using var renderer = new Renderer(window) { CoarseGroundBeyond = coarseBeyond };
        renderer.LoadStaticWorld(builder);
        RenderEnvironment environment = RenderEnvironment.Default;
        environment.SkyColor = Sky;
        environment.FogStart = 140f;
        environment.FogEnd = 460f;
        int triangles = 0, coarse = 0;
        for (int frame = 0; frame < 2; frame++)
        {
            renderer.BeginFrame(camera, environment);
            renderer.EndScene();
            Assert.True(renderer.EndFrame(frame == 1 ? path : null));
            triangles = renderer.StaticTrianglesDrawn;
            coarse = renderer.StaticCoarseDrawn;
        }
        Image image = Raylib.LoadImage(path);
        File.Delete(path);
        return (image, triangles, coarse);
    }
}

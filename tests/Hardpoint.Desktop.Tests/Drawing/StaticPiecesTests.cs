/*
 * Renders the same static world twice in a real window, once as a single unsplit batch and once
 * with the default cells, and requires the two pictures to match pixel for pixel. Frame builds the
 * world, draws it from the given camera and returns the saved picture with the number of static
 * triangles drawn. The test then checks that splitting really sent fewer triangles and that enough
 * ground is visible for the comparison to mean something. Both calls share one window and one file
 * path, so they must run one after the other.
 */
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
public sealed class StaticPiecesTests
{
    const int Width = 640, Height = 360;

    // A hilly 256 m terrain with a few buildings, seen from near one corner: most of it is behind the camera,
    // off to the side or beyond the fog, so batches seen in part are drawn by their pieces in view.
    [DisplayTheory]
    [InlineData(20f, 8f, 20f, 60f, 4f, 90f)]     // looking in across the terrain from its corner
    [InlineData(128f, 30f, 128f, 200f, 0f, 128f)] // from the middle towards an edge, looking down
    [InlineData(240f, 6f, 30f, 180f, 3f, 60f)]   // along the near edge
    public void The_world_drawn_by_its_pieces_in_view_is_the_picture_of_it_drawn_whole(float ex, float ey, float ez, float tx, float ty, float tz)
    {
        // When Ran returns true the test ends here, before this process opens a window.
        if (OwnProcess.Ran(this, [ex, ey, ez, tx, ty, tz])) return;
        // The process id keeps test processes running side by side from overwriting each other's
        // picture.
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-pieces-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            RenderCamera camera = RenderCamera.LookAt(new Vector3(ex, ey, ez), new Vector3(tx, ty, tz));
            // One batch of one cell is never split; the usual cells are, into pieces.
            (Image whole, int wholeTriangles) = Frame(window!, new StaticBatchBuilder(cellSize: 10000f), camera, path);
            (Image pieces, int pieceTriangles) = Frame(window!, new StaticBatchBuilder(), camera, path);
            try
            {
                // Without this, equal pictures would prove nothing: they would also match if no
                // piece had been left out.
                Assert.True(pieceTriangles < wholeTriangles, $"{pieceTriangles} triangles sent by pieces, {wholeTriangles} whole");
                int differing = 0, ground = 0;
                for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    RColor a = Raylib.GetImageColor(whole, x, y), b = Raylib.GetImageColor(pieces, x, y);
                    if (a.R != b.R || a.G != b.G || a.B != b.B) differing++;
                    // A pixel counts as ground when it differs from the sky colour in some
                    // channel; the check below wants more than a tenth of the picture, 23040
                    // pixels.
                    if (a.R != Sky.R || a.G != Sky.G || a.B != Sky.B) ground++;
                }
                Assert.True(ground > Width * Height / 10, $"only {ground} pixels of ground in view");
                Assert.Equal(0, differing);
            }
            finally
            {
                // Raylib images hold unmanaged memory. Frame hands them over to the caller, so
                // they are released here even when an assertion fails.
                Raylib.UnloadImage(whole);
                Raylib.UnloadImage(pieces);
            }
        }
    }

    static readonly RColor Sky = new(90, 140, 200, 255);

    static (Image Image, int Triangles) Frame(GameWindow window, StaticBatchBuilder builder, RenderCamera camera, string path)
    {
        // 65 points per side make 64 cells of 4 m, hence 256 m. The heights depend only on x and
        // z, so both calls build the same ground.
        var heights = new float[65 * 65];
        for (int z = 0; z < 65; z++)
        for (int x = 0; x < 65; x++)
            heights[x + z * 65] = 6f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.05f * x;
        builder.AddTerrain(new HeightField(heights, 65, 65, 4f, Vector3.Zero));
        // Boxes 10 high, centred at y = 5, step evenly along x from 20 to 229, while the remainder
        // scatters them in z: i = 3 gives 30 + 159 = 189, i = 4 gives 30 + 12 = 42.
        for (int i = 0; i < 12; i++)
            builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(6f, 10f, 6f) * Matrix4x4.CreateTranslation(20f + i * 19f, 5f, 30f + (i * 53 % 200)), new RColor(150, 120, 100, 255), true));
        using var renderer = new Renderer(window);
        renderer.LoadStaticWorld(builder);
        RenderEnvironment environment = RenderEnvironment.Default;
        environment.SkyColor = Sky;
        environment.FogStart = 60f;
        environment.FogEnd = 120f;
        int triangles = 0;
        // Only the second frame is saved, and the triangle count is overwritten each time, so the
        // count returned belongs to the frame in the picture.
        for (int frame = 0; frame < 2; frame++)
        {
            renderer.BeginFrame(camera, environment);
            renderer.EndScene();
            Assert.True(renderer.EndFrame(frame == 1 ? path : null));
            triangles = renderer.StaticTrianglesDrawn;
        }
        Image image = Raylib.LoadImage(path);
        // The pixels are already in memory. Deleting the file keeps the next call from loading
        // this picture by mistake.
        File.Delete(path);
        return (image, triangles);
    }
}

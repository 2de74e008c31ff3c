/*
 * Checks that TerrainField.From turns a generated Terrain into a coarser height grid that still
 * matches it, and that TerrainField.Ramp takes its end colours from the terrain. Make builds each
 * generated terrain on an engine of its own, and the tests compare the field's counts, points and
 * samples with what the terrain itself reports. One terrain sits on an inactive object instead, to
 * give the case where From returns null.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class TerrainFieldTests
{
    private static Terrain Make(Vector2 size, int resolution, Vector3 position)
    {
        var engine = new Engine();
        var o = engine.CreateObject("ground");
        o.Transform.Position = position;
        var t = o.AddComponent<Terrain>();
        t.Size = size;
        t.Resolution = resolution;
        t.MaxHeight = 12f;
        t.Seed = 9;
        t.NoiseScale = 40f;
        // Generate runs last because it builds the heights from the settings above; the fixed seed
        // makes them repeat between runs.
        t.Generate();
        return t;
    }

    [Theory]
    [InlineData(400f, 400f, 129, 65, 65)]
    [InlineData(400f, 200f, 257, 65, 33)]
    [InlineData(100f, 100f, 33, 33, 33)]
    public void A_fine_terrain_is_resampled_to_at_most_65_points_a_side_with_square_cells(float sx, float sz, int resolution, int nx, int nz)
    {
        var t = Make(new Vector2(sx, sz), resolution, new Vector3(10f, 3f, -20f));
        // For 400 by 200 the 65-point limit gives 64 cells of 6.25 along x, and the same cell
        // needs 32 along z, hence 33 points.
        var field = TerrainField.From(t)!;
        Assert.Equal(nx, field.CountX);
        Assert.Equal(nz, field.CountZ);
        Assert.Equal(t.Origin, field.Origin);
        // The grid spans the terrain.
        Assert.InRange((field.CountX - 1) * field.CellSize, sx - 0.01f, sx + field.CellSize);
        Assert.InRange((field.CountZ - 1) * field.CellSize, sz - 0.01f, sz + field.CellSize);
    }

    [Fact]
    public void The_coarse_surface_lies_on_the_terrain_at_its_points_and_stays_close_between_them()
    {
        var t = Make(new Vector2(300f, 300f), 129, new Vector3(0f, -2f, 0f));
        var field = TerrainField.From(t)!;
        for (int z = 0; z < field.CountZ; z += 7)
        for (int x = 0; x < field.CountX; x += 5)
        {
            var p = field.PointAt(x, z);
            Assert.Equal(t.HeightAt(p.X, p.Z), p.Y, 3);
        }
        // Between points the drawn ground is within a fraction of the hills' height of the collision surface.
        float worst = 0f;
        // These steps do not line up with the 300/64 = 4.6875 grid spacing, so samples land inside
        // cells, where interpolation can differ from the terrain.
        for (float wz = -140f; wz < 140f; wz += 13.7f)
        for (float wx = -140f; wx < 140f; wx += 11.3f)
            worst = MathF.Max(worst, MathF.Abs(field.SampleWorld(wx, wz) - t.HeightAt(wx, wz)));
        Assert.True(worst < 0.25f * t.MaxHeight, $"drawn ground is {worst} m off the terrain");
    }

    [Fact]
    public void A_terrain_without_a_grid_gives_no_field_and_the_ramp_runs_from_the_low_to_the_high_colour()
    {
        var engine = new Engine();
        var inactive = engine.CreateObject("later");
        // Deactivated before the component is added, so the terrain never sits on an active
        // object.
        inactive.SetActive(false);
        var unborn = inactive.AddComponent<Terrain>();
        Assert.Null(TerrainField.From(unborn));

        var t = Make(new Vector2(100f, 100f), 17, Vector3.Zero);
        t.LowColor = new Platform.Color(0.2f, 0.4f, 0.1f);
        t.HighColor = new Platform.Color(0.8f, 0.7f, 0.5f);
        var ramp = TerrainField.Ramp(t);
        Assert.Equal(SceneDrawer.ToRaylib(t.LowColor), ramp.Evaluate(0f, 0f));
        var high = ramp.Evaluate(0.79f, 0f);
        Assert.InRange(high.R, 190, 210);
        Assert.InRange(high.G, 170, 185);
    }
}

using System.Numerics;
using Hardpoint.Desktop.Drawing;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class ShadowTilesTests
{
    const int T = ShadowTiles.TileTexels;

    static ulong Pose(float x) => ShadowTiles.Key(0, Matrix4x4.CreateTranslation(x, 0f, 0f));

    // Casters as (tile x, tile y, pose): each covers the middle of one tile.
    static void Frame(ShadowTiles tiles, params (int X, int Y, ulong Key)[] casters)
    {
        foreach (var c in casters)
            tiles.Add(new Vector2(c.X * T + 10, c.Y * T + 10), new Vector2(c.X * T + 50, c.Y * T + 50), c.Key);
        tiles.Finish();
    }

    static List<(int, int)> Dirty(ShadowTiles tiles)
    {
        var dirty = new List<(int, int)>();
        for (int y = 0; y < tiles.PerSide; y++)
        for (int x = 0; x < tiles.PerSide; x++)
            if (tiles.IsDirty(x, y)) dirty.Add((x, y));
        return dirty;
    }

    [Fact]
    public void A_new_map_is_drawn_whole_then_nothing_while_no_caster_moves_in_whatever_order_they_come()
    {
        var tiles = new ShadowTiles(1024);
        Frame(tiles, (2, 3, Pose(1f)), (7, 7, Pose(2f)));
        Assert.True(tiles.Whole);
        Assert.Equal(16 * 16, tiles.DirtyCount);
        Frame(tiles, (7, 7, Pose(2f)), (2, 3, Pose(1f)));
        Assert.False(tiles.Whole);
        Assert.Empty(Dirty(tiles));
        Assert.False(tiles.Touches(tiles.RangeOf(new Vector2(2 * T + 10), new Vector2(2 * T + 50))));
    }

    [Fact]
    public void Where_a_caster_moves_arrives_or_leaves_its_tiles_are_drawn_again_and_no_others()
    {
        var tiles = new ShadowTiles(1024);
        Frame(tiles, (2, 3, Pose(1f)), (7, 7, Pose(2f)), (12, 1, Pose(3f)));
        Frame(tiles, (2, 3, Pose(1f)), (7, 7, Pose(2f)), (12, 1, Pose(3f)));

        // Moved within its tile (a new pose, the same footprint).
        Frame(tiles, (2, 3, Pose(1.01f)), (7, 7, Pose(2f)), (12, 1, Pose(3f)));
        Assert.Equal([(2, 3)], Dirty(tiles));
        // Moved to another tile: the one it left and the one it reached.
        Frame(tiles, (2, 3, Pose(1.01f)), (8, 9, Pose(2f)), (12, 1, Pose(3f)));
        Assert.Equal([(7, 7), (8, 9)], Dirty(tiles));
        // Left the map, and one arrived.
        Frame(tiles, (2, 3, Pose(1.01f)), (8, 9, Pose(2f)), (0, 15, Pose(4f)));
        Assert.Equal([(12, 1), (0, 15)], Dirty(tiles));
        // A caster that spans tiles is drawn when any of them is drawn again, one elsewhere is not.
        Assert.True(tiles.Touches(new TileRange(11, 0, 12, 1)));
        Assert.False(tiles.Touches(new TileRange(3, 3, 6, 6)));
    }

    [Fact]
    public void The_whole_map_is_drawn_again_after_it_is_invalidated()
    {
        var tiles = new ShadowTiles(2048);
        Frame(tiles, (2, 3, Pose(1f)));
        Frame(tiles, (2, 3, Pose(1f)));
        tiles.Invalidate();
        Frame(tiles, (2, 3, Pose(1f)));
        Assert.True(tiles.Whole);
        Assert.Equal(32 * 32, tiles.DirtyCount);
        Frame(tiles, (2, 3, Pose(1f)));
        Assert.Equal(0, tiles.DirtyCount);
    }

    [Theory]
    [InlineData(1024, 1)]
    [InlineData(1024, 2)]
    [InlineData(2048, 3)]
    [InlineData(1000, 4)] // an edge that is not a whole number of tiles
    public void The_rectangles_cover_every_tile_drawn_again_once_and_nothing_else(int size, int seed)
    {
        var random = new Random(seed);
        var tiles = new ShadowTiles(size);
        Frame(tiles);
        for (int round = 0; round < 20; round++)
        {
            // Blobs of casters of random size; the next frame has none of them, so their tiles are drawn again.
            int n = random.Next(1, 12);
            for (int i = 0; i < n; i++)
            {
                var min = new Vector2(random.Next(-100, size), random.Next(-100, size));
                tiles.Add(min, min + new Vector2(random.Next(0, 400), random.Next(0, 400)), (ulong)random.Next());
            }
            tiles.Finish();
            var rects = new List<TexelRect>();
            tiles.Rects(rects);
            var covered = new int[size, size];
            foreach (TexelRect r in rects)
            {
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0 && r.X + r.Width <= size && r.Y + r.Height <= size, $"{r} leaves the map");
                for (int y = r.Y; y < r.Y + r.Height; y++)
                for (int x = r.X; x < r.X + r.Width; x++)
                    covered[x, y]++;
            }
            for (int y = 0; y < size; y += 7)
            for (int x = 0; x < size; x += 7)
                Assert.Equal(tiles.IsDirty(x / T, y / T) ? 1 : 0, covered[x, y]);
            // Joined, not one per tile.
            Assert.True(rects.Count <= tiles.DirtyCount);
            Frame(tiles);
        }
    }

    [Fact]
    public void The_map_stays_put_while_the_camera_moves_a_little_and_follows_when_it_moves_on()
    {
        var map = new ShadowMap(1024);
        Vector3 sun = Vector3.Normalize(new Vector3(0.6f, -0.55f, 0.3f));
        var start = new Vector3(10f, 0f, -100f);
        Assert.True(map.Follow(start, sun, 50f));
        Matrix4x4 view = map.View;
        // Across the sun (along the map's edge).
        Vector3 across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, sun));
        float slack = 50f * ShadowMap.Slack;
        Assert.False(map.Follow(start + across * (slack * 0.7f), sun, 50f));
        Assert.False(map.Follow(start - across * (slack * 0.9f), sun, 50f));
        Assert.Equal(view, map.View);
        Assert.True(map.Follow(start + across * (slack * 1.5f), sun, 50f));
        Assert.NotEqual(view, map.View);
        // Drift is measured from where it was last placed.
        Assert.False(map.Follow(start + across * (slack * 2.2f), sun, 50f));
        // Another sun or extent moves it however little the camera moved.
        Vector3 there = start + across * (slack * 2.2f);
        Assert.True(map.Follow(there, Vector3.Normalize(sun + new Vector3(0f, -0.1f, 0f)), 50f));
        Assert.True(map.Follow(there, sun, 60f));
    }

    [Fact]
    public void A_caster_footprint_holds_every_corner_of_its_box_as_the_map_sees_it()
    {
        var map = new ShadowMap(2048);
        map.Place(new Vector3(0f, 0f, 20f), Vector3.Normalize(new Vector3(0.62f, -0.55f, 0.3f)), 50f);
        var random = new Random(5);
        var half = new Vector3(0.5f, 1f, 0.5f);
        for (int i = 0; i < 200; i++)
        {
            var rotation = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            Matrix4x4 world = Matrix4x4.CreateScale(0.2f + random.NextSingle() * 6f, 0.2f + random.NextSingle() * 6f, 0.2f + random.NextSingle() * 6f)
                * Matrix4x4.CreateFromQuaternion(rotation)
                * Matrix4x4.CreateTranslation(random.NextSingle() * 80f - 40f, random.NextSingle() * 10f, random.NextSingle() * 80f - 20f);
            (Vector2 min, Vector2 max) = map.Footprint(world, half);
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                Vector2 t = map.TexelOf(Vector3.Transform(corner, world));
                lo = Vector2.Min(lo, t);
                hi = Vector2.Max(hi, t);
            }
            // The corners' box and one texel round it: all the box can darken, and no more.
            Assert.True(Vector2.Distance(lo - Vector2.One, min) < 0.05f && Vector2.Distance(hi + Vector2.One, max) < 0.05f,
                $"footprint {min}..{max}, corners {lo}..{hi}");
        }
    }
    // A unit box (half edge 0.5) made 1 x 3 x 1 m, moving a little each frame: across the sun, along it (only its
    // depth changes), turning about the vertical, or walking fast.
    [Theory]
    [InlineData("creeps across the sun", 0.013f, 0f, 0f, false)]
    [InlineData("creeps along the sun", 0f, 0.011f, 0f, false)]
    [InlineData("turns slowly", 0f, 0f, 0.05f, false)]
    [InlineData("walks", 0.15f, 0f, 0f, true)]
    public void A_caster_that_moves_by_less_than_a_texel_is_drawn_again_only_now_and_then_and_never_held_a_texel_off(
        string motion, float acrossPerFrame, float alongPerFrame, float degreesPerFrame, bool everyFrame)
    {
        var map = new ShadowMap(1024);
        Vector3 sun = Vector3.Normalize(new Vector3(0.62f, -0.55f, 0.3f));
        map.Place(new Vector3(0f, 0f, 20f), sun, 50f);
        Vector3 across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, sun));
        var half = new Vector3(0.5f);
        var tiles = new ShadowTiles(map.Size);
        Matrix4x4 drawn = default;
        int redrawn = 0;
        const int frames = 200;
        for (int f = 0; f <= frames; f++)
        {
            Matrix4x4 world = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateRotationY(f * degreesPerFrame * MathF.PI / 180f)
                * Matrix4x4.CreateTranslation(new Vector3(3f, 1.5f, 22f) + across * (f * acrossPerFrame) + sun * (f * alongPerFrame));
            (Vector2 min, Vector2 max) = map.Footprint(world, half);
            TileRange range = tiles.Add(min, max, map.CasterKey(0, world, half));
            tiles.Finish();
            if (tiles.Touches(range))
            {
                drawn = world;
                if (f > 0) redrawn++;
            }
            // As the map holds it, its centre lies within a texel of where it is and its corners within a few,
            // along each of the map's axes.
            Vector3 centre = Vector3.Abs(map.LightTexels(world.Translation) - map.LightTexels(drawn.Translation));
            Assert.True(centre.X < 1f && centre.Y < 1f && centre.Z < 1f, $"{motion}: frame {f}, centre held {centre} texels off");
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                Vector3 off = Vector3.Abs(map.LightTexels(Vector3.Transform(corner, world)) - map.LightTexels(Vector3.Transform(corner, drawn)));
                float most = MathF.Max(off.X, MathF.Max(off.Y, off.Z));
                Assert.True(most < ShadowMap.HeldOff, $"{motion}: frame {f}, corner {c} held {off} texels off");
            }
        }
        if (everyFrame)
            Assert.Equal(frames, redrawn);
        else
            Assert.InRange(redrawn, 1, frames / 3);
    }
}

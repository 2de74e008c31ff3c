/*
 * Checks what NavGrid.Bake makes of known ground and boxes: which cells can be walked, how they
 * join into regions, and which cell is nearest to a point. Each test describes a FakeNavWorld,
 * bakes it with 1 m cells and asks about cells through CellAt. With the default bounds the grid
 * has 40 by 40 cells with centres at half metres. BruteForceNearest and Horizontal give the
 * expected distances here and in the agent and path tests.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Navigation;

public class NavGridTests
{
    [Fact]
    public void Bake_blocks_the_cells_within_agent_radius_of_a_wall_and_keeps_the_rest()
    {
        // Wall from x = -1 to 1; agent radius 0.8. Cell centres at ±0.5 are inside, ±1.5 are 0.5 away (blocked),
        // ±2.5 are 1.5 away (free).
        var world = new FakeNavWorld().Box(-1f, -5f, 1f, 5f);
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings(radius: 0.8f));

        foreach (float x in new[] { -1.5f, -0.5f, 0.5f, 1.5f })
            Assert.False(grid.IsWalkable(grid.CellAt(x, 0.5f)), $"x = {x}");
        Assert.True(grid.IsWalkable(grid.CellAt(-2.5f, 0.5f)));
        Assert.True(grid.IsWalkable(grid.CellAt(2.5f, 0.5f)));
        // Beyond the wall's end the ground is open again.
        Assert.True(grid.IsWalkable(grid.CellAt(0.5f, 7.5f)));
        // The wall ends at z = -5 and 5, well inside the grid, so its two sides still join round
        // the ends.
        Assert.Equal(1, grid.RegionCount);
    }

    [Fact]
    public void A_box_high_above_the_agent_does_not_block()
    {
        // The agent is 2 m tall and stands at height 0, so 3 m stay free below the box.
        var world = new FakeNavWorld().Box(-3f, -3f, 3f, 3f, minY: 5f, maxY: 6f);
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());
        Assert.Equal(grid.CellCount, grid.WalkableCount);
    }

    [Fact]
    public void Columns_without_ground_are_not_walkable()
    {
        var world = new FakeNavWorld { Hole = (x, z) => x > 0f };
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());
        Assert.False(grid.IsWalkable(grid.CellAt(0.5f, 0f)));
        Assert.True(grid.IsWalkable(grid.CellAt(-0.5f, 0f)));
        // The hole's edge runs along a cell border at x = 0, so exactly half of the 40 columns
        // lose their ground.
        Assert.Equal(grid.CellCount / 2, grid.WalkableCount);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.39f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.6f, false)]
    public void A_ledge_connects_only_up_to_the_step_height(float ledge, bool connected)
    {
        // The ledge stands on a cell border. The cell centres beside it are half a metre away,
        // where the ground is level, so each cell stays walkable and only the link across depends
        // on the 0.4 m step height.
        var world = new FakeNavWorld { Ground = (x, _) => x > 0f ? ledge : 0f };
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());

        Assert.Equal(grid.CellCount, grid.WalkableCount);
        Assert.Equal(connected ? 1 : 2, grid.RegionCount);
        // The link is tested through its effect: with the ledge too high, both sides remain
        // walkable but neither reaches the other.
        Assert.Equal(connected, grid.IsReachable(new Vector3(-5f, 0f, 0f), new Vector3(5f, ledge, 0f)));
        Assert.Equal(ledge, grid.HeightOf(grid.CellAt(5.5f, 0f)), 4);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(46f, false)]
    [InlineData(60f, false)]
    public void Ground_steeper_than_the_slope_limit_is_not_walkable(float degrees, bool walkable)
    {
        float rise = MathF.Tan(degrees * MathF.PI / 180f);
        var world = new FakeNavWorld { Ground = (x, _) => rise * x };
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());
        // The slope is the same all over, so either the whole grid is walkable or none of it. The
        // limit is 45 degrees, a rise of 1 m per metre; 44 degrees gives about 0.97 and 46 about
        // 1.04.
        Assert.Equal(walkable ? grid.CellCount : 0, grid.WalkableCount);
    }

    [Fact]
    public void A_smooth_ramp_rising_more_than_the_step_height_per_cell_stays_connected()
    {
        // 35 degrees rises 0.7 m per 1 m cell, above the 0.4 m step height, but it is a slope, not a ledge.
        float rise = MathF.Tan(35f * MathF.PI / 180f);
        // Level up to x = 0, a ramp to x = 8 and level again, so the grid also has to join across
        // the bends at both ends.
        var world = new FakeNavWorld { Ground = (x, _) => rise * Math.Clamp(x, 0f, 8f) };
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());

        Assert.Equal(grid.CellCount, grid.WalkableCount);
        Assert.Equal(1, grid.RegionCount);
        var path = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(-10f, 0f, 0f), new Vector3(15f, 0f, 0f), path));
        // The path ends on the upper level, about 5.6 m up, and takes its height from there
        // although the destination was given with y = 0.
        Assert.Equal(rise * 8f, path[^1].Y, 3);
    }

    [Fact]
    public void Cells_touching_only_at_a_corner_between_two_blocked_cells_are_not_connected()
    {
        // Row z in [0,1] is blocked left of x = 0, row z in [1,2] right of it: the two open halves
        // meet only at the corner (0, 1), which an agent may not squeeze through.
        var world = new FakeNavWorld().Box(-20f, 0f, 0f, 1f).Box(0f, 1f, 20f, 2f);
        // A small radius keeps the blocking within the two rows; a large one would also close the
        // open cells beside the boxes.
        var settings = FakeNavWorld.Settings(radius: 0.1f);
        var grid = NavGrid.Bake(world, settings);

        // These two cells touch at the corner (0, 1); the other two cells round that corner lie
        // inside the boxes.
        int below = grid.CellAt(0.5f, 0.5f), above = grid.CellAt(-0.5f, 1.5f);
        Assert.True(grid.IsWalkable(below));
        Assert.True(grid.IsWalkable(above));
        Assert.False(grid.CanWalk(below, above));
        Assert.Equal(2, grid.RegionCount);
        // Line of sight must follow the same rule as walking, or a path straightened by sight
        // could cut through the corner.
        Assert.False(grid.HasLineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 1.5f)));
    }

    [Fact]
    public void Regions_separate_areas_that_a_wall_cuts_apart()
    {
        // The wall is longer than the grid, so it leaves no way round.
        var world = new FakeNavWorld().Box(-1f, -30f, 1f, 30f);
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());

        Assert.Equal(2, grid.RegionCount);
        Assert.False(grid.IsReachable(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f)));
        Assert.True(grid.IsReachable(new Vector3(-10f, 0f, 0f), new Vector3(-5f, 0f, 15f)));
        // Reachability and region numbers have to agree: no path across means different regions.
        Assert.NotEqual(grid.RegionOf(grid.CellAt(-10f, 0f)), grid.RegionOf(grid.CellAt(10f, 0f)));
    }

    [Theory]
    [InlineData(100f, 3.2f)]      // far off the +x edge
    [InlineData(-35f, -40f)]      // off a corner
    [InlineData(0.2f, 3.2f)]      // inside the wall
    [InlineData(0.9f, -11.7f)]    // on open ground
    public void Nearest_walkable_cell_is_the_closest_walkable_centre(float x, float z)
    {
        var world = new FakeNavWorld().Box(-1f, -10f, 1f, 10f);
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());
        var point = new Vector3(x, 0f, z);

        int cell = grid.FindNearestWalkable(point);

        Assert.True(grid.IsWalkable(cell));
        // Compares distances instead of cell numbers, so either of two equally near centres would
        // pass. The -1 lets cells of any region count.
        Assert.Equal(BruteForceNearest(grid, point, -1), Horizontal(grid.CellCenter(cell), point), 4);
    }

    [Fact]
    public void A_grid_with_nothing_walkable_finds_no_cell_and_no_path()
    {
        var world = new FakeNavWorld { Hole = (_, _) => true };
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings(half: 5f));
        // The list starts with a point in it, to show that a failed search empties it and does not
        // leave an old path behind.
        var path = new List<Vector3> { Vector3.One };

        Assert.Equal(-1, grid.FindNearestWalkable(Vector3.Zero));
        Assert.Equal(NavPathStatus.None, grid.FindPath(Vector3.Zero, Vector3.One, path));
        Assert.Empty(path);
    }

    /// <summary>
    /// The slow but plain reference: it measures each walkable cell centre. A region of 0 or more
    /// limits it to that region, a negative one to none. With no match it returns float.MaxValue.
    /// </summary>
    internal static float BruteForceNearest(NavGrid grid, Vector3 point, int region)
    {
        float best = float.MaxValue;
        for (int c = 0; c < grid.CellCount; c++)
        {
            if (!grid.IsWalkable(c) || (region >= 0 && grid.RegionOf(c) != region)) continue;
            best = MathF.Min(best, Horizontal(grid.CellCenter(c), point));
        }
        return best;
    }

    /// <summary>
    /// Height is left out, so a point above or below the ground has the same nearest cell as one on
    /// it.
    /// </summary>
    internal static float Horizontal(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

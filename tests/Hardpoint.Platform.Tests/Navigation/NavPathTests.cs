/*
 * Checks the paths that FindPath returns: their status, ends, corners and heights, and that they
 * stay on walkable cells. Tests round a single straight wall share WallGrid, which is baked once
 * and then only queried; the others bake a world of their own. AssertWalkable follows a path
 * segment by segment, and NavGridTests.BruteForceNearest tells where a path must end when its
 * target cannot be reached or stood on.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// The wall is 20 m long in a 40 m grid, so there is open ground past both of its ends.
    /// </summary>
    private static readonly NavGrid WallGrid = NavGrid.Bake(new FakeNavWorld().Box(-10f, -0.5f, 10f, 0.5f), FakeNavWorld.Settings());

    // Walks each segment in small steps and checks every point lies on a walkable cell.
    private static void AssertWalkable(NavGrid grid, List<Vector3> path)
    {
        // An empty path or a single point passes here, so callers must check the ends or the count
        // themselves.
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1], b = path[i];
            Assert.True(grid.HasLineOfSight(a, b), $"segment {i - 1}-{i}: {a} -> {b}");
            // Puts the samples no more than about 5 cm apart, far less than a 1 m cell. The added
            // 1 keeps the divisor below from being zero when both points are the same.
            int samples = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.05f) + 1;
            for (int s = 0; s <= samples; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)samples);
                Assert.True(grid.IsWalkable(grid.CellAt(p.X, p.Z)), $"{p} on segment {i - 1}-{i} is on a blocked cell");
            }
        }
    }

    [Fact]
    public void A_path_around_a_wall_stays_on_walkable_cells_and_keeps_only_needed_corners()
    {
        var path = new List<Vector3>();
        var from = new Vector3(0f, 0f, -8f);
        // The 0.3 makes the way round the right end a little shorter than the one round the left,
        // so the best route is not a tie.
        var to = new Vector3(0.3f, 0f, 8f);

        Assert.Equal(NavPathStatus.Complete, WallGrid.FindPath(from, to, path));

        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        AssertWalkable(WallGrid, path);
        Assert.Contains(path, p => MathF.Abs(p.X) > 10f);
        // Smoothing: no corner could be dropped without losing sight.
        Assert.InRange(path.Count, 3, 5);
        // Each inner corner must be needed: if its two neighbours see each other, the path could
        // have gone straight.
        for (int i = 1; i < path.Count - 1; i++)
            Assert.False(WallGrid.HasLineOfSight(path[i - 1], path[i + 1]), $"corner {i} is redundant");
        // Close to the shortest way round the wall's end (the agent keeps its radius off the wall).
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        // A bend at x = 11, 1 m past the wall's end, gives about 13.6 + 13.4 = 27 m. The range
        // below then runs from about 26.5 to 28.6 m, as a path may bend nearer to the wall or
        // follow cell centres.
        float shortest = new Vector2(11f, 8f).Length() + new Vector2(10.7f, 8f).Length();
        Assert.InRange(length, shortest - 0.5f, shortest * 1.06f);
    }

    [Fact]
    public void A_path_over_open_ground_is_one_straight_segment()
    {
        var path = new List<Vector3>();
        var from = new Vector3(-15.2f, 0f, 3.7f);
        var to = new Vector3(14.1f, 0f, 13.3f);

        Assert.Equal(NavPathStatus.Complete, WallGrid.FindPath(from, to, path));
        // The ends are not cell centres, so this also shows that a start and destination on
        // walkable ground are kept as given and not snapped.
        Assert.Equal(new[] { from, to }, path);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_closest_reachable_cell()
    {
        // A closed room; the target stands inside it.
        var world = new FakeNavWorld()
            .Box(5f, 5f, 12f, 6f).Box(5f, 11f, 12f, 12f).Box(5f, 5f, 6f, 12f).Box(11f, 5f, 12f, 12f);
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());
        var from = new Vector3(-10f, 0f, -10f);
        // The walls are 1 m thick and leave open floor from 6 to 11 on both axes, so the target
        // stands on walkable ground in a region of its own.
        var target = new Vector3(8.4f, 0f, 8.6f);
        var path = new List<Vector3>();

        Assert.False(grid.IsReachable(from, target));
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(from, target, path));

        int region = grid.RegionOf(grid.CellAt(from.X, from.Z));
        int end = grid.CellAt(path[^1].X, path[^1].Z);
        Assert.Equal(region, grid.RegionOf(end));
        // The nearest cell is looked for in the start's region only; cells inside the room are
        // nearer but closed off.
        Assert.Equal(NavGridTests.BruteForceNearest(grid, target, region), NavGridTests.Horizontal(path[^1], target), 4);
        AssertWalkable(grid, path);
    }

    [Fact]
    public void Off_grid_start_and_destination_snap_to_the_nearest_walkable_cells()
    {
        var path = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, WallGrid.FindPath(new Vector3(-50f, 3f, -50f), new Vector3(100f, 0f, 3.2f), path));

        // Snapped points become cell centres: the grid ends at -20, so its corner cell is centred
        // at -19.5. The height of 3 m is dropped for the ground's 0.
        Assert.Equal(new Vector3(-19.5f, 0f, -19.5f), path[0]);
        Assert.Equal(new Vector3(19.5f, 0f, 3.5f), path[^1]);
        AssertWalkable(WallGrid, path);
    }

    [Fact]
    public void A_destination_inside_a_wall_ends_at_the_nearest_walkable_cell_beside_it()
    {
        var path = new List<Vector3>();
        var target = new Vector3(2.2f, 0f, 0.1f);

        // Complete and not Partial: the target is first moved to a walkable cell, and that cell
        // can be reached. The point lies just past the wall's middle line, so the nearest cell is
        // on the far side and the path still has to go round.
        Assert.Equal(NavPathStatus.Complete, WallGrid.FindPath(new Vector3(0f, 0f, -8f), target, path));

        Assert.True(WallGrid.IsWalkable(WallGrid.CellAt(path[^1].X, path[^1].Z)));
        Assert.Equal(NavGridTests.BruteForceNearest(WallGrid, target, -1), NavGridTests.Horizontal(path[^1], target), 4);
        AssertWalkable(WallGrid, path);
    }

    [Fact]
    public void Path_points_take_their_height_from_the_grid()
    {
        var world = new FakeNavWorld { Ground = (x, z) => 0.1f * x + 0.05f * z }.Box(-10f, -0.5f, 10f, 0.5f);
        var grid = NavGrid.Bake(world, FakeNavWorld.Settings());
        var path = new List<Vector3>();

        // Start and destination are far above and below the ground, so a height carried over from
        // the input would show at once.
        grid.FindPath(new Vector3(0f, 50f, -8f), new Vector3(0f, -50f, 8f), path);

        Assert.True(path.Count >= 3);
        foreach (var p in path)
            Assert.Equal(grid.HeightOf(grid.CellAt(p.X, p.Z)), p.Y, 4);
        // The ground tilts along z, so the ends lie near -0.4 and 0.4 m; equal heights would mean
        // that the tilt was lost.
        Assert.NotEqual(path[0].Y, path[^1].Y);
    }

    [Fact]
    public void Repeated_queries_allocate_nothing_after_the_first()
    {
        // Room for 64 points, so the list itself need not grow while allocations are counted.
        var path = new List<Vector3>(64);
        var from = new Vector3(0f, 0f, -8f);
        // These first searches may allocate working memory, which is why they run before the count
        // starts.
        WallGrid.FindPath(from, new Vector3(1f, 0f, 8f), path);
        WallGrid.FindPath(from, new Vector3(100f, 0f, 0f), path);

        // The least of three rounds: a query that allocates shows in every round, while a collection that
        // other tests set off meanwhile can add a one-off count to one of them.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counts this thread only, so tests running on other threads do not add their own
            // allocations.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
                WallGrid.FindPath(from, new Vector3(-15f + i * 0.6f, 0f, 8f + (i % 7)), path);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_search_after_many_others_still_finds_the_same_path()
    {
        // A finder of its own, so the first search starts from fresh state whatever other tests
        // have asked of WallGrid.
        var finder = new NavPathfinder(WallGrid);
        var first = new List<Vector3>();
        var again = new List<Vector3>();
        var scratch = new List<Vector3>();
        finder.FindPath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), first);
        // Twenty searches between other points, to leave behind whatever a finder keeps from one
        // search to the next.
        for (int i = 0; i < 20; i++) finder.FindPath(new Vector3(i - 10f, 0f, 8f), new Vector3(10f - i, 0f, -8f), scratch);
        // Both ways round the wall are equally long for these ends, so leftovers that tipped the
        // choice would show as a different path.
        finder.FindPath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), again);
        Assert.Equal(first, again);
    }
}

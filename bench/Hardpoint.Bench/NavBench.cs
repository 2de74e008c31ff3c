/*
 * Measures the navigation code in three stages on a made-up world: baking the grid, searching
 * paths on it, and stepping one agent along a found path. The stages depend on each other in that
 * order, since the searches need the last baked grid and the steering needs a route. BenchWorld
 * answers the bake's questions from formulas, so no scene has to be loaded. Each stage does
 * untimed work first or averages over many repeats.
 */
using System.Diagnostics;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>Times baking a 400 m × 400 m area at 1 m cells, long path queries and steering steps.</summary>
public static class NavBench
{
    /// <summary>
    /// pathQueries must be at least 1, because query 0 also serves as the warm-up and as the
    /// steering route.
    /// </summary>
    public static NavBenchResult Run(int pathQueries = 200)
    {
        var world = new BenchWorld();
        var settings = new NavGridSettings
        {
            CellSize = 1f, AgentRadius = 1f, AgentHeight = 3f, MaxSlope = 40f, StepHeight = 0.5f,
            MinX = -200f, MinZ = -200f, MaxX = 200f, MaxZ = 200f,
        };

        NavGrid.Bake(world, settings); // warm-up: JIT and caches
        var sw = Stopwatch.StartNew();
        // The bake time is the mean of three; the grid of the last bake is the one searched below.
        const int bakes = 3;
        NavGrid grid = null!;
        for (int i = 0; i < bakes; i++) grid = NavGrid.Bake(world, settings);
        double bakeMs = sw.Elapsed.TotalMilliseconds / bakes;

        var path = new List<Vector3>(256);
        // The fixed seed gives the same sequence of queries on each run, so figures can be
        // compared.
        var random = new Random(1234);
        var from = new Vector3[pathQueries];
        var to = new Vector3[pathQueries];
        double lengthSum = 0;
        for (int i = 0; i < pathQueries; i++)
        {
            // Opposite sides of the area, about 200 m apart.
            float a = (float)(random.NextDouble() * Math.PI * 2);
            // The middle lies within 30 m of the origin on each axis and the ends 100 m from it,
            // so no coordinate passes 130 and all ends stay inside the 200 m bounds.
            var centre = new Vector3((float)(random.NextDouble() * 60 - 30), 0f, (float)(random.NextDouble() * 60 - 30));
            var offset = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 100f;
            from[i] = centre - offset;
            to[i] = centre + offset;
            // Adds the straight distance between the ends, not the length of the route found, so
            // the reported average is 200.
            lengthSum += 200;
        }
        for (int i = 0; i < Math.Min(10, pathQueries); i++) grid.FindPath(from[i], to[i], path);

        // The timed loop uses this one finder throughout. Its first search is done before the
        // allocation counter is read, which keeps first-use allocations out of the figure.
        var finder = new NavPathfinder(grid);
        finder.FindPath(from[0], to[0], path);
        long expandedSum = 0;
        double maxUs = 0;
        // Counts this thread's allocations only.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (int i = 0; i < pathQueries; i++)
        {
            one.Restart();
            finder.FindPath(from[i], to[i], path);
            double us = one.Elapsed.TotalMilliseconds * 1000.0;
            if (us > maxUs) maxUs = us;
            // Read right after each search, as it describes the latest one.
            expandedSum += finder.LastExpanded;
        }
        double avgUs = total.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, pathQueries);
        // Whole-number division: 150 bytes over 200 queries is reported as 0.
        long allocPerQuery = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / Math.Max(1, pathQueries);

        // Steering: one agent walking the last path over and over.
        finder.FindPath(from[0], to[0], path);
        // A fixed copy of query 0's route, searched again because path held the last query's
        // result.
        var points = path.ToArray();
        var steer = new NavSteeringSettings(6f, 8f, 120f, 1f);
        const int steps = 200_000;
        // The agent stands on point 0 and heads for point 1.
        var state = new NavSteeringState { Position = points[0], Corner = 1 };
        var st = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            NavSteering.Step(points, ref state, steer, 1f / 60f);
            // Starts over on arrival, so all 200,000 steps do real walking.
            if (state.Arrived) state = new NavSteeringState { Position = points[0], Corner = 1 };
        }
        // Milliseconds to nanoseconds per step: 20 ms in all gives 100 ns.
        double steerNs = st.Elapsed.TotalMilliseconds * 1e6 / steps;

        return new NavBenchResult(grid.CellCount, grid.WalkableCount, bakeMs, pathQueries, lengthSum / Math.Max(1, pathQueries),
            avgUs, maxUs, (double)expandedSum / Math.Max(1, pathQueries), allocPerQuery, steerNs);
    }

    // Rolling ground with a lattice of square buildings every 24 m, answered in constant time.
    private sealed class BenchWorld : INavBakeSource
    {
        private const float Spacing = 24f;
        private const float Half = 5f;

        /// <summary>
        /// The normal comes from the two partial derivatives of the height. The gradient is at most
        /// 3 * 0.05 = 0.15, about 8.5 degrees, and there is ground everywhere.
        /// </summary>
        public bool SampleGround(float x, float z, out float height, out Vector3 normal)
        {
            const float k = 0.05f, amp = 3f;
            height = amp * MathF.Sin(x * k) * MathF.Cos(z * k);
            float dx = amp * k * MathF.Cos(x * k) * MathF.Cos(z * k);
            float dz = -amp * k * MathF.Sin(x * k) * MathF.Sin(z * k);
            normal = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
            return true;
        }

        public bool IsBlocked(Vector3 feet, float radius, float height)
        {
            // Centre of the nearest building site, the only one that needs testing.
            float cx = MathF.Round(feet.X / Spacing) * Spacing, cz = MathF.Round(feet.Z / Spacing) * Spacing;
            // Leave the middle of the area open, and a street every fifth building.
            if (MathF.Abs(cx) < 30f && MathF.Abs(cz) < 30f) return false;
            // Site indices 2 and 3 add up to 5 and stay open, while 2 and 2 give 4 and hold a
            // building, so the streets run diagonally.
            if (((int)MathF.Round(cx / Spacing) + (int)MathF.Round(cz / Spacing)) % 5 == 0) return false;
            // Distance outside the 10 m square on each axis, 0 within it. Beside the building at
            // (48, 48), x = 53.5 is 0.5 m away and blocked for radius 1, and x = 55 is 2 m away
            // and free.
            float ox = MathF.Max(0f, MathF.Abs(feet.X - cx) - Half), oz = MathF.Max(0f, MathF.Abs(feet.Z - cz) - Half);
            return ox * ox + oz * oz < radius * radius;
        }
    }
}

/*
 * Stands in for a real scene when a grid is baked: a height function gives the ground, a predicate
 * cuts holes and a list of boxes gives the obstacles. SampleGround answers for a column's height
 * and normal, IsBlocked for a body standing there. Both read the current ground, hole and boxes at
 * each call, so a test sets these before it bakes.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Navigation;

/// <summary>Ground from a height function plus axis-aligned boxes, for baking tests.</summary>
internal sealed class FakeNavWorld : INavBakeSource
{
    private readonly List<(Vector3 Min, Vector3 Max)> _boxes = new();

    public Func<float, float, float> Ground { get; set; } = (_, _) => 0f;

    /// <summary>Columns inside this predicate have no ground at all.</summary>
    public Func<float, float, bool>? Hole { get; set; }

    /// <summary>
    /// Returns the same world, so that calls can be chained to build a room.
    /// </summary>
    public FakeNavWorld Box(float minX, float minZ, float maxX, float maxZ, float minY = -10f, float maxY = 10f)
    {
        _boxes.Add((new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ)));
        return this;
    }

    public bool SampleGround(float x, float z, out float height, out Vector3 normal)
    {
        if (Hole is not null && Hole(x, z))
        {
            height = 0f;
            normal = Vector3.UnitY;
            return false;
        }
        const float e = 0.01f;
        height = Ground(x, z);
        // The slope is taken over 2 cm round the point: ground rising 0.5 m per metre gives dx =
        // 0.5 and a normal along (-0.5, 1, 0). A ledge more than 1 cm away does not tilt it.
        float dx = (Ground(x + e, z) - Ground(x - e, z)) / (2 * e);
        float dz = (Ground(x, z + e) - Ground(x, z - e)) / (2 * e);
        normal = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
        return true;
    }

    public bool IsBlocked(Vector3 feet, float radius, float height)
    {
        foreach (var (min, max) in _boxes)
        {
            if (feet.Y > max.Y || feet.Y + height < min.Y) continue;
            // Zero while the feet are within the box's x range, else the gap to its nearer side:
            // for a box from -1 to 1, feet at 1.5 give 0.5.
            float ox = MathF.Max(0f, MathF.Max(min.X - feet.X, feet.X - max.X));
            float oz = MathF.Max(0f, MathF.Max(min.Z - feet.Z, feet.Z - max.Z));
            // The comparison is strict, so a body that only touches the box is not blocked.
            if (ox * ox + oz * oz < radius * radius) return true;
        }
        return false;
    }

    public static NavGridSettings Settings(float half = 20f, float radius = 0.5f) => new()
    {
        CellSize = 1f, AgentRadius = radius, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f,
        MinX = -half, MinZ = -half, MaxX = half, MaxZ = half,
    };
}

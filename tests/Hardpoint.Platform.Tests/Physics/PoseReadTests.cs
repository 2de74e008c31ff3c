using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Physics;

/// <summary>
/// Queries skip the colliders whose transforms did not change since they were last read. Two identical worlds get
/// the same random moves, reparentings, scalings, reads and switches: one is queried as the game queries it, the
/// other has every collider re-read from scratch before each query. Shapes, bounds and query results must match.
/// </summary>
public class PoseReadTests
{
    private sealed class World
    {
        public readonly Engine Engine = NewEngine();
        public readonly List<SceneObject> Objects = new();
        public readonly List<Collider> Colliders = new();

        public World()
        {
            // Movers, boxes and spheres on moving objects, some under others; one static box that never moves.
            for (int i = 0; i < 10; i++)
            {
                var pos = new Vector3(i * 1.5f - 7f, 0.5f * (i % 3), (i % 4) - 2f);
                Collider c = (i % 3) switch
                {
                    0 => Mover(Engine, $"o{i}", pos),
                    1 => Box(Engine, $"o{i}", pos, new Vector3(1f, 0.6f, 1.4f), isStatic: false),
                    _ => Sphere(Engine, $"o{i}", pos, 0.45f, isStatic: false),
                };
                Colliders.Add(c);
                Objects.Add(c.Object);
            }
            Colliders.Add(Box(Engine, "wall", new Vector3(0f, 0f, 6f), new Vector3(20f, 4f, 0.5f)));
            for (int i = 1; i < 10; i += 3) Objects[i].Transform.SetParent(Objects[i - 1].Transform);
            // A parent with no collider of its own, over two of them.
            var holder = Engine.CreateObject("holder");
            Objects[4].Transform.SetParent(holder.Transform);
            Objects[5].Transform.SetParent(holder.Transform);
            Objects.Add(holder);
        }
    }

    private static Vector3 RandomVector(Random r, float range)
        => new((float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range);

    private static bool IsUnder(Transform candidate, Transform t)
    {
        for (var p = candidate; p != null; p = p.Parent)
            if (p == t) return true;
        return false;
    }

    /// <summary>One random change, the same in both worlds.</summary>
    private static void Change(World w, int kind, int index, int other, Vector3 v, float f, bool flag)
    {
        var t = w.Objects[index].Transform;
        switch (kind)
        {
            case 0: t.Position = v; break;
            case 1: t.LocalPosition = v * 0.3f; break;
            case 2: t.Rotation = Quaternion.CreateFromYawPitchRoll(v.X, v.Y * 0.3f, v.Z * 0.2f); break;
            case 3: t.LocalScale = new Vector3(0.5f + f, 1f, 1.5f - f); break;
            case 4:
                var p = other < 0 ? null : w.Objects[other].Transform;
                if (p == null || !IsUnder(p, t)) t.SetParent(p, flag);
                break;
            case 5: _ = t.Position; break; // something else reads the transform between two queries
            case 6: w.Objects[index].SetActive(!w.Objects[index].ActiveSelf); break;
            case 7: t.Translate(v * 0.1f); t.Rotate(0f, f * 90f, 0f); break;
            default: break; // nothing changes between two queries
        }
    }

    /// <summary>A query of the kind the game makes; each reads the poses first.</summary>
    private static string Query(World w, int kind, Vector3 at, Vector3 dir)
    {
        var p = w.Engine.Physics;
        switch (kind)
        {
            case 0:
                return p.CheckSphere(at, 1.2f) ? "touch" : "clear";
            case 1:
                var found = new List<Collider>();
                p.OverlapSphere(at, 2.5f, found);
                return string.Join(",", found.Select(c => c.Object.Name).Order());
            case 2:
                return p.Raycast(at, dir, out var hit, 30f)
                    ? $"{hit.Collider.Object.Name} {hit.Distance:R} {hit.Point} {hit.Normal}"
                    : "miss";
            default:
                p.SyncTransforms();
                return "";
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Queries_see_every_change_that_a_full_read_of_every_pose_sees(int seed)
    {
        var game = new World();
        var reference = new World();
        var r = new Random(seed);
        for (int step = 0; step < 1500; step++)
        {
            int kind = r.Next(10);
            int index = r.Next(game.Objects.Count);
            int other = r.Next(-1, game.Objects.Count);
            var v = RandomVector(r, 8f);
            float f = (float)r.NextDouble();
            bool flag = r.Next(2) == 0;
            long counted = game.Engine.TransformChanges;
            Change(game, kind, index, other, v, f, flag);
            Change(reference, kind, index, other, v, f, flag);
            // Reading a transform, or nothing at all, changes nothing: the query after it reads no pose again.
            if (kind == 5 || kind >= 8) Assert.Equal(counted, game.Engine.TransformChanges);

            int query = r.Next(4);
            var at = RandomVector(r, 8f);
            var dir = Vector3.Normalize(RandomVector(r, 1f) + new Vector3(0f, 0f, 0.01f));
            // The reference forgets every pose it read, so its query reads them all again.
            foreach (var c in reference.Colliders) c.InvalidatePose();
            long before = game.Engine.TransformChanges;
            Assert.Equal(Query(reference, query, at, dir), Query(game, query, at, dir));
            Assert.Equal(before, game.Engine.TransformChanges); // a query changes no transform

            for (int i = 0; i < game.Colliders.Count; i++)
            {
                Collider g = game.Colliders[i], x = reference.Colliders[i];
                Assert.Equal(x.World != null, g.World != null);
                if (g.World == null) continue;
                Assert.Equal(x.ShapePosition, g.ShapePosition);
                Assert.Equal(x.ShapeRotation, g.ShapeRotation);
                Assert.Equal(x.BoundsMin, g.BoundsMin);
                Assert.Equal(x.BoundsMax, g.BoundsMax);
                // The broad phase follows the collider too.
                var near = new List<Collider>();
                game.Engine.Physics.Candidates(g.BoundsMin, g.BoundsMax, near);
                Assert.Contains(g, near);
            }
        }
    }
}

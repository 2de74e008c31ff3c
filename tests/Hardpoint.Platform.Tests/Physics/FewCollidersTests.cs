using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Physics;

/// <summary>
/// Yes-or-no sphere and capsule checks on layers with few colliders look at those colliders one by one instead of
/// asking the tree. In a world of random moves, layer changes, colliders switched off and on and trigger flags
/// flipped, every check must answer exactly what the tree's answer is.
/// </summary>
public class FewCollidersTests
{
    // Layer 0 holds many colliders (always asked of the tree); the others one to three, as the player's does.
    private static readonly int[] Layers = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 2, 3, 3, 3, TestLayers.Player, TestLayers.Prop };

    private static Vector3 RandomVector(Random r, float range)
        => new((float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Checks_on_few_colliders_answer_what_the_tree_answers(int seed)
    {
        var r = new Random(seed);
        var e = NewEngine();
        Terrain(e, 4f, seed, 80f, 33);
        var colliders = new List<Collider>();
        for (int i = 0; i < Layers.Length; i++)
        {
            var pos = RandomVector(r, 20f) + new Vector3(0f, 6f, 0f);
            bool moving = i % 2 == 0;
            Collider c = (i % 3) switch
            {
                0 => Box(e, $"b{i}", pos, new Vector3(1f + i % 4, 0.5f + i % 3, 1.5f), Layers[i], isStatic: !moving, trigger: i % 5 == 4),
                1 => Sphere(e, $"s{i}", pos, 0.3f + 0.2f * (i % 4), Layers[i], isStatic: !moving, trigger: i % 7 == 3),
                _ => Mover(e, $"m{i}", pos, Layers[i]),
            };
            colliders.Add(c);
        }
        int[] masks =
        {
            1 << 1, 1 << 2, 1 << 3, 1 << TestLayers.Player, (1 << 2) | (1 << 3), (1 << TestLayers.Player) | (1 << TestLayers.Prop),
            1 << TestLayers.Ground, (1 << TestLayers.Ground) | (1 << 1), 1, LayerMask.AllLayers, 1 << 5,
        };
        var physics = e.Physics;
        int yes = 0, no = 0;
        long before = physics.FewListAnswers;
        for (int step = 0; step < 2500; step++)
        {
            var c = colliders[r.Next(colliders.Count)];
            var o = c.Object;
            switch (r.Next(10))
            {
                case 0:
                case 1:
                    o.Transform.Position = RandomVector(r, 20f) + new Vector3(0f, 5f, 0f);
                    break;
                case 2:
                    o.Transform.Rotation = Quaternion.Normalize(new Quaternion(RandomVector(r, 1f), 1f));
                    break;
                case 3:
                    // Small moves: bounds that only just touch a query's box.
                    o.Transform.Position += RandomVector(r, 0.05f);
                    break;
                case 4:
                    o.Layer = r.Next(3) == 0 ? 0 : Layers[r.Next(Layers.Length)];
                    break;
                case 5:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 6:
                    c.IsTrigger = !c.IsTrigger;
                    break;
                default:
                    break;
            }
            for (int q = 0; q < 3; q++)
            {
                int mask = masks[r.Next(masks.Length)];
                var triggers = (TriggerQueries)r.Next(3);
                var at = RandomVector(r, 22f) + new Vector3(0f, 4f, 0f);
                float radius = (float)(r.NextDouble() * (r.Next(4) == 0 ? 30.0 : 3.0));
                bool capsule = r.Next(2) == 0;
                var to = at + RandomVector(r, 4f);
                bool Ask() => capsule ? physics.CheckCapsule(at, to, radius, mask, triggers) : physics.CheckSphere(at, radius, mask, triggers);
                physics.ListsFewColliders = false;
                bool tree = Ask();
                physics.ListsFewColliders = true;
                bool listed = Ask();
                Assert.True(tree == listed, $"step {step}: {(capsule ? "capsule" : "sphere")} at {at} r {radius} mask {mask} {triggers}: tree {tree}, listed {listed}");
                if (tree) yes++; else no++;
            }
        }
        // The lists did answer many of the checks, and the checks went both ways.
        Assert.True(physics.FewListAnswers - before > 2000, $"only {physics.FewListAnswers - before} checks answered from the lists");
        Assert.True(yes > 300 && no > 300, $"{yes} yes, {no} no");
    }
}

/*
 * Moves thirty overlapping characters about and checks that the tree behind the physics queries
 * stores no pairs, yet still returns every one of them. Poses are synced after each round of
 * moves, so the tree takes in each new position.
 */
using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Physics;

/// <summary>The broad phase is a query structure only: moving colliders keep no overlapping pairs in it.</summary>
public class TreePairTests
{
    [Fact]
    public void Overlapping_colliders_moving_about_leave_the_trees_pair_set_empty_and_queries_find_them()
    {
        var e = NewEngine();
        var movers = new List<CharacterMover>();
        for (int i = 0; i < 30; i++) movers.Add(Mover(e, $"mover{i}", new Vector3(i * 0.3f, 0f, 0f)));
        e.Physics.SyncTransforms();
        for (int step = 0; step < 20; step++)
        {
            // Sine and cosine times 3 keep x and z within 3 of the origin, so the 10-unit query
            // box below must contain all thirty.
            for (int i = 0; i < movers.Count; i++)
                movers[i].Transform.Position = new Vector3(MathF.Sin(step + i) * 3f, 0f, MathF.Cos(step * 0.7f + i) * 3f);
            e.Physics.SyncTransforms();
        }
        Assert.Equal(0, e.Physics.Tree.HashSetInfo.Count);
        var found = new List<Collider>();
        e.Physics.Candidates(new Vector3(-10f), new Vector3(10f), found);
        Assert.Equal(30, found.Count);
    }
}

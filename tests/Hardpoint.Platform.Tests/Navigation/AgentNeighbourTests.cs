/*
 * Tests how agents find their neighbours and keep apart. A seeded theory moves agents about and
 * compares NearbyAgents with BruteForce, a plain scan of the agent list. A second test switches an
 * agent off and on between queries, and a third sends two columns through each other while it
 * tracks the smallest gap. Spawn supplies the agents, and each test runs one frame after spawning
 * before it queries or sends them.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Navigation;

public class AgentNeighbourTests
{
    private const float Dt = 1f / 60f;

    private static NavAgent Spawn(Engine e, Vector3 at, float radius = 0.5f)
    {
        var o = e.CreateObject("agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Radius = radius;
        return a;
    }

    /// <summary>Every agent within reach plus its radius, found by looking at all of them.</summary>
    private static HashSet<NavAgent> BruteForce(IReadOnlyList<NavAgent> all, NavAgent self, Vector3 at, float reach)
    {
        var set = new HashSet<NavAgent>();
        foreach (var a in all)
        {
            if (a == self) continue;
            var p = a.Transform.Position;
            float dx = p.X - at.X, dz = p.Z - at.Z;
            // Reach ends at the other agent's body, not its centre: with reach 1 and radius 0.5, a
            // centre 1.5 m away still counts. Height is left out of the distance.
            if (MathF.Sqrt(dx * dx + dz * dz) <= reach + a.Radius) set.Add(a);
        }
        return set;
    }

    [Theory]
    [InlineData(1, 300, 40f)]     // a crowd: many agents per cell
    [InlineData(2, 300, 4000f)]   // spread wide: many cells share a hash bucket
    [InlineData(3, 40, 8f)]
    public void Nearby_agents_include_every_agent_in_reach_once_and_never_the_asker(int seed, int count, float spread)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        // The fixed seed repeats the same positions and queries on each run, so a failing case can
        // be run again.
        var rng = new Random(seed);
        float R() => (float)(rng.NextDouble() * 2 - 1) * spread;
        var agents = new List<NavAgent>();
        // Radii differ from 0.3 to 1.3 m, so a search that assumed one common radius would miss
        // the larger agents.
        for (int i = 0; i < count; i++) agents.Add(Spawn(e, new Vector3(R(), 0f, R()), 0.3f + (float)rng.NextDouble()));
        e.RunFrame(Dt);
        var found = new List<NavAgent>();

        for (int round = 0; round < 4; round++)
        {
            // Teleports between frames, and small steps reported within the frame.
            for (int i = 0; i < count / 5; i++) agents[rng.Next(count)].Transform.Position = new Vector3(R(), 0f, R());
            e.RunFrame(Dt);
            for (int i = 0; i < count / 3; i++)
            {
                var a = agents[rng.Next(count)];
                var p = a.Transform.Position + new Vector3((float)rng.NextDouble() * 0.8f - 0.4f, 0f, (float)rng.NextDouble() * 0.8f - 0.4f);
                a.Transform.Position = p;
                // No frame runs between this step and the queries below, so the call has to bring
                // the search up to date by itself.
                e.Navigation.AgentMoved(a, p);
            }
            for (int q = 0; q < 50; q++)
            {
                var self = agents[rng.Next(count)];
                // Queries round agents and at points near the edges of the grid's cells.
                var at = q % 2 == 0 ? self.Transform.Position : new Vector3(MathF.Round(R() / 4f) * 4f, 0f, MathF.Round(R() / 4f) * 4f + 0.01f);
                float reach = 0.5f + (float)rng.NextDouble() * 3f;
                // The list is reused, and a leftover from the last query would spoil the checks
                // for duplicates and for the asker.
                found.Clear();
                e.Navigation.NearbyAgents(self, at, reach, found);

                Assert.DoesNotContain(self, found);
                Assert.Equal(found.Count, found.Distinct().Count());
                var expected = BruteForce(e.Navigation.Agents, self, at, reach);
                // Only missing agents fail the test. The search may also return agents beyond
                // reach, so a caller that needs the exact distance must measure it.
                Assert.Empty(expected.Except(found));
            }
        }
    }

    [Fact]
    public void A_disabled_agent_is_no_longer_a_neighbour_and_comes_back_when_enabled()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var a = Spawn(e, Vector3.Zero);
        var b = Spawn(e, new Vector3(0.6f, 0f, 0f));
        var c = Spawn(e, new Vector3(-0.6f, 0f, 0f));
        e.RunFrame(Dt);
        var found = new List<NavAgent>();

        // The query follows without a frame in between, so switching an agent off must take effect
        // at once; the same holds for switching it on below.
        b.Object.SetActive(false);
        e.Navigation.NearbyAgents(a, Vector3.Zero, 1f, found);
        Assert.Equal(new[] { c }, found);

        b.Object.SetActive(true);
        found.Clear();
        e.Navigation.NearbyAgents(a, Vector3.Zero, 1f, found);
        Assert.Equal(2, found.Count);
        Assert.Contains(b, found);
    }

    [Fact]
    public void A_crowd_walking_through_each_other_keeps_its_bodies_apart()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Navigation.Source = new FakeNavWorld();
        e.Navigation.Bake(FakeNavWorld.Settings(30f));
        // Two columns of twenty walk head-on through each other.
        var left = new List<NavAgent>();
        var right = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            left.Add(Spawn(e, new Vector3(-12f, 0f, i * 2f - 19f)));
            // The half metre offset from the left column means that no pair meets exactly head-on.
            // Within a column the centres are 2 m apart, which leaves 1 m between bodies of radius
            // 0.5.
            right.Add(Spawn(e, new Vector3(12f, 0f, i * 2f - 18.5f)));
        }
        e.RunFrame(Dt);
        foreach (var a in left) { a.Speed = 3f; a.SetDestination(a.Transform.Position + new Vector3(24f, 0f, 0f)); }
        foreach (var a in right) { a.Speed = 3f; a.SetDestination(a.Transform.Position - new Vector3(24f, 0f, 0f)); }

        float closest = float.MaxValue;
        var all = left.Concat(right).ToList();
        // Twenty seconds of frames for a walk of 24 m, which takes 8 s at 3 m/s when nothing is in
        // the way.
        for (int f = 0; f < 60 * 20; f++)
        {
            e.RunFrame(Dt);
            // The first half second is not measured. The columns start 24 m apart and cover about
            // 1.5 m each at most in that time, so no meeting is missed.
            if (f < 30) continue;
            for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(all[i].Transform.Position, all[j].Transform.Position));
        }

        // Bodies that just touch have centres 1 m apart, so an overlap of up to 0.3 m is accepted
        // in the press.
        Assert.True(closest > 0.7f, $"two bodies of radius 0.5 came within {closest} m");
        // Most of each column got past the other.
        Assert.True(left.Count(a => a.Transform.Position.X > 4f) >= 15, "the left column did not get through");
        // This column started at x = 12, so x below -4 lies well past the middle. Up to five of
        // the twenty may be held up.
        Assert.True(right.Count(a => a.Transform.Position.X < -4f) >= 15, "the right column did not get through");
    }
}

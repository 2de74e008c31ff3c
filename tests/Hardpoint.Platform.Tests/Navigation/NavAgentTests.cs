/*
 * Runs agents through whole engine frames and checks where they go, how fast they turn and when
 * they stop. NewEngine bakes a grid from a FakeNavWorld, and Spawn places an agent with known
 * speed, turning and stopping values. The walking tests run one frame, set a destination, then
 * step 1/60 s at a time while they read position, velocity or HasArrived. The last test bakes
 * nothing itself and relies on the first read of Grid.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Navigation;

public class NavAgentTests
{
    private const float Dt = 1f / 60f;

    private static Engine NewEngine(FakeNavWorld world, float half = 20f)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        // The source has to be set before the bake, which takes its ground and obstacles from it.
        e.Navigation.Source = world;
        e.Navigation.Bake(FakeNavWorld.Settings(half));
        return e;
    }

    private static NavAgent Spawn(Engine e, string name, Vector3 at, float yaw = 0f)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 180f;
        agent.StoppingDistance = 1f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_stopping_distance_turning_at_its_angular_speed()
    {
        // The wall lies across the straight line from start to target and ends at x = -10 and 10,
        // so the agent must go round one end.
        var e = NewEngine(new FakeNavWorld().Box(-10f, -0.5f, 10f, 0.5f));
        var agent = Spawn(e, "enemy", new Vector3(0f, 0f, -8f));
        var target = new Vector3(0f, 0f, 8f);
        e.RunFrame(Dt);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        var grid = e.Navigation.Grid!;
        float yaw = NavSteering.YawOf(agent.Transform.Forward);
        bool moved = false;
        // The frame limit ends the loop if the agent gets stuck. The way round is about 27 m, some
        // 7 s at 4 m/s, against the 20 s allowed.
        for (int i = 0; i < 60 * 20 && !agent.HasArrived; i++)
        {
            e.RunFrame(Dt);
            var p = agent.Transform.Position;
            Assert.True(grid.IsWalkable(grid.CellAt(p.X, p.Z)), $"frame {i}: {p} is on a blocked cell");
            float now = NavSteering.YawOf(agent.Transform.Forward);
            // At 180 degrees per second one frame may turn the agent by 3 degrees; the 0.01 allows
            // for rounding.
            Assert.True(MathF.Abs(NavSteering.DeltaAngle(yaw, now)) <= 180f * Dt + 0.01f, $"frame {i} turned {yaw} -> {now}");
            yaw = now;
            // Shows that the agent really walked, at more than 1 m/s in some frame; without it, an
            // agent that reported arrival at the start would skip the loop's checks.
            moved |= agent.Velocity.LengthSquared() > 1f;
        }

        Assert.True(agent.HasArrived);
        Assert.True(moved);
        // Compared to one decimal, so the agent may stand a few centimetres off its stopping
        // distance of 1 m.
        Assert.Equal(1f, Vector3.Distance(agent.Transform.Position, target), 1);
        // Velocity is read one frame later, so it need not be zero yet in the frame in which
        // HasArrived turns true.
        e.RunFrame(Dt);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_unreachable_destination_leaves_the_agent_at_the_closest_reachable_point()
    {
        // The wall runs past both edges of the 40 m grid, so there is no way round it.
        var e = NewEngine(new FakeNavWorld().Box(-1f, -30f, 1f, 30f));
        var agent = Spawn(e, "enemy", new Vector3(-10f, 0f, 0f));
        e.RunFrame(Dt);
        // With the 1 m that Spawn sets, the agent would stop short of the end of its path and the
        // distance below would not match.
        agent.StoppingDistance = 0f;

        agent.SetDestination(new Vector3(10f, 0f, 3.2f));
        for (int i = 0; i < 60 * 10 && !agent.HasArrived; i++) e.RunFrame(Dt);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.HasArrived);
        var p = agent.Transform.Position;
        // It stands on the reachable cell nearest to the target, beside the wall.
        var grid = e.Navigation.Grid!;
        // The search is held to the region the agent started in. Cells beyond the wall are nearer
        // to the target but cannot be reached.
        float best = NavGridTests.BruteForceNearest(grid, new Vector3(10f, 0f, 3.2f), grid.RegionOf(grid.CellAt(-10f, 0f)));
        Assert.Equal(best, NavGridTests.Horizontal(p, new Vector3(10f, 0f, 3.2f)), 2);
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_do_not_stand_inside_each_other()
    {
        var e = NewEngine(new FakeNavWorld());
        var a = Spawn(e, "a", new Vector3(-6f, 0f, 0f), 90f);
        // The 0.3 m sideways offset keeps the two from walking at each other on exactly the same
        // line.
        var b = Spawn(e, "b", new Vector3(6f, 0f, 0.3f), -90f);
        e.RunFrame(Dt);
        var target = new Vector3(0f, 0f, 0f);

        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            // Both destinations are set again before each frame, so avoidance must also hold while
            // paths are being renewed.
            a.SetDestination(target);
            b.SetDestination(target);
            e.RunFrame(Dt);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }

        // Touching bodies are 1 m apart; 0.15 m of overlap is accepted, which puts the limit at
        // 0.85 m.
        Assert.True(closest > 2f * 0.5f - 0.15f, $"bodies overlapped down to {closest}");
        // They cannot both stand on the point, so each only has to come within 2.5 m of it.
        Assert.True(Vector3.Distance(a.Transform.Position, target) < 2.5f);
        Assert.True(Vector3.Distance(b.Transform.Position, target) < 2.5f);
    }

    [Fact]
    public void Stopping_at_its_own_position_halts_a_walking_agent_at_once()
    {
        var e = NewEngine(new FakeNavWorld());
        var agent = Spawn(e, "enemy", new Vector3(-10f, 0f, 0f), 90f);
        e.RunFrame(Dt);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        // One second is enough to reach full speed: 4 m/s at 10 m/s² takes 0.4 s.
        for (int i = 0; i < 60; i++) e.RunFrame(Dt);
        Assert.True(agent.Velocity.LengthSquared() > 1f);

        agent.SetDestination(agent.Transform.Position);
        // Slowing from 4 m/s at 10 m/s² would take about 24 frames, so standing still after two
        // shows that the agent halts without braking.
        e.RunFrame(Dt);
        e.RunFrame(Dt);

        Assert.True(agent.HasArrived);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_loaded_scene_gets_its_grid_baked_on_first_use()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Navigation.Source = new FakeNavWorld().Box(-1f, -1f, 1f, 1f);
        e.Content.AddInline("scenes/s.yaml", "objects: []\n");
        e.Scenes.Register(new[] { "s" });
        e.Scenes.LoadSceneNow(0);

        // Nothing has called Bake here; reading the property does it.
        var grid = e.Navigation.Grid;

        Assert.NotNull(grid);
        // The scene gives no navigation settings, so this size comes from the defaults and changes
        // with them.
        Assert.Equal(400 * 400, grid.CellCount);
        Assert.False(grid.IsWalkable(grid.CellAt(0.5f, 0.5f)));
        Assert.True(e.Navigation.LastBakeMilliseconds > 0);
    }
}

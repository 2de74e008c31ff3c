/*
 * Plays the test mission with its real templates to check aiming and firing from end to end.
 * FireAtDepot places a depot, attaches a hit counter to the primary weapon's muzzle, fires for a
 * fixed number of frames and returns a Run with the totals and a line of state per frame. One test
 * compares health with hits, another compares two runs of the same seed, and the last works out
 * the aim point itself and checks weapons and crosshair against it.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class AimedFireTests
{
    private sealed record Run(int Hits, int Health, List<string> Trace);

    /// <summary>
    /// The test mission with the stored default loadout (minigun primary): a fuel depot 20 m ahead of the
    /// mech, two seconds of primary fire, then a pause for the rounds in flight.
    /// </summary>
    private static Run FireAtDepot(ulong seed)
    {
        var w = new TestWorld(seed: seed).LoadNamed("test_mission");
        w.Frames(10);
        var mech = w.Engine.FindWithTag("Player")!;
        var mc = mech.GetComponent<Mech_Controller>()!;
        var depot = w.Engine.Instantiate(w.Engine.Content.GetTemplate("enemies/target"),
            new Vector3(0f, 0f, 20f), Quaternion.Identity);
        var health = depot.GetComponent<Death_task>()!;
        var muzzle = mc.weapon_control[0]!.weapon_effect[0]!;
        // The counter tallies hits apart from the depot's own health, so the two results can be
        // checked against each other.
        var counter = muzzle.Object.AddComponent<ParticleHitCounter>();
        counter.target = depot;

        var trace = new List<string>();
        void Record(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                w.Frames(1);
                var p = mech.Transform.Position;
                // The R format writes the position floats so that they read back exactly, which
                // lets a comparison of strings catch even the smallest drift between runs.
                trace.Add($"{health.current_health} {counter.hits} {muzzle.ParticleCount} {p.X:R} {p.Y:R} {p.Z:R} {muzzle.Transform.Forward}");
            }
        }

        Record(5);
        mc.Primary_weapon();
        mc.Fire();
        Record(120);
        mc.Stop();
        // These 90 frames, 1.5 seconds, let rounds already in the air land before the totals are
        // read.
        Record(90);
        return new Run(counter.hits, health.current_health, trace);
    }

    [Fact]
    public void Primary_fire_at_a_depot_ahead_lowers_its_health_by_the_hits_counted()
    {
        var run = FireAtDepot(seed: 7);

        // Fifteen rounds a second for two seconds, nearly all of them landing.
        Assert.InRange(run.Hits, 20, 31);
        // Each hit takes 4 from the depot's 400, so 30 hits leave 280.
        Assert.Equal(400 - 4 * run.Hits, run.Health);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_frame_for_frame()
    {
        var a = FireAtDepot(seed: 11);
        var b = FireAtDepot(seed: 11);

        Assert.Equal(a.Trace.Count, b.Trace.Count);
        for (int i = 0; i < a.Trace.Count; i++) Assert.True(a.Trace[i] == b.Trace[i], $"frame {i}: {a.Trace[i]} / {b.Trace[i]}");
        Assert.Equal(a.Health, b.Health);
    }

    [Fact]
    public void The_mounted_weapons_and_the_crosshair_follow_the_aim_ray_onto_the_depot()
    {
        var w = new TestWorld().LoadNamed("test_mission");
        w.Frames(10);
        var mc = w.Engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        // Turned 8 degrees to the right, the ray meets the depot's front face off its centre.
        mc.player_behaviour!.wep_rot!.angley = 8f;
        w.Engine.Instantiate(w.Engine.Content.GetTemplate("enemies/target"), new Vector3(0f, 0f, 20f), Quaternion.Identity);
        w.Frames(2);

        var origin = w.Obj("aim_origin").Transform;
        // The depot's front face lies at z = 17.5, so the distance to it is divided by the forward
        // z to get the length along the slanted ray. From z = 0, 8 degrees gives 17.5 × tan 8°,
        // about 2.46 m sideways; an origin further ahead gives less.
        float along = (17.5f - origin.Position.Z) / origin.Forward.Z;
        var aim = origin.Position + origin.Forward * along;
        Assert.InRange(aim.X, 1f, 2.5f);
        foreach (var weapon in mc.weapon_control)
        {
            var t = weapon!.Transform;
            var want = Vector3.Normalize(aim - t.Position);
            Assert.True(Vector3.Dot(want, t.Forward) > 0.9999f, $"{t.Object.Name} forward {t.Forward}, wanted {want}");
        }
        var screen = w.Engine.FindWithTag("MainCamera")!.GetComponent<Camera>()!.WorldToScreenPoint(aim);
        var cross = w.Obj("crosshair").GetComponent<UiRect>()!.ScreenPosition;
        Assert.Equal(screen.X, cross.X, 0.5f);
        Assert.Equal(screen.Y, cross.Y, 0.5f);
    }
}

/*
 * Plays one scripted mission in a TestWorld and checks its outcome. Play drives a Pilot through
 * landing, walking, holding the zone and firing, and copies what it sees into a Run as it goes,
 * because later stages change the same live objects. The tests read only finished Runs: one checks
 * the values of a single run, the other compares two runs with the same seed. The stages must stay
 * in order, since each starts from the position and state the previous one left.
 */
using System.Globalization;
using System.Numerics;
using Hardpoint.Platform;
using Hardpoint.Game.Tests.Player;

namespace Hardpoint.Game.Tests.EndToEnd;

/// <summary>
/// A whole short mission played through the HUD: the stick and the look drag walk the mech over a rise
/// and down into the objective zone, it holds the zone, then turns to a fuel depot and fires the primary.
/// </summary>
public class WalkToObjectiveTests
{
    private sealed class Run
    {
        /// <summary>
        /// One line per call of the pilot's callback. Floats are written in the round-trip format,
        /// so even a tiny drift between two runs shows up as different text.
        /// </summary>
        public readonly List<string> Trace = new();
        /// <summary>
        /// Mech position paired with the terrain height under it, one entry per pass of the walking
        /// loop.
        /// </summary>
        public readonly List<(Vector3 Position, float Ground)> Walk = new();
        public float StartHeight;
        public bool Arrived;
        public bool CountdownShownInZone;
        public bool AimedAtDepot;
        public bool Objective1ActiveBeforeHold;
        public int ObjectiveNo;
        public string Popup = "";
        public bool PopupShown;
        public bool Objective1Active;
        public bool Objective2Active;
        public Transform? NavPoint;
        public string ScoreAfterZone = "";
        public int Hits;
        /// <summary>
        /// Hits times damage, summed emitter by emitter, so it stays right when emitters carry
        /// different damage.
        /// </summary>
        public int ExpectedDamage;
        public int DepotHealthBefore;
        public int DepotHealth;
        public bool Fired;
    }

    private static Run Play(ulong seed)
    {
        var run = new Run();
        var w = new TestWorld(seed: seed);
        w.Engine.Prefs.SetFloat("Sensitivity", 2f);
        w.LoadNamed("e2e_world");

        var terrain = w.Get<Terrain>("ground");
        var depot = w.Obj("depot");
        var depotHealth = depot.GetComponent<Death_task>()!;
        var zone = w.Obj("objective_1");
        var score = w.Get<Text>("score_board");
        // Declared before it is constructed because the callback reads this same variable. The
        // callback may run only after the assignment, since pilot is still null inside the
        // constructor call.
        Pilot? pilot = null;
        pilot = new Pilot(w, () =>
        {
            var p = pilot!.Mech.Transform.Position;
            run.Trace.Add(string.Create(CultureInfo.InvariantCulture,
                $"{p.X:R} {p.Y:R} {p.Z:R} {pilot.Mc.life!.Value:R} {depotHealth.current_health} {score.Value}"));
        });
        var mech = pilot.Mech;

        // Landing from the drop height.
        pilot.Seconds(1.5f);
        // Taken after the landing, so the climb is measured from the ground and not from the drop
        // height.
        run.StartHeight = mech.Transform.Position.Y;

        // Stick forward, thumb steering toward the zone's centre, until the mech stands near it.
        var target = zone.Transform.Position;
        pilot.PressLookField();
        pilot.Stick.SetKeyAxes(0f, 1f);
        // At most 1200 passes. If they run out, Arrived stays false and the test fails with its
        // message instead of looping forever.
        for (int i = 0; i < 20 * 60; i++)
        {
            pilot.DragToward(target, pitch: false);
            var p = mech.Transform.Position;
            run.Walk.Add((p, terrain.HeightAt(p.X, p.Z)));
            // Only the ground plane counts, so a height difference to the zone's centre cannot
            // delay arrival. Offsets of 1.2 and 1.5, for example, give about 1.92 and end the
            // walk.
            if (new Vector2(p.X - target.X, p.Z - target.Z).Length() < 2f)
            {
                run.Arrived = true;
                break;
            }
        }
        // The stick is centred first because the mech has to stay inside the zone for the hold
        // that follows.
        pilot.Stick.SetKeyAxes(0f, 0f);
        pilot.Release();
        run.CountdownShownInZone = w.Obj("countdown_slider").ActiveSelf;
        run.Objective1ActiveBeforeHold = zone.ActiveSelf;

        // Hold the zone past its three seconds.
        pilot.Seconds(3.5f);
        var gm = w.Get<Game_controller>("Game_controller");
        run.ObjectiveNo = gm.objective_no;
        var popup = gm.popup!;
        run.PopupShown = popup.ActiveSelf;
        run.Popup = popup.GetComponentInChildren<Text>()!.Value;
        // IsAlive is asked first, so a zone that was destroyed also counts as inactive.
        run.Objective1Active = zone.IsAlive && zone.ActiveSelf;
        var second = gm.objectives[1]!;
        run.Objective2Active = second.ActiveSelf;
        run.NavPoint = gm.nav;
        run.ScoreAfterZone = score.Value;

        // Turn to the depot, pick the primary and hold the fire button for two seconds.
        var counters = new List<(ParticleHitCounter Counter, int Damage)>();
        // The counters go on before the first shot so that no hit is missed. An emitter without a
        // Projectile_controller is entered with damage 0.
        var primary = pilot.Mc.weapon_control[0]!;
        foreach (var emitter in primary.weapon_effect)
        {
            // Empty slots are skipped here, but slot 0 has to be filled: it is read below to see
            // whether the weapon fires.
            if (emitter == null) continue;
            var c = emitter.Object.AddComponent<ParticleHitCounter>();
            c.target = depot;
            counters.Add((c, emitter.GetComponent<Projectile_controller>()?.damage ?? 0));
        }
        run.AimedAtDepot = pilot.AimAt(depot.Transform.Position + new Vector3(0f, 2f, 0f), 1f);
        run.DepotHealthBefore = depotHealth.current_health;
        pilot.Tap(pilot.Hud.PrimaryButton);
        var fire = Pilot.CenterOf(pilot.Hud.FireButton);
        pilot.Mouse(fire, true);
        // One step lets the press reach the weapon before the emitter is sampled.
        pilot.Step();
        run.Fired = primary.weapon_effect[0]!.IsPlaying;
        pilot.Seconds(2f);
        pilot.Mouse(fire, false);
        // Shots still in the air after the release get time to land before hits and health are
        // read.
        pilot.Seconds(1.5f);

        foreach (var (c, damage) in counters)
        {
            run.Hits += c.hits;
            run.ExpectedDamage += c.hits * damage;
        }
        run.DepotHealth = depotHealth.current_health;
        return run;
    }

    [Fact]
    public void Stick_and_drag_walk_the_mech_over_the_hills_into_the_zone_which_completes_and_the_primary_hits_the_depot()
    {
        var run = Play(seed: 5);

        // The walk: over a rise and down into the zone, always standing on the ground.
        Assert.True(run.Arrived, "the mech never reached the zone");
        float highest = float.NegativeInfinity, lowest = float.PositiveInfinity;
        foreach (var (p, ground) in run.Walk)
        {
            // The allowed band is uneven: over ground at 3.0 the mech may stand between 2.95 and
            // 3.6.
            Assert.True(p.Y >= ground - 0.05f, $"at {p} the mech is below the ground ({ground})");
            Assert.True(p.Y <= ground + 0.6f, $"at {p} the mech floats above the ground ({ground})");
            highest = MathF.Max(highest, p.Y);
            lowest = MathF.Min(lowest, p.Y);
        }
        float end = run.Walk[^1].Position.Y;
        // With a start height of 1, a peak of 3 passes as 2 units of climb, and the walk must then
        // end below 0.5 to pass the descent check.
        Assert.True(highest - run.StartHeight > 1.5f, $"climbed only from {run.StartHeight} to {highest}");
        Assert.True(highest - end > 2.5f, $"came down only from {highest} to {end}");

        // Inside the zone the countdown shows; after holding it the objective is done.
        Assert.True(run.Objective1ActiveBeforeHold);
        Assert.True(run.CountdownShownInZone);
        Assert.Equal(1, run.ObjectiveNo);
        Assert.True(run.PopupShown);
        Assert.Equal("Objective 1 completed", run.Popup);
        Assert.False(run.Objective1Active);
        Assert.True(run.Objective2Active);
        Assert.Equal("objective_2", run.NavPoint?.Object.Name);
        Assert.Equal("100", run.ScoreAfterZone);

        // The primary: fired through the HUD, each counted hit took its damage off the depot.
        Assert.True(run.AimedAtDepot);
        Assert.True(run.Fired);
        Assert.Equal(400, run.DepotHealthBefore);
        Assert.InRange(run.Hits, 20, 31);
        Assert.Equal(run.DepotHealthBefore - run.ExpectedDamage, run.DepotHealth);
        // Together with the check above this fixes the damage at 4 a hit: 25 hits must leave 400 -
        // 100 = 300.
        Assert.Equal(400 - 4 * run.Hits, run.DepotHealth);
    }

    [Fact]
    public void The_same_seed_plays_the_same_mission_frame_for_frame()
    {
        var a = Play(seed: 9);
        var b = Play(seed: 9);

        // Two runs that both failed early could match as well, so arrival and at least one hit are
        // required first.
        Assert.True(a.Arrived && b.Arrived);
        Assert.True(a.Hits > 0);
        // Equal lengths are checked first, so the loop below cannot index past the end of the
        // shorter trace.
        Assert.Equal(a.Trace.Count, b.Trace.Count);
        for (int i = 0; i < a.Trace.Count; i++) Assert.True(a.Trace[i] == b.Trace[i], $"frame {i}: {a.Trace[i]} / {b.Trace[i]}");
        Assert.Equal(a.Hits, b.Hits);
        Assert.Equal(a.DepotHealth, b.DepotHealth);
    }
}

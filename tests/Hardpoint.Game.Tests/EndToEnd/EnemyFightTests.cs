using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.EndToEnd;

/// <summary>
/// Fights played through the HUD: a light mech behind a wall patrols, sees the player, comes round the
/// wall and shoots; the player shoots it down and then the last objective's depot, which ends the mission.
/// And an ambush that destroys the player three times.
/// </summary>
public class EnemyFightTests
{
    private const float WallHalfWidth = 15f;
    private const float WallZ = 54f;

    private static TestWorld Start(string scene, ulong seed)
    {
        var w = new TestWorld(seed: seed);
        w.Engine.Prefs.SetFloat("Sensitivity", 2f);
        return w.LoadNamed(scene);
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Holds the fire button and keeps the aim on the point with the same finger until the condition holds.</summary>
    private static bool FireUntil(Pilot pilot, Func<Vector3> aim, Func<bool> done, float maxSeconds)
    {
        var fire = Pilot.CenterOf(pilot.Hud.FireButton);
        pilot.Mouse(fire, true);
        pilot.Step();
        int limit = (int)(maxSeconds / TestWorld.Step);
        bool ok = false;
        for (int i = 0; i < limit && !(ok = done()); i++) pilot.DragToward(aim(), pitch: true);
        pilot.Release();
        return ok;
    }

    [Fact]
    public void The_guard_comes_round_the_wall_and_hurts_the_player_who_shoots_it_down_and_then_finishes_the_mission()
    {
        var w = Start("e2e_fight", seed: 4);
        var guard = w.Obj("guard");
        var ai = guard.GetComponent<Enemy_ai_v2>()!;
        var guardHealth = guard.GetComponent<Death_task>()!;
        var gm = w.Get<Game_controller>("Game_controller");
        var score = w.Get<Text>("score_board");
        var enemyPath = new List<Vector3>();
        Pilot? pilot = null;
        pilot = new Pilot(w, () => { if (guard.ActiveSelf) enemyPath.Add(guard.Transform.Position); });
        var mech = pilot.Mech;
        var life = pilot.Mc.life!;
        var spawn = guard.Transform.Position;

        // Out of sight it patrols: after its six-second wait it heads for walk points on its own side.
        bool walkPoint = pilot.Until(() => ai.walkPointSet, 10f);
        pilot.Seconds(3f);
        Assert.True(walkPoint, "the guard never found a walk point");
        Assert.False(ai.playerInSightRange);
        Assert.True(Flat(guard.Transform.Position, spawn) > 0.3f, "the guard stood still while patrolling");
        Assert.True(guard.Transform.Position.Z > WallZ);
        Assert.Equal(1000f, life.Value);

        // The player walks up until the guard is in sight range, then stands.
        pilot.Stick.SetKeyAxes(0f, 1f);
        pilot.Until(() => Flat(mech.Transform.Position, guard.Transform.Position) < 45f, 5f);
        pilot.Stick.SetKeyAxes(0f, 0f);
        pilot.Seconds(0.5f);
        var stand = mech.Transform.Position;

        // It chases round the wall and stops in attack range.
        Assert.True(pilot.Until(() => ai.playerInAttackRange, 25f), "the guard never came within attack range");
        Assert.True(pilot.Until(() => ai.alreadyAttacked, 2f), "the guard never opened fire");
        var stoppedAt = guard.Transform.Position;
        pilot.Seconds(2f);
        Assert.True(Flat(guard.Transform.Position, stoppedAt) < 0.5f, "the guard kept walking in attack range");
        Assert.True(Flat(guard.Transform.Position, mech.Transform.Position) < ai.attackRange);
        Assert.True(guard.Transform.Position.Z < WallZ - 1f, "the guard is still behind the wall");
        for (int i = 1; i < enemyPath.Count; i++)
        {
            var a = enemyPath[i - 1];
            var b = enemyPath[i];
            Assert.False(MathF.Abs(b.X) < WallHalfWidth + 0.5f && MathF.Abs(b.Z - WallZ) < 1.5f,
                $"the guard walked through the wall at {b}");
            if ((a.Z - WallZ) * (b.Z - WallZ) <= 0f)
                Assert.True(MathF.Abs(b.X) > WallHalfWidth, $"the guard crossed the wall's line at {b}");
        }
        // Facing the player, and its rounds lower the health bar.
        var to = mech.Transform.Position - guard.Transform.Position;
        Assert.True(Rotations.Angle(new Vector3(guard.Transform.Forward.X, 0, guard.Transform.Forward.Z), new Vector3(to.X, 0, to.Z)) < 3f);
        Assert.True(pilot.Until(() => life.Value < 1000f, 8f), "no enemy round reached the player");
        Assert.True(pilot.Mc.canvas[0]!.ActiveSelf, "the HUD is not up");
        Assert.True(Flat(mech.Transform.Position, stand) < 0.5f);

        // The player answers with the primary, steering with the finger that holds the fire button.
        pilot.Tap(pilot.Hud.PrimaryButton);
        var centre = new Vector3(0f, 2.2f, 0f);
        bool killed = FireUntil(pilot, () => guard.Transform.Position + centre, () => guardHealth.current_health <= 0, 30f);
        Assert.True(killed, $"the guard still has {guardHealth.current_health} health");
        Assert.True(life.Value > 0f && life.Value < 1000f);
        Assert.Equal(0, pilot.Mc.dead_count);

        // The final blast appears at once; the guard goes a second later and its points are scored.
        Assert.NotNull(w.Engine.Find("blast"));
        Assert.True(guard.ActiveSelf);
        int killedAt = pilot.FrameCount;
        Assert.True(pilot.Until(() => !guard.ActiveSelf, 2f));
        float removedAfter = (pilot.FrameCount - killedAt) * TestWorld.Step;
        Assert.InRange(removedAfter, 0.9f, 1.1f);
        Assert.Equal("150", score.Value);

        // It was the first objective's counted target: the depot objective is up.
        Assert.Equal(1, gm.objective_no);
        Assert.Equal("Objective 1 completed", gm.popup!.GetComponentInChildren<Text>()!.Value);
        Assert.False(w.Engine.Find("kill_guard") != null);
        var depot = w.Obj("depot");
        var depotHealth = depot.GetComponent<Death_task>()!;
        Assert.Same(depot.Transform.Parent!.Object, gm.objectives[1]);
        Assert.Same(gm.objectives[1]!.Transform, gm.nav);

        // Destroying the last objective's target finishes the mission.
        Assert.True(pilot.AimAt(depot.Transform.Position + new Vector3(0f, 2f, 0f), 1f));
        Assert.True(FireUntil(pilot, () => depot.Transform.Position + new Vector3(0f, 2f, 0f), () => depotHealth.current_health <= 0, 15f));
        Assert.True(pilot.Until(() => pilot.Mc.canvas[4]!.ActiveSelf, 2f), "the mission-accomplished panel never showed");
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.False(pilot.Mc.canvas[0]!.ActiveSelf);
        Assert.Equal(2, gm.objective_no);
        Assert.Equal("350", score.Value);
        var prefs = w.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt("MISSION1"));
        Assert.Equal(350, prefs.GetInt("ShowScore"));
        Assert.Equal(350, prefs.GetInt("LV_score1"));
    }

    [Fact]
    public void Destroyed_three_times_in_an_ambush_the_player_is_offered_two_revives_and_then_the_mission_fails()
    {
        var w = Start("e2e_ambush", seed: 2);
        var pilot = new Pilot(w);
        var mc = pilot.Mc;
        var life = mc.life!;

        for (int death = 1; death <= 3; death++)
        {
            Assert.True(pilot.Until(() => mc.dead_count == death, 40f), $"the player was not destroyed a {death}. time");
            Assert.Equal(0f, w.Engine.Time.TimeScale);
            Assert.False(mc.canvas[0]!.ActiveSelf);
            if (death < 3)
            {
                Assert.True(mc.canvas[2]!.ActiveSelf);
                Assert.False(mc.canvas[3]!.ActiveSelf);
                // Paused: another second changes nothing until the revive button is tapped.
                float left = life.Value;
                pilot.Seconds(1f);
                Assert.Equal(left, life.Value);
                pilot.Tap(pilot.Hud.ReviveButton);
                Assert.False(mc.canvas[2]!.ActiveSelf);
                Assert.True(mc.canvas[0]!.ActiveSelf);
                Assert.Equal(1f, w.Engine.Time.TimeScale);
                Assert.Equal(1000f, life.Value);
            }
        }

        Assert.True(mc.canvas[3]!.ActiveSelf);
        Assert.False(mc.canvas[2]!.ActiveSelf);
        Assert.False(mc.canvas[4]!.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(0, w.Engine.Prefs.GetInt("MISSION1"));
    }
}

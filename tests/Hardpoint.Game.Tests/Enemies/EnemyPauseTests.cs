/*
 * Checks the delayed calls that Enemy_ai_v2 leaves in the scheduler as well as what can be seen
 * from outside. One test stops time while a patrol is piling up searches, the other deactivates an
 * enemy in the middle of its attack. Both then resume and expect the enemy to carry on.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Enemies;

/// <summary>Enemies while the game is paused (time scale 0) and once they are removed.</summary>
public class EnemyPauseTests
{
    [Fact]
    public void A_patrolling_enemy_adds_no_searches_while_the_game_is_paused()
    {
        var f = new EnemyFixture(playerAt: new Vector3(0f, 0f, 100f));
        f.Enemy.Transform.Position = new Vector3(10f, 0f, 10f);
        f.Freeze(false, false);
        var scheduler = f.World.Engine.Scheduler;
        f.World.Seconds(2f);
        int searches = scheduler.PendingFor(f.Ai, "SearchWalkPoint");
        int pending = scheduler.PendingCount;
        // One search per patrol frame, none yet due, makes about 120 after two seconds at 60
        // frames a second.
        Assert.InRange(searches, 100, 130);

        f.World.Engine.Time.TimeScale = 0f;
        f.World.Frames(3000);
        // Scheduling on paused frames would add some 3000 entries; one at most is accepted.
        Assert.InRange(scheduler.PendingFor(f.Ai, "SearchWalkPoint"), searches, searches + 1);
        Assert.InRange(scheduler.PendingCount, pending, pending + 1);

        // Play again: the waiting searches come due and new ones are scheduled frame by frame.
        f.World.Engine.Time.TimeScale = 1f;
        // With the two seconds before the pause this makes 6.1 s, just past the six-second delay.
        f.World.Seconds(4.1f);
        var drawn = f.Ai.walkPoint;
        Assert.NotEqual(Vector3.Zero, drawn);
        f.World.Frames(1);
        Assert.NotEqual(drawn, f.Ai.walkPoint);
    }

    [Fact]
    public void A_removed_enemy_stops_its_attack_cycle()
    {
        var f = new EnemyFixture("t1: 3\nt2: 4");
        f.Freeze(true, true);
        f.World.Frames(1);
        Assert.Equal(1, f.Bursts);

        f.Enemy.SetActive(false);
        f.World.Seconds(30f);

        var scheduler = f.World.Engine.Scheduler;
        Assert.Equal(0, scheduler.PendingFor(f.Ai, "AttackPlayer"));
        Assert.Equal(0, scheduler.PendingFor(f.Ai, "ResetAttack"));
        Assert.Equal(1, f.Bursts);
        Assert.False(f.AnyFiring);

        // Back in the scene, it fights again.
        f.Enemy.SetActive(true);
        f.World.Seconds(0.5f);
        Assert.Equal(2, f.Bursts);
    }
}

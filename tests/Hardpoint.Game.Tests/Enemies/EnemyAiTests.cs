/*
 * Pins down how Enemy_ai_v2 chooses between standing, patrolling, chasing and attacking, and how
 * its bursts, fire holds and death are timed. The tests build an EnemyFixture, in many cases fix
 * the range flags with Freeze so that distance plays no part, step simulated time, and read flags,
 * angles and weapon sounds. Many checks come in pairs just before and just after an expected
 * event, so a changed delay in the AI means moving these windows too.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Enemies;

public class EnemyAiTests
{
    [Theory]
    [InlineData(false, false, false, false)] // patrol
    [InlineData(true, false, true, false)]   // chase
    [InlineData(true, true, false, true)]    // attack
    [InlineData(false, true, false, false)]  // attack range wider than sight: stands
    public void The_range_flags_choose_the_behaviour(bool sight, bool attack, bool chases, bool fires)
    {
        var f = new EnemyFixture(playerAt: new Vector3(6f, 0f, 8f));
        f.Freeze(sight, attack);
        // The enemy starts with its back to the player, 180 degrees off. An angle under 0.5 at the
        // end proves that it turned, and one above 170 that it did not.
        f.Enemy.Transform.Rotation = Rotations.LookRotation(new Vector3(-6f, 0f, -8f));

        f.World.Seconds(0.5f);

        var agent = f.Enemy.GetComponent<NavAgent>()!;
        Assert.Equal(chases, agent.Destination == f.Player.Transform.Position);
        Assert.Equal(fires, f.AnyFiring);
        Assert.Equal(fires ? 1 : 0, f.Bursts);
        if (fires)
        {
            // The enemy stands at the origin, so being told to stop where it is gives a zero
            // destination.
            Assert.Equal(Vector3.Zero, agent.Destination);
            Assert.True(f.AngleToPlayer() < 0.5f);
            Assert.True(f.Head.look);
            Assert.Equal("target_aim", f.Head.target?.Name);
        }
        else
        {
            Assert.True(f.AngleToPlayer() > 170f);
        }
    }

    /// <summary>
    /// With man set only the first weapon fires, and low_level then changes nothing. With low_level
    /// alone the draw is between the first two weapons, otherwise among all three.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f / 3, 1f / 3, 1f / 3)]
    [InlineData(false, true, 0.5f, 0.5f, 0f)]
    [InlineData(true, false, 1f, 0f, 0f)]
    [InlineData(true, true, 1f, 0f, 0f)]
    public void Bursts_share_out_over_the_weapons(bool man, bool lowLevel, float share1, float share2, float share3)
    {
        // The spread of a share over 3000 draws is at most about 0.009, so the tolerance of 0.04
        // is more than four times that. The fixed seed makes the outcome repeatable.
        const int bursts = 3000;
        var f = new EnemyFixture($"man: {(man ? "true" : "false")}\nlow_level: {(lowLevel ? "true" : "false")}", seed: 7);
        f.World.Frames(1);

        for (int i = 0; i < bursts; i++)
        {
            // Called directly with no frames in between, which keeps the weapon draw apart from
            // the attack cycle and its timers.
            f.Ai.Spawn_vfx();
            f.Ai.Stop_fire();
        }

        float[] expected = { share1, share2, share3 };
        for (int w = 0; w < 3; w++)
        {
            float share = f.Sounds[w].PlayCount / (float)bursts;
            Assert.InRange(share, expected[w] - 0.04f, expected[w] + 0.04f);
            // The tolerance alone would accept up to 4 percent for a weapon that must not fire, so
            // that case is checked for exactly zero plays.
            if (expected[w] == 0f) Assert.Equal(0, f.Sounds[w].PlayCount);
            Assert.False(f.Sounds[w].IsPlaying);
        }
        Assert.Equal(bursts, f.Bursts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_single_weapon_enemy_starts_and_stops_weapon01_whatever_weapon_holds(int held)
    {
        var f = new EnemyFixture("man: true");
        f.World.Frames(1);
        // The other two sounds are started by hand, so a stop sent to the weapon held, when that
        // is 1 or 2, would be noticed as silence.
        f.Sounds[1].Play();
        f.Sounds[2].Play();
        f.Ai.weapon = held;

        f.Ai.Spawn_vfx();
        Assert.Equal(held, f.Ai.weapon);
        Assert.True(f.Sounds[0].IsPlaying);
        f.Ai.Stop_fire();

        Assert.False(f.Sounds[0].IsPlaying);
        Assert.True(f.Sounds[1].IsPlaying);
        Assert.True(f.Sounds[2].IsPlaying);
    }

    /// <summary>
    /// One offset serves both X and Z, which puts the points on a diagonal: from (10, 1, -4) an
    /// offset of 3 gives (13, 1, -1). The limit of 5 is the fixture's walkPointRange.
    /// </summary>
    [Fact]
    public void Walk_points_lie_on_the_diagonal_through_the_enemy_within_range()
    {
        var f = new EnemyFixture();
        f.Enemy.Transform.Position = new Vector3(10f, 1f, -4f);
        f.World.Frames(1);
        float smallest = float.MaxValue, largest = float.MinValue;

        for (int i = 0; i < 500; i++)
        {
            f.Ai.SearchWalkPoint();
            var d = f.Ai.walkPoint - f.Enemy.Transform.Position;
            Assert.Equal(d.X, d.Z, 4);
            Assert.Equal(0f, d.Y);
            Assert.InRange(d.X, -5f, 5f);
            smallest = MathF.Min(smallest, d.X);
            largest = MathF.Max(largest, d.X);
        }
        // Offsets beyond 4 on both sides show that the draws spread over nearly the whole range.
        Assert.True(smallest < -4f && largest > 4f);
    }

    /// <summary>
    /// Each patrol frame puts a search six seconds ahead. Nothing is drawn at 5.95 s, the first
    /// point is there by 6.05 s, and from then on one search falls due per frame.
    /// </summary>
    [Fact]
    public void A_patrolling_enemy_waits_six_seconds_before_its_first_walk_point_then_draws_one_every_frame()
    {
        var f = new EnemyFixture(playerAt: new Vector3(0f, 0f, 100f));
        f.Enemy.Transform.Position = new Vector3(10f, 0f, 10f);
        f.Freeze(false, false);

        f.World.Seconds(5.95f);
        Assert.Equal(Vector3.Zero, f.Ai.walkPoint);

        f.World.Seconds(0.1f);
        var first = f.Ai.walkPoint;
        Assert.NotEqual(Vector3.Zero, first);
        f.World.Frames(1);
        Assert.NotEqual(first, f.Ai.walkPoint);
        // No ground under the points: none is taken.
        Assert.False(f.Ai.walkPointSet);
    }

    [Fact]
    public void A_walk_point_within_two_units_is_dropped_on_patrol_frames_only()
    {
        var f = new EnemyFixture(playerAt: new Vector3(0f, 0f, 100f));
        f.Freeze(true, false);
        // About 1.41 units from the enemy at the origin, so inside the limit of two. The point
        // outlasts half a second of chasing and goes on the first patrol frame.
        f.Ai.walkPoint = new Vector3(1f, 0f, 1f);
        f.Ai.walkPointSet = true;

        f.World.Seconds(0.5f);
        Assert.True(f.Ai.walkPointSet);

        f.Ai.playerInSightRange = false;
        f.World.Frames(1);
        Assert.False(f.Ai.walkPointSet);
    }

    /// <summary>
    /// An attack call is still outstanding when the flags are cleared and arrives about two seconds
    /// after the reset. Nothing has changed at 1.9 s; by 2.1 s the enemy has stopped and turned,
    /// and has begun one more burst unless stop_fire is set.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_late_attack_call_after_the_player_left_still_stops_turns_and_may_fire(bool holdFire, int lateBursts)
    {
        var f = new EnemyFixture("t1: 3\nt2: 4", playerAt: new Vector3(0f, 0f, 10f));
        f.Freeze(true, true);
        f.World.Frames(1);
        Assert.Equal(1, f.Bursts);

        // Run to the burst's reset; the player leaves on that very frame, before the next burst could start.
        int guard = 0;
        while (f.Ai.alreadyAttacked && guard++ < 400) f.World.Frames(1);
        // The wait gives up after about 400 frames, so this check tells a real reset from one that
        // never came.
        Assert.False(f.Ai.alreadyAttacked);
        Assert.False(f.AnyFiring);
        f.Freeze(false, false);
        f.Ai.stop_fire = holdFire;
        // Moves the player 90 degrees to the side, so an enemy that has not turned reads far above
        // 45.
        f.Player.Transform.Position = new Vector3(-30f, 0f, 0f);
        // A destination away from the enemy, so that the last check can show the late call
        // replacing it with the enemy's own position.
        f.Enemy.GetComponent<NavAgent>()!.SetDestination(new Vector3(5f, 0f, 5f));

        f.World.Seconds(1.9f);
        Assert.Equal(1, f.Bursts);
        Assert.True(f.AngleToPlayer() > 45f);

        f.World.Seconds(0.2f);
        Assert.Equal(1 + lateBursts, f.Bursts);
        Assert.True(f.AngleToPlayer() < 0.5f);
        Assert.Equal(f.Enemy.Transform.Position, f.Enemy.GetComponent<NavAgent>()!.Destination);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fire_is_held_for_five_seconds_after_a_shield_raise_or_a_hold_order(bool byShield)
    {
        var f = new EnemyFixture("t1: 1\nt2: 2", extraObjects: "");
        f.Enemy.AddComponent<Death_task>();
        var death = f.Enemy.GetComponent<Death_task>()!;
        // A hit of 1 cannot kill at this health, so only the shield timer acts.
        death.health = 1000;
        var shield = f.World.Engine.CreateObject("enemy_shield", f.Enemy);
        shield.SetActive(false);
        death.shield = shield;
        f.Freeze(true, true);
        f.World.Frames(1);

        // In both rows the hold starts 4 s into the run. The order row has already waited that
        // long, while the shield row still has to, so holdAt adds it. Measured from the start of
        // the hold, the checks fall at 1.05, 4.85 and 5.15 s.
        float holdAt;
        if (byShield)
        {
            death.Take_Damage(1);
            holdAt = 4f;
        }
        else
        {
            f.World.Seconds(4f);
            f.Ai.Stop_Fire();
            holdAt = 0f;
        }
        f.World.Seconds(holdAt + 1.05f);
        Assert.True(f.Ai.stop_fire);
        // The burst running at the raise has ended by now; no new one starts while fire is held.
        int held = f.Bursts;
        Assert.False(f.AnyFiring);
        f.World.Seconds(3.8f);
        Assert.Equal(held, f.Bursts);
        Assert.True(f.AngleToPlayer() < 0.5f);

        f.World.Seconds(0.3f);
        Assert.False(f.Ai.stop_fire);
        // A new burst begins within 0.15 s of the hold's end, without any further order.
        Assert.Equal(held + 1, f.Bursts);
    }

    [Fact]
    public void After_Die_a_running_burst_still_ends_on_time_and_nothing_else_happens()
    {
        var f = new EnemyFixture("t1: 4\nt2: 5");
        f.Freeze(true, true);
        f.World.Frames(1);
        Assert.True(f.AnyFiring);
        Assert.True(f.Head.look);

        f.Ai.Die();
        // The player goes 90 degrees to the side after the death, so an enemy that still tracked
        // it would fail the angle check below.
        f.Player.Transform.Position = new Vector3(20f, 0f, 0f);
        f.World.Seconds(3.9f);
        Assert.True(f.AnyFiring);

        f.World.Seconds(0.2f);
        Assert.False(f.AnyFiring);
        Assert.False(f.Head.look);
        Assert.True(f.AngleToPlayer() > 45f);

        f.World.Seconds(4f);
        Assert.Equal(1, f.Bursts);
        // A reset after death does nothing: the enemy stays marked as having attacked.
        Assert.True(f.Ai.alreadyAttacked);
    }
}

/*
 * Instantiates enemy, turret and blast templates from the game's content in a world with no scene
 * objects, then checks the values they carry and some timed behaviour. Most tests read components
 * straight after the spawn, without running a frame. The blast and shield tests advance the
 * world's clock and look just before and just after the moment of change. Each test builds its own
 * world through Empty and Spawn, so no state passes between them.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Enemies;

public class EnemyTemplateTests
{
    private static SceneObject Spawn(TestWorld w, string template) =>
        w.Engine.Instantiate(w.Engine.Content.GetTemplate(template), new Vector3(0, 0, 0), Quaternion.Identity);

    /// <summary>
    /// An empty object list still loads a scene, so the template spawned next is the only object a
    /// test puts into it.
    /// </summary>
    private static TestWorld Empty()
    {
        var w = new TestWorld();
        w.LoadInline("objects: []");
        return w;
    }

    [Theory]
    [InlineData("enemies/enemy_mech", false, false, 3)]
    [InlineData("enemies/enemy_mech_low", false, true, 2)]
    [InlineData("enemies/soldier", true, false, 1)]
    public void Mobile_enemies_carry_every_weapon_their_bursts_can_choose(string template, bool man, bool lowLevel, int weapons)
    {
        var w = Empty();
        var enemy = Spawn(w, template);
        var ai = enemy.GetComponent<Enemy_ai_v2>()!;

        Assert.Equal(man, ai.man);
        Assert.Equal(lowLevel, ai.low_level);
        Assert.Equal(Layers.Number("Enemy"), enemy.Layer);
        Assert.NotNull(ai.agent);
        Assert.NotNull(ai.enemy_Anim);
        Assert.True(ai.whatIsPlayer.Contains(Layers.Number("Player")));
        Assert.True(ai.attackRange < ai.sightRange);
        // Weapon slots must be filled from the first without gaps, and the rest must be null: with
        // weapons = 2, slots 0 and 1 are set and slot 2 is not.
        var list = new[] { ai.weapon01, ai.weapon02, ai.weapon03 };
        for (int i = 0; i < 3; i++) Assert.Equal(i < weapons, list[i] != null);
        Assert.NotEmpty(ai.lookobject);
        Assert.All(ai.lookobject, l => Assert.NotNull(l));
    }

    [Theory]
    [InlineData("enemies/enemy_mech")]
    [InlineData("enemies/enemy_mech_low")]
    [InlineData("enemies/soldier")]
    [InlineData("enemies/laser_turret")]
    [InlineData("enemies/laser_turret_twin")]
    public void Enemy_shots_hit_the_player_and_the_world_but_not_enemies_and_reach_their_range(string template)
    {
        var w = Empty();
        var enemy = Spawn(w, template);
        var emitters = new List<ParticleEmitter>();
        // Inactive children are included because an emitter may be switched off at spawn, and its
        // settings must still be checked.
        enemy.GetComponentsInChildren(emitters, includeInactive: true);
        // Mobile enemies give their range on the root's Enemy_ai_v2. Turrets lack that component,
        // so the null falls through to attack_dist on the LASER found in the hierarchy.
        float reach = enemy.GetComponent<Enemy_ai_v2>()?.attackRange ?? enemy.GetComponentInChildren<LASER>()!.attack_dist;

        Assert.NotEmpty(emitters);
        foreach (var e in emitters)
        {
            var pc = e.GetComponent<Projectile_controller>();
            Assert.NotNull(pc);
            Assert.True(pc!.damage > 0);
            Assert.True(e.Collides);
            Assert.True(e.CollisionLayers.Contains(Layers.Number("Player")));
            Assert.False(e.CollisionLayers.Contains(Layers.Number("Enemy")));
            // Speed times lifetime is the distance a shot covers before it expires. If it were
            // shorter than the range, the enemy would open fire at a player its shots cannot
            // reach.
            Assert.True(e.Speed * e.Lifetime >= reach, $"{e.Object.Path} reaches {e.Speed * e.Lifetime} m of {reach}");
        }
    }

    [Theory]
    [InlineData("enemies/enemy_mech", 600, 300, false, false, 2)]
    [InlineData("enemies/enemy_mech_low", 300, 150, false, false, 2)]
    [InlineData("enemies/soldier", 60, 50, true, false, 0)]
    [InlineData("enemies/target", 400, 200, false, true, 2)]
    [InlineData("enemies/laser_turret", 500, 250, false, false, 1)]
    [InlineData("enemies/laser_turret_twin", 700, 350, false, false, 1)]
    public void Health_points_and_blasts(string template, int health, int points, bool human, bool objective, int blasts)
    {
        var w = Empty();
        var death = Spawn(w, template).GetComponent<Death_task>()!;
        Assert.Equal(health, death.health);
        Assert.Equal(points, death.points);
        Assert.Equal(human, death.human);
        Assert.Equal(objective, death.objective);
        Assert.False(death.player);
        Assert.Equal(blasts, death.final_blast.Length);
    }

    [Theory]
    [InlineData("enemies/laser_turret", false)]
    [InlineData("enemies/laser_turret_twin", true)]
    public void Turrets_have_a_beam_both_slots_and_a_second_beam_only_when_twin(string template, bool second)
    {
        var w = Empty();
        var laser = Spawn(w, template).GetComponentInChildren<LASER>()!;
        Assert.NotNull(laser.firing);
        Assert.Equal(second, laser.firing_2 != null);
        Assert.NotNull(laser.slot1);
        Assert.NotNull(laser.slot2);
        Assert.True(laser.next_attack_time > 0f && laser.speed > 0f);
    }

    [Theory]
    [InlineData("effects/blast", 2f)]
    [InlineData("effects/blast_smoke", 3.5f)]
    public void Blasts_remove_themselves(string template, float seconds)
    {
        var w = Empty();
        var blast = Spawn(w, template);
        // For a two-second blast the checks fall at 1.9 s and 2.1 s, so removal that is early or
        // late by more than 0.1 s fails.
        w.Seconds(seconds - 0.1f);
        Assert.False(blast.IsDestroyed);
        w.Seconds(0.2f);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void A_raised_enemy_shield_lowers_itself_after_five_seconds()
    {
        var w = Empty();
        var enemy = Spawn(w, "enemies/enemy_mech");
        var death = enemy.GetComponent<Death_task>()!;
        var shield = enemy.Find("shield")!;
        // The shield's state is read after one frame, so that start-up code has had its chance to
        // run.
        w.Frames(1);
        Assert.False(shield.ActiveSelf);

        death.Take_Damage(1);
        // Times count from the hit: the shield is up at 4.05 s and 8.95 s and down at 9.15 s. Five
        // seconds of shield therefore means it went up about 4 s after the damage, not at once.
        w.Seconds(4.05f);
        Assert.True(shield.ActiveSelf);
        w.Seconds(4.9f);
        Assert.True(shield.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(shield.ActiveSelf);
    }
}

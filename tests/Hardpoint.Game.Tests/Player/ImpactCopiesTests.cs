using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

/// <summary>Weapons and fighters have the effects they make kept ready, built when they join, not in the fight.</summary>
public class ImpactCopiesTests
{
    [Fact]
    public void A_weapon_keeps_ready_what_it_fires_while_one_impact_lives_and_a_fighter_its_blasts()
    {
        var world = new TestWorld().LoadInline("objects: []\n");
        var engine = world.Engine;
        var rifle = engine.Content.GetTemplate("enemies/enemy_rifle");
        var impact = engine.Content.GetTemplate("effects/impact_bullet");
        Assert.True(impact.Recycle);
        Assert.True(impact.TryGetRootField<Effect_lifetime, float>("seconds", out float seconds));
        Assert.Equal(0.6f, seconds);

        // 5 rounds a second while an impact lives 0.6 s: 3 alive at once, and one more.
        var first = engine.Instantiate(rifle, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, engine.PooledCopies);
        var second = engine.Instantiate(rifle, Vector3.One, Quaternion.Identity);
        Assert.Equal(8, engine.PooledCopies);

        // A weapon that goes gives its share back; the copies stay, so the next one builds nothing.
        engine.Destroy(first);
        world.Frames(2);
        engine.Instantiate(rifle, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(8, engine.PooledCopies);
        Assert.False(second.IsDestroyed);

        // Impacts handed out come from those kept.
        for (int i = 0; i < 8; i++) engine.Instantiate(impact, new Vector3(i, 0, 0), Quaternion.Identity);
        Assert.Equal(0, engine.PooledCopies);
    }

    [Fact]
    public void A_fighter_keeps_one_of_each_of_its_final_blasts_ready_and_a_human_none()
    {
        var world = new TestWorld().LoadInline("""
            objects:
              - name: drone
                components:
                  - type: Death_task
                    health: 10
                    final_blast: [effects/mech_blast, effects/mech_blast_smoke]
              - name: pilot
                components:
                  - type: Death_task
                    health: 10
                    human: true
                    final_blast: [effects/mech_blast]
            """);
        var engine = world.Engine;
        Assert.Equal(2, engine.PooledCopies);

        // Its death hands out the kept blasts.
        engine.Find("drone")!.GetComponent<Death_task>()!.Take_Damage(10);
        Assert.Equal(0, engine.PooledCopies);
    }

    [Fact]
    public void A_fighter_and_its_weapon_switched_off_at_load_have_their_copies_built_at_load_and_give_them_back_unused()
    {
        var world = new TestWorld().LoadInline("""
            objects:
              - name: group
                active: false
                children:
                  - name: drone
                    components:
                      - type: Death_task
                        health: 10
                        final_blast: [effects/mech_blast, effects/mech_blast_smoke]
                  - { template: enemies/enemy_rifle, name: gun }
            """);
        var engine = world.Engine;
        // Two blasts and the rifle's four impacts, built as the scene loads: switching the group on builds none.
        Assert.Equal(6, engine.PooledCopies);
        var group = engine.Objects.First(o => o.Name == "group");
        group.SetActive(true);
        world.Frames(2);
        Assert.Equal(6, engine.PooledCopies);

        // Destroyed without ever being switched on (by the next load), a fighter gives its reservation back all
        // the same: loading a scene of one such fighter again and again keeps two blasts ready, not more each time.
        const string oneOff = """
            objects:
              - name: group
                active: false
                children:
                  - name: drone
                    components:
                      - type: Death_task
                        health: 10
                        final_blast: [effects/mech_blast, effects/mech_blast_smoke]
            """;
        for (int load = 0; load < 3; load++)
        {
            world.LoadInline(oneOff, "again");
            Assert.Equal(2, engine.PooledCopies);
        }
    }
}

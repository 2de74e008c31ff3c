using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

/// <summary>The real mech and enemy templates: an enemy mech 25 m ahead of the player's mech, in attack range.</summary>
public class EnemyFireTests
{
    private const string Scene = """
        settings:
          NavBoundsMin: [-60, -60]
          NavBoundsMax: [60, 60]
        objects:
          - name: ground
            layer: Ground
            static: true
            components:
              - { type: BoxCollider, Center: [0, -0.5, 0], Size: [120, 1, 120] }
          - template: mechs/leon
            name: leon
            position: [0, 0, 0]
          - template: enemies/enemy_mech
            name: enemy
            position: [0, 0, 25]
            rotation: [0, 180, 0]
        """;

    private static (TestWorld World, Mech_Controller Mc, Slider Life) Build(ulong seed = 3)
    {
        var w = new TestWorld(seed: seed).LoadInline(Scene);
        var mc = w.Get<Mech_Controller>("leon");
        return (w, mc, mc.life!);
    }

    [Fact]
    public void An_enemy_in_attack_range_fires_bursts_whose_rounds_lower_the_players_health_bar()
    {
        var (w, mc, life) = Build();
        var ai = w.Get<Enemy_ai_v2>("enemy");
        Assert.Equal(1000f, life.Value);

        w.Seconds(8f);

        Assert.True(ai.playerInAttackRange);
        Assert.True(ai.alreadyAttacked);
        float lost = 1000f - life.Value;
        Assert.True(lost > 0f, "no round reached the player");
        // Every point of damage came in through the player's damage component, in whole rounds.
        Assert.Equal(1000 - (int)lost, w.Get<Death_task>("leon").current_health);
        Assert.False(mc.canvas[Mech_Controller.Revive_panel]!.ActiveSelf);
    }

    [Fact]
    public void The_raised_shield_stops_the_enemy_rounds_until_it_lowers_itself()
    {
        // The same fight without the shield has lost health by then.
        var (bare, _, bareLife) = Build();
        bare.Seconds(4.9f);
        Assert.True(bareLife.Value < 1000f);

        var (w, mc, life) = Build();
        mc.Enable_shield();
        w.Seconds(4.9f);
        Assert.True(w.Engine.Find("shield") != null, "the shield lowered early");
        Assert.Equal(1000f, life.Value);

        // Five seconds after it went up the shield is down and the rounds get through again.
        w.Seconds(8f);
        Assert.False(mc.shield!.ActiveSelf);
        Assert.True(life.Value < 1000f);
    }
}

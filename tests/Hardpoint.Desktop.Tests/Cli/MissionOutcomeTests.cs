/*
 * Plays scene 1 on a headless engine and harms, refills and harms the player's mech again.
 * MissionOutcome.Decided is called after each change, so one call sees each drop or rise by
 * itself; the total is then read from DamageTaken and from the text of Describe.
 */
using Hardpoint.Desktop.Cli;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Cli;

/// <summary>The outcome line counts what the life bar lost, not what revives gave back.</summary>
public sealed class MissionOutcomeTests
{
    [Fact]
    public void Damage_taken_adds_up_the_life_bar_drops_across_a_refill()
    {
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Prefs.SetFloat(Pref_keys.Sensitivity, 2f);
        engine.Scenes.LoadSceneNow(1);
        var host = new HeadlessHost(engine);
        var outcome = new MissionOutcome(engine);
        host.RunFrame();
        outcome.Decided();
        var mech = engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        int full = mech.full_health;

        mech.Health_damage(120);
        outcome.Decided();
        mech.SetMaxHealth();
        outcome.Decided();
        mech.Health_damage(30);
        outcome.Decided();

        // With more than 150 life the mech outlives both hits, so the 150 is 120 + 30 with the
        // refill between them neither added nor taken off.
        Assert.True(full > 150);
        Assert.Equal(150, outcome.DamageTaken);
        Assert.Equal(0, outcome.Destructions);
        Assert.EndsWith("damage taken 150; destroyed 0 times", outcome.Describe());
    }
}

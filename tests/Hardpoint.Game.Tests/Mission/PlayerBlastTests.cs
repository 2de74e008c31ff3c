using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Mission;

/// <summary>The destroyed player mech goes up in the enemies' final blast, which plays on under the panels.</summary>
public class PlayerBlastTests
{
    [Fact]
    public void A_destroyed_mech_blows_up_behind_the_revive_panel_and_a_revive_brings_it_back()
    {
        var m = new MissionWorld();
        m.Frames(5);
        var body = m.Mech.Find("body")!;
        var legs = m.Mech.Find("legs")!;
        var at = m.Mech.Transform.Position;

        m.Mc.Health_damage(100000);
        Assert.Equal(0f, m.TimeScale);
        Assert.True(m.PanelShown(Mech_Controller.Revive_panel));
        Assert.False(body.ActiveSelf);
        Assert.False(legs.ActiveSelf);

        m.Frames(2);
        var blast = m.Engine.FindAll<ParticleEmitter>().Where(e => e.UnscaledTime && System.Numerics.Vector3.Distance(e.Transform.Position, at) < 4f).ToList();
        Assert.NotEmpty(blast);
        int early = blast.Sum(e => e.ParticleCount);
        Assert.True(early > 0, "the blast has not burst while the game is paused");
        // It burns out in real time though game time stands still.
        m.Frames(120);
        Assert.Equal(0f, m.TimeScale);
        Assert.True(blast.Sum(e => e.ParticleCount) < early);

        m.Mc.Resume_game();
        m.Frames(1);
        Assert.True(body.ActiveSelf);
        Assert.True(legs.ActiveSelf);
        Assert.Equal(1f, m.TimeScale);
    }
}

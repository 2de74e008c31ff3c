/*
 * Plays a mission in which the mech gets no movement input: the only input is a tap on the revive
 * button whenever its panel is open. Frames run until the mission-failed panel shows or the limit
 * is reached, and the assertions then check deaths, panels, time scale and the stored mission key.
 */
using System.Numerics;
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Levels;

/// <summary>A player who lands in a mission and never moves, revives twice through the panel and then loses.</summary>
public class StandingStillTests
{
    [Theory]
    [MemberData(nameof(MissionContractTests.Missions), MemberType = typeof(MissionContractTests))]
    public void Standing_still_under_fire_loses_the_mission_after_the_third_destruction(int scene)
    {
        var w = new TestWorld();
        w.Load(scene);
        var mech = w.Engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        var revive = mech.canvas[Mech_Controller.Revive_panel]!;
        var failed = mech.canvas[Mech_Controller.Failed_panel]!;
        var button = revive.Transform.Find("revive")!.Object.GetComponent<UiRect>()!;
        var landed = mech.Transform.Position;
        int revivesSeen = 0;
        bool fingerDown = false;

        // At 60 frames a second this allows 20 minutes, 72,000 frames. The limit turns a fight
        // that never ends into a failed assertion instead of a hang.
        for (int frame = 0; frame < 60 * 60 * 20 && !failed.ActiveInHierarchy; frame++)
        {
            var input = w.Engine.Input;
            // The release comes before any new press, so a touch lasts one frame and a panel still
            // open is tapped again the frame after.
            if (fingerDown) { input.RemoveTouch(0); fingerDown = false; }
            else if (revive.ActiveInHierarchy)
            {
                // The player taps REVIVE: a press this frame, the release the next.
                Assert.Equal(0f, w.Engine.Time.TimeScale);
                input.SetTouch(0, button.ScreenRect.Center);
                fingerDown = true;
                // Copies the death count instead of adding one, so repeated taps for the same
                // destruction count once.
                if (revivesSeen < mech.dead_count) revivesSeen = mech.dead_count;
            }
            w.Frames(1);
        }

        Assert.True(failed.ActiveInHierarchy, "the mission-failed panel never showed");
        Assert.Equal(3, mech.dead_count);
        // The first two destructions open the revive panel; the third leads to the failed panel
        // without another tap.
        Assert.Equal(2, revivesSeen);
        Assert.False(revive.ActiveInHierarchy);
        Assert.False(mech.canvas[Mech_Controller.Hud_panel]!.ActiveInHierarchy);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(0, w.Engine.Prefs.GetInt("MISSION" + scene));
        // It stood where it landed all along.
        Assert.True(Vector2.Distance(new Vector2(landed.X, landed.Z), new Vector2(mech.Transform.Position.X, mech.Transform.Position.Z)) < 1f);
    }
}

/*
 * Places the player's mech in the first zone of the mission that MissionWorld loads, and reads the
 * controller's progress, score and bar before and after the zone's time is up.
 */
using System.Numerics;
using Hardpoint.Game.Tests.Mission;

namespace Hardpoint.Game.Tests.Objectives;

public class TestMissionObjectiveTests
{
    [Fact]
    public void Holding_the_mech_in_the_first_zone_completes_it_and_opens_the_second()
    {
        var w = new MissionWorld();
        w.Frames(2);
        var zone = w.World.Obj("objective_1");
        w.Mech.Transform.Position = zone.Transform.Position + new Vector3(0, 0.1f, 0);
        w.Seconds(1f);
        Assert.True(w.Gm.countdown!.ActiveSelf);
        Assert.Equal(0, w.Gm.objective_no);

        // 3.5 seconds in all: past the zone's three but short of the bar's five, so the bar still
        // shows.
        w.Seconds(2.5f);
        Assert.Equal(1, w.Gm.objective_no);
        Assert.Null(w.Engine.Find("objective_1"));
        Assert.NotNull(w.Engine.Find("objective_2"));
        Assert.Equal("100", w.Gm.score_board!.Value);
        Assert.True(w.Gm.countdown.ActiveSelf, "the bar runs on after the zone is done");
    }
}

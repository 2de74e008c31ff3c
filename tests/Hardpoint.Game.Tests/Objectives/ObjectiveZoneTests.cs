/*
 * Checks how Ob_trigger zones turn a visitor's presence into objective progress, score and a saved
 * mission. Most tests load two zones through MissionFixture, move a kinematic visitor by writing
 * its position, and read the outcome from Game_controller, Prefs and scene lookups. The zones in
 * TwoZones need three seconds of presence in total, whereas a zone with mission_complete ends the
 * mission on entry. Where entering matters, the visitor starts at Away and a few frames run before
 * it moves in.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Objectives;

public class ObjectiveZoneTests
{
    /// <summary>
    /// Far outside both zones, whose boxes reach only 2 units from their centres.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0.5f, -100);

    /// <summary>
    /// The second zone starts inactive and is switched on when the first completes. The differing
    /// points show which zone paid out: 100 for the first, 40 for the second.
    /// </summary>
    private const string TwoZones = """
              - name: zone_a
                position: [0, 0, 0]
                components:
                  - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
                  - { type: Ob_trigger, points: 100 }
              - name: zone_b
                active: false
                position: [20, 0, 0]
                components:
                  - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
                  - { type: Ob_trigger, points: 40 }
            """;

    [Fact]
    public void Presence_adds_up_over_several_visits_and_completes_once()
    {
        var w = MissionFixture.Load(TwoZones, "zone_a, zone_b");
        var gc = w.Get<Game_controller>("Game_controller");
        var zone = w.Get<Ob_trigger>("zone_a");
        var visitor = MissionFixture.Visitor(w, "crate", Away);
        w.Frames(2);

        // Two visits of 1.2 seconds use 2.4 of the 3 seconds and leave about 0.6, so leaving must
        // pause the timer and not reset it.
        for (int visit = 0; visit < 2; visit++)
        {
            visitor.Transform.Position = new Vector3(0, 0.5f, 0);
            w.Seconds(1.2f);
            visitor.Transform.Position = Away;
            w.Seconds(0.5f);
        }
        Assert.Equal(0, gc.objective_no);
        Assert.InRange(zone.timer, 0.4f, 0.8f);
        Assert.False(w.Engine.Find("countdown_slider") != null, "leaving hides the countdown");

        visitor.Transform.Position = new Vector3(0, 0.5f, 0);
        // One second outlasts the 0.6 or so that is left, although no single visit lasts three
        // seconds.
        w.Seconds(1.0f);
        Assert.Equal(1, gc.objective_no);
        Assert.Null(w.Engine.Find("zone_a"));
        Assert.NotNull(w.Engine.Find("zone_b"));
        Assert.Equal(100, gc.high_score);
        Assert.Equal("100", w.Get<Text>("score_board").Value);
    }

    [Fact]
    public void Entering_shows_the_countdown_and_leaving_hides_it()
    {
        var w = MissionFixture.Load(TwoZones, "zone_a, zone_b");
        var visitor = MissionFixture.Visitor(w, "crate", Away);
        w.Frames(2);
        // The bar has to be hidden beforehand, or finding it after entry would prove nothing.
        Assert.Null(w.Engine.Find("countdown_slider"));

        visitor.Transform.Position = new Vector3(0, 0.5f, 0);
        w.Seconds(0.5f);
        Assert.NotNull(w.Engine.Find("countdown_slider"));

        visitor.Transform.Position = Away;
        w.Seconds(0.2f);
        Assert.Null(w.Engine.Find("countdown_slider"));
    }

    [Fact]
    public void The_zone_completes_at_three_seconds_while_the_bar_runs_on_to_five()
    {
        var w = MissionFixture.Load(TwoZones, "zone_a, zone_b");
        var gc = w.Get<Game_controller>("Game_controller");
        var visitor = MissionFixture.Visitor(w, "crate", Away);
        w.Frames(2);
        visitor.Transform.Position = new Vector3(0, 0.5f, 0);
        w.Seconds(3.2f);
        Assert.Equal(1, gc.objective_no);
        var bar = gc.countdown!;
        Assert.True(bar.ActiveSelf, "completing the zone does not hide the bar");
        // The bar started at 5 on entry, so after 3.2 seconds about 1.8 is left.
        Assert.InRange(bar.GetComponent<Slider>()!.Value, 1.5f, 2f);

        // This brings the total to 5.2 seconds, past the bar's 5, so it hides itself and resets.
        w.Seconds(2f);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(5f, bar.GetComponent<Countdown_slider>()!.time);
    }

    [Fact]
    public void Two_colliders_inside_advance_the_objective_once()
    {
        var w = MissionFixture.Load(TwoZones, "zone_a, zone_b");
        var gc = w.Get<Game_controller>("Game_controller");
        // Both visitors stand inside the 4 unit box from the start. Completing once per collider
        // would push objective_no to 2 and skip zone_b.
        MissionFixture.Visitor(w, "crate1", new Vector3(-1, 0.5f, 0));
        MissionFixture.Visitor(w, "crate2", new Vector3(1, 0.5f, 0));
        w.Seconds(4f);
        Assert.Equal(1, gc.objective_no);
        Assert.NotNull(w.Engine.Find("zone_b"));
        Assert.Equal(100, gc.high_score);
    }

    [Fact]
    public void A_zone_of_a_later_objective_does_not_count_until_its_objective_is_current()
    {
        var w = MissionFixture.Load(TwoZones, "zone_a, zone_b");
        var gc = w.Get<Game_controller>("Game_controller");
        MissionFixture.Visitor(w, "crate", new Vector3(20, 0.5f, 0));
        // Five seconds is longer than the zone needs, so the count stays 0 only because zone_b is
        // still inactive.
        w.Seconds(5f);
        Assert.Equal(0, gc.objective_no);

        // Exit moves past zone_a without a visit, which activates zone_b around a visitor already
        // standing there. The 3.5 seconds then cover its three, and completing the last objective
        // saves the mission.
        gc.Exit();
        w.Seconds(3.5f);
        Assert.Equal(2, gc.objective_no);
        Assert.Equal(1, w.Engine.Prefs.GetInt("MISSION1"));
    }

    [Fact]
    public void A_finish_zone_switched_on_under_the_visitor_in_a_long_frame_still_ends_the_mission()
    {
        var w = MissionFixture.Load("""
              - name: zone_a
                components:
                  - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
                  - { type: Ob_trigger, timer: 0.5 }
              - name: finish
                tag: Finish
                active: false
                components:
                  - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
                  - { type: Ob_trigger, mission_complete: true }
            """, "zone_a, finish");
        // Neither zone sets a position, so they overlap and the visitor is already inside finish
        // when it is switched on. zone_a needs 0.5 seconds, about five of the long frames; the
        // limit of 20 ends the loop if the mission never finishes.
        MissionFixture.Visitor(w, "crate", new Vector3(0, 0.5f, 0));
        // Long frames run several physics steps, so the finish zone is entered in the frame it appears.
        for (int i = 0; i < 20 && w.Engine.Prefs.GetInt("MISSION1") == 0; i++) w.Engine.RunFrame(0.1f);
        // The count stays at 1 because finish ends the mission without advancing the objective
        // itself.
        Assert.Equal(1, w.Get<Game_controller>("Game_controller").objective_no);
        Assert.Equal(1, w.Engine.Prefs.GetInt("MISSION1"));
    }

    [Fact]
    public void The_finish_zone_ends_the_mission_on_entry_without_its_own_points()
    {
        var w = MissionFixture.Load("""
              - name: finish
                tag: Finish
                components:
                  - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
                  - { type: Ob_trigger, mission_complete: true, points: 500 }
            """, "finish");
        var gc = w.Get<Game_controller>("Game_controller");
        var visitor = MissionFixture.Visitor(w, "crate", Away);
        w.Frames(2);
        // Points earned before entry give the saved score a known value: 70 if the zone's own 500
        // are left out, 570 if they were added.
        gc.Increase_score(70);

        visitor.Transform.Position = new Vector3(0, 0.5f, 0);
        w.Frames(3);
        Assert.Equal(1, w.Engine.Prefs.GetInt("MISSION1"));
        Assert.Equal(70, w.Engine.Prefs.GetInt("ShowScore"));
        Assert.Equal(70, w.Engine.Prefs.GetInt("LV_score1"));
    }
}

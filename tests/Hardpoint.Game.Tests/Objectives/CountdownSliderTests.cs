/*
 * Checks Countdown_slider in its two modes: running down the HUD bar, and popup mode, which hides
 * a separate object. The bar tests reach the object through Game_controller's countdown and switch
 * it with SetActive, while the popup test builds its own scene. Time runs down with scaled game
 * time, and deactivating the object resets it, to 5 for the bar and to 3 in popup mode.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Objectives;

public class CountdownSliderTests
{
    [Fact]
    public void Each_showing_of_the_objective_bar_runs_down_from_five_and_hides_at_zero()
    {
        var w = MissionFixture.Load("", "");
        w.Frames(1);
        var gc = w.Get<Game_controller>("Game_controller");
        var bar = gc.countdown!;
        var countdown = bar.GetComponent<Countdown_slider>()!;
        var slider = bar.GetComponent<Slider>()!;
        Assert.False(bar.ActiveSelf);
        Assert.Equal(5f, countdown.time);

        // The second pass shows that hiding at zero re-armed the bar for another full run.
        for (int showing = 0; showing < 2; showing++)
        {
            bar.SetActive(true);
            w.Frames(1);
            Assert.InRange(slider.Value, 4.9f, 5f);
            w.Seconds(2f);
            Assert.InRange(slider.Value, 2.9f, 3.0f);
            // With the 2 seconds above this makes 5.1, just past the full 5.
            w.Seconds(3.1f);
            Assert.False(bar.ActiveSelf);
            Assert.Equal(5f, countdown.time);
        }
    }

    [Fact]
    public void Hiding_the_bar_early_resets_it_and_stopped_time_holds_it()
    {
        var w = MissionFixture.Load("", "");
        w.Frames(1);
        var bar = w.Get<Game_controller>("Game_controller").countdown!;
        var countdown = bar.GetComponent<Countdown_slider>()!;
        bar.SetActive(true);
        w.Seconds(1f);
        // At a time scale of 0 the next two seconds add no game time, so the value must match
        // exactly.
        w.Engine.Time.TimeScale = 0f;
        float held = countdown.time;
        w.Seconds(2f);
        Assert.Equal(held, countdown.time);
        Assert.True(bar.ActiveSelf);
        w.Engine.Time.TimeScale = 1f;

        bar.SetActive(false);
        Assert.Equal(5f, countdown.time);
    }

    [Fact]
    public void Popup_mode_hides_its_target_when_the_time_is_up_and_rearms_at_three()
    {
        var w = new TestWorld().LoadInline("""
            objects:
              - name: banner
              - name: timer
                components: [{ type: Countdown_slider, popup: true, time: 1.5, pop: banner }]
            """);
        var countdown = w.Get<Countdown_slider>("timer");
        w.Seconds(1.4f);
        Assert.NotNull(w.Engine.Find("banner"));
        // The timer object has no Slider, so popup mode has to work with this left null.
        Assert.Null(countdown.slider);
        // 1.4 + 0.2 = 1.6 seconds, past the 1.5 set in the scene.
        w.Seconds(0.2f);
        Assert.Null(w.Engine.Find("banner"));
        Assert.True(countdown.Object.ActiveSelf, "popup mode keeps its own object");

        countdown.Object.SetActive(false);
        // The reset value is 3 and not the configured 1.5, so a later run lasts longer than the
        // first.
        Assert.Equal(3f, countdown.time);
    }
}

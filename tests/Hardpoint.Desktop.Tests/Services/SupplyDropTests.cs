/*
 * Plays the rewarded break from the mech's destruction to its end, once watched through and once
 * skipped in three ways. Mission builds a silent engine with a three-second break, loads scene 1
 * and offers taps, keys and time as whole frames. Each test destroys the mech, taps the revive
 * button to bring up the card, then checks the card, the time scale, the mech and the ad manager's
 * log lines. Nothing advances unless a test runs frames, so the timings are exact to about a
 * frame.
 */
using Hardpoint.Desktop.Services;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Services;

/// <summary>The desktop's supply-drop break over a destroyed mech, driven by pointer and keys as a player would.</summary>
public class SupplyDropTests
{
    private const float Step = 1f / 60f;

    private sealed class Mission
    {
        /// <summary>
        /// The ad network and the ad manager are in place before the scene loads, and a few frames
        /// run before the player is looked up.
        /// </summary>
        public Mission()
        {
            var options = GameSetup.Options(null, 5);
            options.LogOutput = null;
            Engine = GameSetup.CreateEngine(options);
            Network = new DesktopAdNetwork(Engine) { BreakSeconds = 3f };
            Engine.Services.Ads = Network;
            Engine.Prefs.SetFloat(Pref_keys.Sensitivity, Pref_keys.Menu_sensitivity);
            GameSetup.AddAdManager(Engine);
            Engine.Scenes.LoadSceneNow(1);
            Frames(3);
            Mc = Engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        }

        public Engine Engine { get; }
        public DesktopAdNetwork Network { get; }
        public Mech_Controller Mc { get; }
        public SceneObject RevivePanel => Mc.canvas[Mech_Controller.Revive_panel]!;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Engine.RunFrame(Step);
        }

        /// <summary>
        /// Rounds up so that at least the asked time passes: 0.51 s is 30.6 steps and runs 31
        /// frames.
        /// </summary>
        public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Step));

        /// <summary>
        /// Press and release each get a frame of their own; set and removed within one frame, the
        /// touch would never be seen by the game.
        /// </summary>
        public void Tap(System.Numerics.Vector2 at)
        {
            Engine.Input.SetTouch(0, at);
            Frames(1);
            Engine.Input.RemoveTouch(0);
            Frames(1);
        }

        /// <summary>
        /// Down for one frame and up for one, for the same reason as a tap.
        /// </summary>
        public void Key(Key key)
        {
            Engine.Input.SetKey(key, true);
            Frames(1);
            Engine.Input.SetKey(key, false);
            Frames(1);
        }

        public System.Numerics.Vector2 Centre(SceneObject o) => o.GetComponent<UiRect>()!.ScreenRect.Center;

        /// <summary>Destroyed, then the revive panel's button tapped: the break comes up.</summary>
        public SupplyDropCard DieAndWatch()
        {
            Mc.Health_damage(100000);
            Frames(1);
            Tap(Centre(RevivePanel.Find("revive")!));
            return Network.Showing ?? throw new InvalidOperationException("no break came up");
        }

        /// <summary>Still destroyed: the revive panel's button tapped again.</summary>
        public SupplyDropCard WatchAgain()
        {
            Tap(Centre(RevivePanel.Find("revive")!));
            return Network.Showing ?? throw new InvalidOperationException("no break came up");
        }
    }

    [Fact]
    public void Watched_to_its_end_the_break_revives_through_the_reward_and_then_closes()
    {
        var m = new Mission();
        var card = m.DieAndWatch();
        Assert.Equal(1, m.Engine.Services.CardsShowing);
        Assert.Equal(0f, m.Engine.Time.TimeScale);

        // The card must count in real time, since the time scale is 0. After 1.2 of 3 seconds, 1.8
        // remain, shown rounded up as 2, and the bar stands near 1.2 / 3 = 0.4.
        m.Seconds(1.2f);
        Assert.Equal("Revive in 2 s", card.Object.Find("countdown")!.GetComponent<Text>()!.Value);
        float filled = card.Object.Find("bar")!.GetComponent<Image>()!.Fill;
        Assert.InRange(filled, 0.3f, 0.5f);
        // The card covers the revive panel: a tap on its main-menu button does not reach it.
        m.Tap(m.Centre(m.RevivePanel.Find("main_menu")!));
        // Still in the mission scene and still destroyed: the tap neither left for the menu nor
        // ended the break.
        Assert.Equal(1, m.Engine.Scenes.ActiveIndex);
        Assert.True(m.Mc.isdone);

        // Together with the 1.2 seconds above this makes 3.2, past the end of the break.
        m.Seconds(2f);
        Assert.True(card.Object.IsDestroyed);
        Assert.Equal(0, m.Engine.Services.CardsShowing);
        Assert.Equal(m.Mc.full_health, (int)m.Mc.life!.Value);
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.True(m.Mc.canvas[Mech_Controller.Hud_panel]!.ActiveSelf);
        var lines = m.Engine.Log.Lines.Where(l => l.StartsWith("HandleRewarded", StringComparison.Ordinal)).ToList();
        // The order is part of the check: the reward has to be reported before the closing.
        Assert.Equal(new[] { "HandleRewardedAdRewarded event received for 1 revive", "HandleRewardedAdClosed event received" }, lines);
        Assert.True(Ad_Manager.instance!.rewardedAd!.IsLoaded);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("skip button")]
    [InlineData("enter on skip")]
    public void A_skipped_break_closes_without_a_revive_and_a_new_ad_is_ready(string how)
    {
        var m = new Mission();
        var card = m.DieAndWatch();
        // Kept from before the skip, so the later comparison can show that the ad was replaced and
        // not merely reloaded.
        var ad = Ad_Manager.instance!.rewardedAd;
        m.Seconds(0.5f);
        // Enter is pressed without choosing a button first, so the skip button has to be the one
        // it acts on.
        if (how == "escape") m.Key(Key.Escape);
        else if (how == "enter on skip") m.Key(Key.Enter);
        else m.Tap(m.Centre(card.Object.Find("skip")!));

        Assert.True(card.IsClosed);
        // Longer than the whole break, so a reward still running after the skip would show up
        // here.
        m.Seconds(4f);
        Assert.True(m.Mc.isdone);
        // Time stays stopped because the mech is still destroyed and the revive panel is waiting.
        Assert.Equal(0f, m.Engine.Time.TimeScale);
        Assert.True(m.RevivePanel.ActiveSelf);
        Assert.DoesNotContain(m.Engine.Log.Lines, l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        Assert.Contains("HandleRewardedAdClosed event received", m.Engine.Log.Lines);
        Assert.NotSame(ad, Ad_Manager.instance!.rewardedAd);
        Assert.True(Ad_Manager.instance!.rewardedAd!.IsLoaded);

        // The next try can be watched through.
        var again = m.WatchAgain();
        // Past the three-second break; isdone turning false shows that this second ad did give the
        // revive.
        m.Seconds(3.5f);
        Assert.True(again.IsClosed);
        Assert.False(m.Mc.isdone);
    }
}

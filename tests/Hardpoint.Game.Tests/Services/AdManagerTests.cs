/*
 * Follows a rewarded ad from loading to the revival of a destroyed mech, with a scripted network
 * in place of a real one. A test destroys the mech, taps the revive button, then has the network
 * report a reward, a close or both, and runs a frame so that the manager can act on them. The
 * manager is one shared instance that outlives scene changes, so several tests also check that it
 * stays the only one and follows the current mission's controller.
 */
using System.Text.RegularExpressions;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Services;

public class AdManagerTests
{
    /// <summary>The test mission with a scripted network and the advertising manager a menu would leave.</summary>
    private static (TestWorld World, ScriptedAdNetwork Network) Mission()
    {
        var w = new TestWorld();
        // The network has to exist before the mission loads, because the manager calls it as soon
        // as it starts.
        var network = new ScriptedAdNetwork(w.Engine);
        w.LoadNamed("test_mission");
        w.Frames(2);
        return (w, network);
    }

    private static Mech_Controller Mech(TestWorld w) => w.Engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;

    /// <summary>A tap on the revive panel's button: pressed one frame, lifted the next.</summary>
    private static void TapRevive(TestWorld w, Mech_Controller mc)
    {
        var button = mc.canvas[Mech_Controller.Revive_panel]!.Find("revive")!.GetComponent<UiRect>()!;
        w.Engine.Input.SetTouch(0, button.ScreenRect.Center);
        w.Frames(1);
        w.Engine.Input.RemoveTouch(0);
        w.Frames(1);
    }

    [Fact]
    public void On_start_it_sets_the_network_up_then_creates_and_loads_a_rewarded_ad_for_its_unit()
    {
        var (w, network) = Mission();
        var ads = Ad_Manager.instance!;
        // Order matters here: the network is initialized before an ad is created, and the ad
        // exists before it is loaded.
        Assert.Equal(new[] { "initialize", "create " + Ad_Manager.Rewarded_ad_unit, "load" }, network.Calls);
        Assert.Matches(new Regex(@"^hp-app-pub-\d{16}/\d{10}$"), Ad_Manager.Rewarded_ad_unit);
        Assert.Same(network.Ads[0], ads.rewardedAd);
        Assert.True(ads.rewardedAd!.IsLoaded);
        Assert.Same(w.Get<Game_controller>("Game_controller"), ads.game_ctrl);
        // Loading another scene clears the mission's objects; the manager must survive it.
        w.Engine.Scenes.LoadSceneNow(0);
        Assert.True(ads.Object.IsAlive);
    }

    [Fact]
    public void A_watched_ad_revives_through_Get_reward_and_the_close_then_loads_a_fresh_ad()
    {
        var (w, network) = Mission();
        var mc = Mech(w);
        // 5000 is far above the 1000 health of the mech in this mission, so one call destroys it.
        mc.Health_damage(5000);
        Assert.True(mc.canvas[Mech_Controller.Revive_panel]!.ActiveSelf);
        var first = network.Ads[0];

        TapRevive(w, mc);
        Assert.Same(first, network.Showing);
        Assert.Equal(0f, w.Engine.Time.TimeScale);

        network.Reward();
        network.Close();
        // The network's callbacks only record what happened. Life stays at 0 until the next frame,
        // when the manager applies the reward.
        Assert.Equal(0f, mc.life!.Value);
        w.Frames(1);

        Assert.Equal(1000f, mc.life.Value);
        Assert.False(mc.isdone);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(mc.canvas[Mech_Controller.Hud_panel]!.ActiveSelf);
        Assert.False(mc.canvas[Mech_Controller.Revive_panel]!.ActiveSelf);
        var lines = w.Engine.Log.Lines;
        Assert.Equal(new[] { "HandleRewardedAdRewarded event received for 1 revive", "HandleRewardedAdClosed event received" }, lines.TakeLast(2));

        Assert.True(first.Released);
        // The used ad is released and replaced in the same frame, but the new one needs another
        // frame to finish loading.
        Assert.Equal(2, network.Ads.Count);
        Assert.Same(network.Ads[1], Ad_Manager.instance!.rewardedAd);
        w.Frames(1);
        Assert.True(network.Ads[1].IsLoaded);

        // The fresh ad is subscribed: the second destruction is revived the same way.
        mc.Health_damage(5000);
        TapRevive(w, mc);
        network.Reward();
        network.Close();
        w.Frames(1);
        Assert.Equal(1000f, mc.life.Value);
        // The count of destructions carries on through a revival.
        Assert.Equal(2, mc.dead_count);
    }

    [Fact]
    public void An_ad_closed_before_its_reward_gives_no_revive_and_a_new_ad_is_loaded()
    {
        var (w, network) = Mission();
        var mc = Mech(w);
        mc.Health_damage(5000);
        TapRevive(w, mc);
        network.Close();
        w.Frames(2);

        // Closing alone leaves the mission as it was: no life, time stopped and the revive panel
        // still open, so the player can try again with the new ad.
        Assert.Equal(0f, mc.life!.Value);
        Assert.True(mc.isdone);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(mc.canvas[Mech_Controller.Revive_panel]!.ActiveSelf);
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        Assert.Contains("HandleRewardedAdClosed event received", w.Engine.Log.Lines);
        Assert.True(network.Ads[0].Released);
        Assert.Equal(2, network.Ads.Count);
        Assert.True(network.Ads[1].IsLoaded);
        // Skipping two calls drops the initialize and the first create. The old ad is destroyed
        // before its replacement is created.
        Assert.Equal(new[] { "load", "show", "destroy", "create " + Ad_Manager.Rewarded_ad_unit, "load" }, network.Calls.Skip(2));
    }

    /// <summary>
    /// The amount is a double: 10.0 loses its fraction, 0.1 shows no rounding digits, and 1e21
    /// takes the exponent form.
    /// </summary>
    [Theory]
    [InlineData(10.0, "revive", "HandleRewardedAdRewarded event received for 10 revive")]
    [InlineData(0.5, "coins", "HandleRewardedAdRewarded event received for 0.5 coins")]
    [InlineData(0.1, "revive", "HandleRewardedAdRewarded event received for 0.1 revive")]
    [InlineData(1e21, "revive", "HandleRewardedAdRewarded event received for 1E+21 revive")]
    public void The_reward_line_shows_the_shortest_decimal_form_of_the_amount_and_the_type(double amount, string type, string line)
    {
        var (w, network) = Mission();
        Mech(w).Health_damage(5000);
        TapRevive(w, Mech(w));
        network.Reward(amount, type);
        w.Frames(1);
        Assert.Contains(line, w.Engine.Log.Lines);
    }

    [Fact]
    public void A_second_manager_from_a_reloaded_menu_destroys_itself_and_the_first_keeps_its_ad_and_controller()
    {
        var (w, network) = Mission();
        var first = Ad_Manager.instance!;
        var ad = first.rewardedAd;
        var gm = first.game_ctrl;

        // Instantiating the template stands for a menu loaded a second time, which brings its own
        // manager along.
        var second = w.Engine.Instantiate(w.Engine.Content.GetTemplate("services/ad_manager"));
        w.Frames(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Ad_Manager.instance);
        Assert.True(first.Object.IsAlive);
        Assert.Same(ad, first.rewardedAd);
        Assert.False(ad!.IsDestroyed);
        Assert.Same(gm, first.game_ctrl);
        // The one on its way out set nothing up.
        Assert.Single(network.Ads);
        // One ad and one initialize call in total: the duplicate must give way before it touches
        // the network.
        Assert.Single(network.Calls, c => c == "initialize");
    }

    [Fact]
    public void A_reward_that_arrives_after_its_mission_is_gone_changes_nothing()
    {
        var (w, network) = Mission();
        var mc = Mech(w);
        mc.Health_damage(5000);
        TapRevive(w, mc);
        // The mission goes while the ad is still showing, so the reward finds no mech. It is still
        // logged, and handling it must not throw.
        w.Engine.Scenes.LoadSceneNow(0);
        network.Reward();
        network.Close();
        w.Frames(1);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 revive", w.Engine.Log.Lines);
        Assert.True(Ad_Manager.instance!.Object.IsAlive);
        Assert.Null(w.Engine.FindWithTag("Player"));
    }

    [Fact]
    public void The_main_menu_holds_the_manager_and_a_mission_started_from_it_is_revived_by_the_ad()
    {
        var w = new TestWorld();
        var network = new ScriptedAdNetwork(w.Engine);
        // Scene 0 is the menu and scene 1 a mission; this test runs through the real scenes, not
        // the test mission.
        w.Engine.Scenes.LoadSceneNow(0);
        w.Frames(2);
        var ads = Ad_Manager.instance!;
        Assert.Equal("Ad_Manager", ads.Object.Name);
        Assert.True(ads.rewardedAd!.IsLoaded);

        w.Engine.Scenes.LoadSceneNow(1);
        w.Frames(2);
        Assert.Same(ads, Ad_Manager.instance);
        Assert.Single(network.Ads);
        var mc = Mech(w);
        // The manager is older than this scene, so it must pick up the new mission's controller by
        // itself.
        Assert.Same(w.Get<Game_controller>("Game_controller"), ads.game_ctrl);
        // Full health differs from the test mission, so the damage is far larger and the result is
        // compared with full_health, not with 1000.
        mc.Health_damage(100000);
        TapRevive(w, mc);
        network.Reward();
        network.Close();
        w.Frames(1);
        Assert.Equal(mc.full_health, (int)mc.life!.Value);
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        // Back at the menu: its new manager gives way to the first.
        w.Engine.Scenes.LoadSceneNow(0);
        // The frames give the menu's duplicate time to remove itself before the managers are
        // counted.
        w.Frames(2);
        Assert.Same(ads, Ad_Manager.instance);
        Assert.Single(w.Engine.FindAll<Ad_Manager>());
    }
}

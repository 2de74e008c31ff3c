/*
 * Checks that the autopilots cope with a panel that comes up over the game: a supply-drop break
 * after the mech is destroyed, and a rating card over the main menu. Both tests put a desktop
 * service into the engine's Services, let the pilot act before each headless frame, and watch the
 * service's Showing to know when the panel is up. Each loop has a frame cap, so a stuck pilot ends
 * in a failed assertion and not in a hang.
 */
using System.Numerics;
using Hardpoint.Desktop.Autopilot;
using Hardpoint.Desktop.Services;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Autopilot;

/// <summary>The autopilot destroyed with a revive left, with the desktop's supply-drop break in place of the
/// headless network.</summary>
public class AutopilotBreakTests
{
    [Fact]
    public void Destroyed_with_a_revive_left_the_autopilot_asks_for_the_break_keeps_its_hands_off_it_and_plays_on()
    {
        var options = GameSetup.Options(null, 7);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        var network = new DesktopAdNetwork(engine) { BreakSeconds = 2f };
        engine.Services.Ads = network;
        AutopilotPlayer.PrepareStore(engine.Prefs);
        GameSetup.AddAdManager(engine);
        engine.Scenes.LoadSceneNow(1);
        var pilot = new AutopilotPlayer(engine, 7);
        var host = new HeadlessHost(engine) { BeforeFrame = pilot.BeforeFrame };

        host.RunFrame();
        var mech = engine.FindWithTag("Player")!;
        var mc = mech.GetComponent<Mech_Controller>()!;
        for (int i = 0; i < 120; i++) host.RunFrame();
        // One blow far above the mech's health, so that exactly one destruction is counted in
        // dead_count below.
        mech.GetComponent<Death_task>()!.Take_Damage(100000);

        int breakFrames = 0, touchesDuringBreak = 0;
        // Waiting for isdone to clear is not enough, since it can still be false before the break
        // appears; the loop therefore also needs at least one break frame. It gives up after 600
        // frames, ten seconds.
        for (int i = 0; i < 60 * 10 && (breakFrames == 0 || mc.isdone); i++)
        {
            host.RunFrame();
            if (network.Showing != null && !network.Showing.IsClosed)
            {
                breakFrames++;
                touchesDuringBreak += engine.Input.TouchCount;
            }
        }
        // A two second break lasts about 120 frames at 60 a second; half of that is enough to show
        // it really ran.
        Assert.True(breakFrames > 60, $"the break was up for {breakFrames} frames");
        Assert.Equal(0, touchesDuringBreak);
        Assert.False(mc.isdone);
        Assert.Equal(1, mc.dead_count);
        Assert.Equal(1f, engine.Time.TimeScale);

        // Back in play, it moves on under its own control.
        var at = mech.Transform.Position;
        for (int i = 0; i < 60 * 8; i++) host.RunFrame();
        Assert.True(Vector3.Distance(at, mech.Transform.Position) > 2f, "the autopilot stood still after the revive");
    }

    [Fact]
    public void In_the_menu_the_campaign_autopilot_answers_a_rating_card_with_not_now_and_goes_on_to_the_mission()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hp-autopilot-rating-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = GameSetup.Options(dir, 3);
            options.LogOutput = null;
            var engine = GameSetup.CreateEngine(options);
            engine.Prefs.SetInt(Pref_keys.isunlocked_01, 1);
            var review = new DesktopReviewService(engine, dir);
            engine.Services.Review = review;
            engine.Scenes.LoadSceneNow(0);
            var pilot = new CampaignPilot(engine, 3);
            var host = new HeadlessHost(engine) { BeforeFrame = pilot.BeforeFrame };
            host.RunFrame();
            // The card as the rating request puts it up, over the menu the pilot is working through.
            var manager = review.CreateManager();
            var request = manager.RequestReviewFlow();
            // The request's Result is read on the next line, so a frame runs first to let the
            // request complete.
            host.RunFrame();
            var launch = manager.LaunchReviewFlow(request.Result!);

            bool seen = false;
            // The card may be gone again by the time the mission loads, so it is looked for after
            // every frame. The loop ends at scene 1, when the pilot is done, or after 3600 frames.
            for (int i = 0; i < 60 * 60 && engine.Scenes.ActiveIndex != 1 && !pilot.Done; i++)
            {
                host.RunFrame();
                if (review.Showing != null) seen = true;
            }
            Assert.True(seen, "no rating card came up in the menu");
            Assert.Equal(0, review.LastPick);
            Assert.True(launch.IsDone);
            Assert.False(pilot.Done, string.Join("\n", pilot.Lines));
            Assert.Equal(1, engine.Scenes.ActiveIndex);
            // Shut down before the finally block deletes the directory this engine was given.
            engine.Shutdown();
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

/*
 * Plays the whole campaign with CampaignPilot, starting in menu scene 0, and checks its report
 * lines, exit code and stored results. Run builds the engine on the test's directory, steps frames
 * until the pilot is done, and shuts the engine down before it returns, so tests can then open the
 * same store from disk. Its optional callback runs after each frame and can change the game as it
 * goes, which is how the lost mission is forced. One test starts the program itself and reads its
 * console output instead.
 */
using Hardpoint.Desktop.Autopilot;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Autopilot;

/// <summary>The autopilot playing the campaign from the main menu, headless, by taps on the menu and the mech's controls.</summary>
[Collection(WindowCollection.Name)]
public sealed class CampaignTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-campaign-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A directory that cannot be removed yet is left behind rather than failing the test.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (Engine Engine, CampaignPilot Pilot) Run(ulong seed, Action<Engine>? everyFrame = null)
    {
        var options = GameSetup.Options(_dir, seed);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(0);
        var pilot = new CampaignPilot(engine, seed);
        var host = new HeadlessHost(engine) { BeforeFrame = pilot.BeforeFrame };
        // The cap is the frame limit of one mission times the number of missions, so a pilot that
        // never finishes still ends the loop; tests therefore check Done themselves.
        while (!pilot.Done && host.FramesRun < CampaignPilot.MissionFrameLimit * CampaignPilot.MissionCount)
        {
            host.RunFrame();
            everyFrame?.Invoke(engine);
        }
        engine.Shutdown();
        return (engine, pilot);
    }

    [Fact]
    public void From_a_fresh_store_it_plays_all_five_missions_through_the_menu_and_the_menu_then_counts_five()
    {
        var (_, pilot) = Run(1);

        Assert.True(pilot.Done);
        Assert.True(pilot.ExitCode == 0, string.Join("\n", pilot.Lines));
        // Five mission lines and the campaign summary: mission n is at index n - 1, the summary at
        // index 5.
        Assert.Equal(6, pilot.Lines.Count);
        for (int n = 1; n <= 5; n++)
            Assert.StartsWith($"mission {n}: outcome: mission accomplished; score ", pilot.Lines[n - 1]);
        Assert.StartsWith($"campaign: 5 of 5 missions accomplished; total score {pilot.TotalScore}; game time ", pilot.Lines[5]);
        Assert.Equal("mission completed : 5/5", pilot.ProgressText);

        // What the next start of the game reads back from disk.
        var store = new PreferenceStore(_dir, new GameLog { Output = null });
        long sum = 0;
        for (int n = 1; n <= 5; n++)
        {
            Assert.Equal(1, store.GetInt("MISSION" + n));
            Assert.True(store.GetInt("LV_score" + n) > 0);
            sum += store.GetInt("LV_score" + n);
        }
        // The pilot's total must match the sum of the five scores on disk, not just its own
        // report.
        Assert.Equal(sum, pilot.TotalScore);
    }

    [Fact]
    public void The_program_started_with_autopilot_and_no_scene_plays_the_campaign_and_exits_zero()
    {
        var outText = new StringWriter();
        var stdout = Console.Out;
        int code;
        try
        {
            Console.SetOut(outText);
            code = Program.Main(new[] { "--headless", "--autopilot", "--data-dir", _dir });
        }
        finally { Console.SetOut(stdout); }

        Assert.Equal(0, code);
        // Other console output is filtered out by prefix, and TrimEnd removes a carriage return
        // left by splitting at the line feed.
        var report = outText.ToString().Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("mission ") || l.StartsWith("campaign")).ToList();
        Assert.Equal(6, report.Count);
        Assert.StartsWith("campaign: 5 of 5 missions accomplished", report[^1]);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("MISSION5").GetInt32());
    }

    [Fact]
    public void A_lost_mission_ends_the_campaign_with_exit_code_three()
    {
        // A mech that any hit destroys: the first mission is lost after the third destruction.
        var (_, pilot) = Run(2, e =>
        {
            if (e.Scenes.ActiveIndex != 1) return;
            var mech = e.FindWithTag("Player")?.GetComponent<Mech_Controller>();
            // Waits until the mech has its life object, and skips a mech already weakened, so
            // SetMaxHealth is not called again on every frame. A mech that comes with its usual
            // full_health is weakened anew.
            if (mech?.life == null || mech.full_health == 1) return;
            mech.full_health = 1;
            mech.SetMaxHealth();
        });

        Assert.True(pilot.Done);
        Assert.Equal(3, pilot.ExitCode);
        // One line for the lost mission and one for the summary; the four later missions are not
        // played and add none.
        Assert.Equal(2, pilot.Lines.Count);
        Assert.StartsWith("mission 1: outcome: mission failed; ", pilot.Lines[0]);
        Assert.EndsWith("destroyed 3 times", pilot.Lines[0]);
        Assert.StartsWith("campaign: 0 of 5 missions accomplished; total score ", pilot.Lines[1]);
        var store = new PreferenceStore(_dir, new GameLog { Output = null });
        Assert.Equal(0, store.GetInt("MISSION1"));
    }
}

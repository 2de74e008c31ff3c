/*
 * Plays missions headless with AutopilotPlayer and checks the result, the stored records,
 * repeatability and the touches it makes. Play is the shared path: it builds an engine on a store
 * directory, prepares the store, loads the scene and runs frames until MissionOutcome is decided
 * or the frame limit is reached. Other tests go through Program.Main or call PrepareStore
 * directly. Stores lie under a directory with a fresh name for each test instance, which Dispose
 * removes.
 */
using System.Numerics;
using System.Text.Json;
using Hardpoint.Desktop.Autopilot;
using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Autopilot;

/// <summary>The autopilot playing the missions headless, through the mech's on-screen controls only.</summary>
[Collection(WindowCollection.Name)]
public sealed class AutopilotMissionTests : IDisposable
{
    /// <summary>
    /// Counted in frames at 60 a second: 60 * 60 * 10 = 36000.
    /// </summary>
    private const long TenMinutes = 60L * 60 * 10;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-autopilot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so an IOException
        // here only leaves the directory behind.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Engine NewEngine(string dir, ulong seed)
    {
        var options = GameSetup.Options(dir, seed);
        options.LogOutput = null;
        return GameSetup.CreateEngine(options);
    }

    /// <summary>Runs the autopilot on a mission from the store in <paramref name="dir"/> until an end panel shows.</summary>
    private static (Engine Engine, MissionOutcome Outcome, long Frames) Play(string dir, ulong seed, long maxFrames, Action<Engine, long>? everyFrame = null, int scene = 1)
    {
        var engine = NewEngine(dir, seed);
        // The store is prepared before the scene loads, so objects that read preferences as they
        // start find the values in place.
        AutopilotPlayer.PrepareStore(engine.Prefs);
        GameSetup.AddAdManager(engine);
        engine.Scenes.LoadSceneNow(scene);
        var host = new HeadlessHost(engine) { BeforeFrame = new AutopilotPlayer(engine, seed).BeforeFrame };
        var outcome = new MissionOutcome(engine);
        while (host.FramesRun < maxFrames)
        {
            host.RunFrame();
            // Called before the outcome is checked, so the deciding frame is seen by the callback
            // too.
            everyFrame?.Invoke(engine, host.FramesRun);
            if (outcome.Decided()) break;
        }
        // Reaching maxFrames also ends up here, with the outcome undecided; a caller that needs a
        // finished mission has to check State itself.
        return (engine, outcome, host.FramesRun);
    }

    [Theory]
    [InlineData(1, 1UL)]
    [InlineData(2, 2UL)]
    [InlineData(3, 3UL)]
    [InlineData(4, 4UL)]
    [InlineData(5, 5UL)]
    public void From_a_fresh_store_it_finishes_the_mission_within_ten_minutes_and_the_store_keeps_the_result(int scene, ulong seed)
    {
        var (engine, outcome, frames) = Play(_dir, seed, TenMinutes, scene: scene);

        Assert.Equal(MissionState.Accomplished, outcome.State);
        // Game time and frame count are limited separately, because game time does not advance
        // while the time scale is 0.
        Assert.True(engine.Time.Time < 600.0, $"took {engine.Time.Time:0} s of game time");
        Assert.True(frames < TenMinutes);
        int score = int.Parse(outcome.Score);
        Assert.True(score > 0);
        Assert.Equal(0f, engine.Time.TimeScale);
        // The engine is shut down before a second store opens the same directory, so the checks
        // below see what is on disk and not what the engine holds in memory.
        engine.Shutdown();

        // What the next start of the game reads back from disk.
        var store = new PreferenceStore(_dir, new GameLog { Output = null });
        Assert.Equal(1, store.GetInt("MISSION" + scene));
        Assert.Equal(score, store.GetInt("ShowScore"));
        Assert.Equal(score, store.GetInt("LV_score" + scene));
        // The other missions are untouched.
        for (int n = 1; n <= 5; n++)
            if (n != scene) Assert.Equal(0, store.GetInt("MISSION" + n));
    }

    [Fact]
    public void The_same_seed_plays_the_same_mission_frame_for_frame()
    {
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        void Record(List<Vector3> into, Engine e, long frame)
        {
            // One sample every half second, so a run of 3600 frames gives at most 120 positions. A
            // missing player still adds an entry, which keeps the samples of both runs lined up by
            // frame.
            if (frame % 30 != 0) return;
            var p = e.FindWithTag("Player");
            into.Add(p?.Transform.Position ?? new Vector3(float.NaN));
        }
        // Each run has its own subdirectory; with a shared one, the second would start from the
        // preferences the first had saved.
        var runA = Play(Path.Combine(_dir, "a"), 7, 60 * 60, (e, f) => Record(a, e, f));
        var runB = Play(Path.Combine(_dir, "b"), 7, 60 * 60, (e, f) => Record(b, e, f));

        Assert.Equal(a, b);
        Assert.Equal(runA.Outcome.Score, runB.Outcome.Score);
        Assert.Equal(runA.Engine.Time.Time, runB.Engine.Time.Time);
        // It moved: the run was not a mech standing at the landing site.
        Assert.True(Vector3.Distance(a[0], a[^1]) > 50f);
    }

    [Fact]
    public void It_touches_only_the_screen_three_fingers_at_most_the_stick_finger_first()
    {
        int most = 0;
        bool stickFirst = true;
        var run = Play(_dir, 3, 60 * 90, (e, _) =>
        {
            var touches = e.Input.Touches;
            // The highest count over the whole run, so a single frame with a fourth finger is
            // enough to fail.
            most = Math.Max(most, touches.Count);
            // The look drag reads finger 1 at index 1 of the touch list: finger 0 must be down before it.
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].FingerId == 1 && (i != 1 || touches[0].FingerId != 0)) stickFirst = false;
            Assert.False(e.Input.GetMouseButton(0));
        });
        // The lower bound matters as well: with no more than one finger ever down, the order check
        // would prove little.
        Assert.InRange(most, 2, 3);
        Assert.True(stickFirst);
        run.Engine.Shutdown();
    }

    [Fact]
    public void The_program_exits_zero_and_leaves_mission_one_recorded_in_prefs_json()
    {
        var data = Path.Combine(_dir, "data");
        var outText = new StringWriter();
        var stdout = Console.Out;
        int code;
        try
        {
            // Console.Out belongs to the whole process, so it is put back in the finally block
            // even if Main throws.
            Console.SetOut(outText);
            code = Program.Main(new[] { "--headless", "--scene", "1", "--autopilot", "--data-dir", data });
        }
        finally { Console.SetOut(stdout); }

        Assert.Equal(0, code);
        // TrimEnd drops the closing line break; without it, the last piece of the split would be
        // empty.
        var last = outText.ToString().TrimEnd().Split('\n')[^1];
        Assert.StartsWith("outcome: mission accomplished; score ", last);
        Assert.Contains("game time", last);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("MISSION1").GetInt32());
    }

    [Fact]
    public void A_fresh_store_gets_the_main_menus_look_sensitivity_and_a_chosen_one_is_kept()
    {
        var fresh = NewEngine(null!, 1);
        AutopilotPlayer.PrepareStore(fresh.Prefs);
        Assert.Equal(Pref_keys.Menu_sensitivity, fresh.Prefs.GetFloat("Sensitivity"));

        var chosen = NewEngine(null!, 1);
        // Set before PrepareStore runs, which must then leave 3.5 alone; the first engine covers
        // the case of a key not yet set.
        chosen.Prefs.SetFloat("Sensitivity", 3.5f);
        AutopilotPlayer.PrepareStore(chosen.Prefs);
        Assert.Equal(3.5f, chosen.Prefs.GetFloat("Sensitivity"));
    }
}

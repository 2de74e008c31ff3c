using System.Diagnostics;
using System.Text.Json;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Desktop;
using Hardpoint.Desktop.Cli;

namespace Hardpoint.Desktop.Tests.Cli;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these take turns with
/// the other classes in the window collection.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case of a theory gets its own folder
    /// and nothing stored by one run is read by the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-cli-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row is a complete command line. The last one holds several faults at once and must
    /// still give a single line, not one for each fault.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    [InlineData("--scene", "9")]
    [InlineData("--scene", "-1")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "1280by720")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--dump", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--no-such-option", "--frames", "many", "--dump", "")]
    public void Bad_options_exit_with_two_and_one_line(params string[] args)
    {
        var error = new StringWriter();
        bool ran = false;
        // The delegate takes the place of the game and only records that it was called, so the
        // options must be turned down before the game would start.
        int code = Program.Execute(args, _ => { ran = true; return 0; }, error, Path.Combine(_dir, "cache"));
        Assert.Equal(2, code);
        Assert.False(ran);
        var line = Assert.Single(error.ToString().Trim().Split('\n'));
        Assert.StartsWith("hardpoint: ", line);
    }

    [Fact]
    public void Progress_that_could_not_be_saved_is_reported_at_exit_not_passed_over()
    {
        // On other systems the test returns here and counts as passed, since it depends on /proc.
        if (!OperatingSystem.IsLinux()) return;
        // Nothing can be created under /proc, not even by root.
        var info = new ProcessStartInfo(OwnProcess.DotnetHost());
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "hardpoint.dll"), "--headless", "--scene", "1", "--frames", "5", "--data-dir", "/proc/hp-no-such-folder" })
            info.ArgumentList.Add(a);
        // The run itself succeeds, so the exit code stays 0; the lost progress shows as one line
        // in the output and one on the error stream that names the file.
        var (code, output, error) = OwnProcess.Start(info);
        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.StartsWith("Could not save preferences", StringComparison.Ordinal));
        var line = Assert.Single(error.Trim().Split('\n'));
        Assert.StartsWith("hardpoint: progress could not be saved to /proc/hp-no-such-folder/prefs.json", line);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_a_bad_option()
    {
        string file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        var error = new StringWriter();
        // The delegate would return 0, so a 2 can only come from the check of the options.
        Assert.Equal(2, Program.Execute(new[] { "--headless", "--data-dir", file }, _ => 0, error, _dir));
        Assert.Contains("is a file", error.ToString());
    }

    [Fact]
    public void An_exception_in_the_game_ends_in_one_line_and_a_crash_log()
    {
        var error = new StringWriter();
        string cache = Path.Combine(_dir, "cache");
        // The message has a line break in it on purpose: it must come out as "boom second line",
        // or the report would take two lines.
        int code = Program.Execute(new[] { "--headless" }, _ => throw new InvalidOperationException("boom\nsecond line"), error, cache);
        Assert.Equal(1, code);
        var line = Assert.Single(error.ToString().Trim().Split('\n'));
        Assert.Contains("InvalidOperationException: boom second line", line);
        string log = Path.Combine(cache, CrashLog.FileName);
        // The cache folder was not made beforehand, so the crash handling has to create it, and
        // the error line must tell the user where the log is.
        Assert.Contains(log, line);
        string details = File.ReadAllText(log);
        Assert.Contains("boom", details);
        Assert.Contains("   at ", details);
        // Stack frames start with "   at "; they belong in the log and must stay out of what the
        // user sees.
        Assert.DoesNotContain("   at ", error.ToString());
    }

    // Run in a child process by the test below: an exception on a thread of its own, nowhere caught.
    internal void Throws_on_another_thread()
    {
        // The handler has to be in place before the thread starts, because the exception may come
        // at once. The folder arrives through the environment, as an instance in the child process
        // has a different _dir.
        Program.InstallCrashHandler(Environment.GetEnvironmentVariable("HP_TEST_CACHE")!, Console.Error);
        var thread = new Thread(() => throw new InvalidOperationException("thread boom"));
        thread.Start();
        thread.Join();
        // Should Join return, this keeps the method from ending normally while the process is
        // still being brought down by the exception.
        Thread.Sleep(5000);
    }

    [Fact]
    public void An_exception_on_another_thread_ends_in_one_line_and_a_crash_log()
    {
        string cache = Path.Combine(_dir, "thread-cache");
        var info = new ProcessStartInfo(OwnProcess.DotnetHost());
        // Starts this test assembly as a program and names the one method to run. That method has
        // no Fact attribute, so the ordinary test run does not pick it up and crash itself.
        foreach (var a in new[] { typeof(ProgramTests).Assembly.Location, ChildMain.Flag, typeof(ProgramTests).FullName!, nameof(Throws_on_another_thread) })
            info.ArgumentList.Add(a);
        info.Environment["HARDPOINT_TEST_CHILD"] = "1";
        info.Environment["HP_TEST_CACHE"] = cache;
        var (code, _, error) = OwnProcess.Start(info);
        Assert.Equal(1, code);
        var line = Assert.Single(error.Trim().Split('\n'));
        Assert.Contains("thread boom", line);
        Assert.Contains("thread boom", File.ReadAllText(Path.Combine(cache, CrashLog.FileName)));
    }

    [Fact]
    public void Headless_run_dumps_the_spawned_mech_with_the_stored_loadout_mounted()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The store must be there before the program starts, since the mech and its three weapons
        // are taken from it when the mission spawns the player.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"ints": {}, "floats": {}, "strings": {"MECH_NAME": "jaguar", "P_WEAPON_NAME": "electric_weapon", "S_WEAPON_NAME": "heavy_weapon", "T_WEAPON_NAME": "serpent"}}""");
        var dump = Path.Combine(_dir, "tree.json");
        int code = Program.Main(new[] { "--headless", "--scene", "1", "--frames", "600", "--data-dir", data, "--dump", dump });
        Assert.Equal(0, code);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(600, doc.RootElement.GetProperty("frame").GetInt32());
        // Single also fails when two top-level objects carry the Player tag, for instance after a
        // double spawn.
        var player = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("tag").GetString() == "Player");
        Assert.Equal("jaguar", player.GetProperty("name").GetString()!.Replace("(Clone)", "").Trim());
        var mounts = new Dictionary<string, bool>();
        Collect(player, mounts);
        // All nine mounts must be in the dump, the unchosen ones too: three with activeSelf true
        // and six with false. A missing mount is thus told apart from one that is switched off.
        string[] all = { "minigun", "sf_high_energy", "electric_weapon", "rc_launcher", "heavy_weapon", "quantum_weapon", "plasma_canon", "serpent", "high_energy_weapon" };
        string[] chosen = { "electric_weapon", "heavy_weapon", "serpent" };
        foreach (var w in all)
        {
            Assert.True(mounts.ContainsKey(w), $"mount {w} missing from the dump");
            Assert.Equal(chosen.Contains(w), mounts[w]);
        }
    }

    /// <summary>
    /// Walks the tree from parent to children and notes the own active flag of each object with a
    /// Weapon_System. If a name turns up again, the first one met counts, so a deeper object of the
    /// same name cannot overwrite its mount.
    /// </summary>
    private static void Collect(JsonElement o, Dictionary<string, bool> mounts)
    {
        var name = o.GetProperty("name").GetString()!;
        if (!mounts.ContainsKey(name) && o.GetProperty("components").EnumerateArray().Any(c => c.GetProperty("type").GetString() == "Weapon_System"))
            mounts[name] = o.GetProperty("activeSelf").GetBoolean();
        foreach (var c in o.GetProperty("children").EnumerateArray()) Collect(c, mounts);
    }

    [Fact]
    public void Starting_at_a_mission_stores_the_sensitivity_the_skipped_menu_would()
    {
        var data = Path.Combine(_dir, "fresh");
        // The data folder does not exist yet, so the value read below was written by this run and
        // not left from an earlier one.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--scene", "1", "--frames", "5", "--data-dir", data }));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(2f, doc.RootElement.GetProperty("floats").GetProperty("Sensitivity").GetSingle());
    }

    [Fact]
    public void With_no_scene_the_program_runs_the_main_menu_which_keeps_progress_and_puts_sensitivity_back_to_two()
    {
        var data = Path.Combine(_dir, "played");
        Directory.CreateDirectory(data);
        // Sensitivity starts at 0.7 so that the reset to 2 can be seen, while the five mission
        // marks start at 1 and have to stay so.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"ints\": {\"MISSION0\": 1, \"MISSION1\": 1, \"MISSION2\": 1, \"MISSION3\": 1, \"MISSION4\": 1}, \"floats\": {\"Sensitivity\": 0.7}, \"strings\": {}}");
        string dump = Path.Combine(_dir, "menu.json");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "600", "--data-dir", data, "--dump", dump }));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(2f, doc.RootElement.GetProperty("floats").GetProperty("Sensitivity").GetSingle());
        var ints = doc.RootElement.GetProperty("ints");
        for (int n = 0; n <= 4; n++) Assert.Equal(1, ints.GetProperty("MISSION" + n).GetInt32());
        // An object of the menu scene in the dump shows which scene ran when no --scene was given.
        Assert.Contains("\"hangar_camera\"", File.ReadAllText(dump));
    }

    /// <summary>
    /// A store cut off in the middle, an empty file and plain text: none of them parses as JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"MISSION1\": 1")]
    [InlineData("")]
    [InlineData("not json")]
    public void A_damaged_store_is_moved_aside_and_the_run_goes_on(string content)
    {
        var data = Path.Combine(_dir, "bad");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), content);
        Assert.Equal(0, Program.Main(new[] { "--headless", "--scene", "1", "--frames", "30", "--data-dir", data }));
        // The old content is kept unchanged under a new name, so a player's damaged progress is
        // not lost when the run goes on.
        var aside = Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void No_display_gives_one_message_and_exit_code_one()
    {
        // The program itself, in a process without a display: the tests beside this one keep theirs.
        var info = new ProcessStartInfo(OwnProcess.DotnetHost());
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "hardpoint.dll"), "--scene", "1", "--frames", "5", "--data-dir", _dir })
            info.ArgumentList.Add(a);
        // Environment begins as a copy of this process's variables, so removing the two here hides
        // the display from the child only. Without --headless the child has to open a window and
        // fails.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        var (code, _, error) = OwnProcess.Start(info);
        Assert.Equal(1, code);
        var lines = error.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("hardpoint: ", lines[0]);
        Assert.DoesNotContain("   at ", error);
    }
}

/*
 * Judges the running program by its sound: each test starts recording on the private server,
 * launches the program as a separate process with chosen volumes, and measures the samples with
 * Levels. The recording must start before the program, so that the first sound and everything
 * before it are captured. One stopwatch is shared by the test and the recording, which lets a key
 * press be matched with the samples that had arrived by then. Dispose ends the program if a test
 * left it running, then removes its data directory.
 */
using Xunit.Abstractions;
using System.Diagnostics;
using Hardpoint.Desktop.Window;
using Hardpoint.Desktop.Tests.Window;

namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>
/// The program in its window, heard through a private sound server: the mission is audible, never clips,
/// falls silent when paused, and the music volume reaches the music.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ListeningTests : IClassFixture<SoundServer>, IDisposable
{
    /// <summary>
    /// The same limit finds the first sound after the start and the last one before a pause.
    /// </summary>
    private const double Silence = -60;       // dBFS: below this a frame counts as silent
    private readonly SoundServer _server;
    /// <summary>
    /// Handed to each Recording, so its arrival times and the moment of a key press are on one time
    /// scale.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string _dir;
    private readonly ITestOutputHelper _log;
    private Process? _game;

    public ListeningTests(SoundServer server, ITestOutputHelper log)
    {
        _server = server;
        _log = log;
        _dir = Path.Combine(Path.GetTempPath(), "hardpoint-listen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// Fails with the reason instead of skipping, because a test that gets this far is meant to
    /// run.
    /// </summary>
    private void RequireMachine()
    {
        string? display = DisplayCheck.Problem();
        Assert.True(display == null, "no display for the window: " + display);
        _server.Require();
    }

    /// <summary>Starts the program in its window on the server, with these stored volumes.</summary>
    private Process StartGame(int musicVolume, int effectVolume, params string[] args)
    {
        // Written before the process starts, since the program takes its volumes from this
        // directory. The tests pass -80 to turn a channel off and 0 to leave it audible.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"),
            "{\"ints\": {\"MusicVolume\": " + musicVolume + ", \"EffectVolume\": " + effectVolume + "}, \"floats\": {}, \"strings\": {}}");
        string program = Path.Combine(AppContext.BaseDirectory, "hardpoint.dll");
        Assert.True(File.Exists(program), "the program is not next to the tests: " + program);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(_dir);
        // Points the program at the private server, so its sound reaches the recorded sink.
        _server.Configure(info);
        _game = Process.Start(info)!;
        // Both redirected streams are read even though the output is dropped; a full pipe would
        // block the program.
        _game.OutputDataReceived += (_, _) => { };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) _log.WriteLine("program: " + e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        return _game;
    }

    /// <summary>Waits for the first audible frame; its index.</summary>
    private static long WaitForSound(Recording rec, Process game, TimeSpan timeout)
    {
        // Scans everything recorded so far every 100 ms. Samples are interleaved, so index 7, the
        // right channel of frame 3, gives 7 / 2 = 3. The exit check comes after the scan, so sound
        // from a program that has just ended still counts.
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout)
        {
            var s = rec.Samples();
            float limit = (float)Levels.Amplitude(Silence);
            for (int i = 0; i < s.Length; i++)
                if (Math.Abs(s[i]) >= limit) return i / 2;
            if (game.HasExited) Assert.Fail($"the program ended (exit code {game.ExitCode}) before any sound was heard");
            Thread.Sleep(100);
        }
        Assert.Fail($"no sound within {timeout.TotalSeconds} s of starting the program");
        return -1;
    }

    /// <summary>
    /// Runs a helper to its end; more than ten seconds or a non-zero exit code fails the test, the
    /// latter with the helper's error text.
    /// </summary>
    private static void Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(10_000), $"{name} {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)}: exit {p.ExitCode} {p.StandardError.ReadToEnd()}");
    }

    [SoundFact]
    public void Mission_one_under_the_autopilot_is_heard_every_second_and_never_clips()
    {
        RequireMachine();
        using var rec = new Recording(_server, _clock);
        // Music off: what is heard is the fight itself.
        var game = StartGame(-80, 0, "--scene", "1", "--autopilot");
        long onset = WaitForSound(rec, game, TimeSpan.FromSeconds(90));
        // Skips two seconds after the first sound. With the onset at frame 88200 this is 88200 /
        // 44100 + 2 = 4, so the wait runs to 29 s and the loop below checks indices 4 to 28, all
        // of them whole recorded seconds.
        double from = onset / (double)Recording.Rate + 2;
        Assert.True(rec.WaitFor(from + 25, TimeSpan.FromSeconds(90)), "the recording stalled");
        var samples = rec.Samples();
        var seconds = Levels.PerSecond(samples, Recording.Rate);
        string table = Levels.Table(seconds);
        _log.WriteLine(table);
        if (game.HasExited) Assert.Fail($"the program ended (exit code {game.ExitCode}) in the middle of the mission");

        // Clipping is looked for in the whole recording, including the start that the loudness
        // check leaves out.
        int clipped = Levels.CountAtOrAbove(samples, -0.1);
        Assert.True(clipped == 0, $"{clipped} samples at or above -0.1 dBFS\n{table}");
        for (int i = (int)Math.Ceiling(from); i < (int)from + 25; i++)
            Assert.True(seconds[i].Rms > -40, $"second {i + 1} is quiet ({seconds[i].Rms:F1} dBFS RMS) in the middle of the mission\n{table}");
    }

    [SoundFact]
    public void Pausing_with_the_stick_held_falls_silent_within_a_tenth_of_a_second()
    {
        RequireMachine();
        Assert.True(SoundFactAttribute.OnPath("xdotool"), "xdotool is needed to press keys in the window (package xdotool)");
        using var rec = new Recording(_server, _clock);
        var game = StartGame(0, 0, "--scene", "1");
        long onset = WaitForSound(rec, game, TimeSpan.FromSeconds(90));
        Assert.True(rec.WaitFor(onset / (double)Recording.Rate + 1.5, TimeSpan.FromSeconds(30)), "the recording stalled");

        // Waits for the window to appear, gives it the focus so that keys reach it, and puts the
        // pointer inside it; %1 is the first window found.
        Tool("xdotool", "search", "--sync", "--name", "^Hardpoint$", "windowfocus", "--sync", "%1", "mousemove", "--window", "%1", "640", "360");
        using var xdo = new XdoSession();
        // Walk (footsteps over the music), then pause while the stick is still held.
        xdo.Run("keydown w");
        Thread.Sleep(1500);
        // Timed before the key is sent: the send itself counts against the game, never for it.
        double pressed = _clock.Elapsed.TotalSeconds;
        xdo.Run("keydown Escape");
        Thread.Sleep(100);
        xdo.Run("keyup Escape");
        Thread.Sleep(1500);
        xdo.Run("keyup w");
        // A program that had ended would be silent too, and would pass the checks below for the
        // wrong reason.
        Assert.False(game.HasExited, "the program ended during the test");

        var samples = rec.Samples();
        long keyFrame = rec.FramesBy(pressed);
        // Takes the half second before the key: going back Rate values is 44100 / 2 = 22050 stereo
        // frames. Passing half the rate makes PerSecond treat that slice as one full second, so
        // there is exactly one entry.
        var before = Levels.PerSecond(samples.AsSpan((int)Math.Max(0, 2 * keyFrame - Recording.Rate), Recording.Rate).ToArray(), Recording.Rate / 2);
        Assert.True(before[0].Rms > -40, $"the game was not playing anything before the pause ({before[0].Rms:F1} dBFS)");

        // Searches the whole recording from its end, so any sound that returns after the pause
        // moves this frame later and fails the checks below.
        long last = Levels.LastFrameAbove(samples, Silence, 0);
        // The frame after the last audible one is the first silent one; its arrival is no earlier
        // than its playing, so the measured delay errs against the game.
        double silentAt = rec.ArrivalOf(last + 1);
        double afterwards = (samples.Length / 2 - last) / (double)Recording.Rate;
        _log.WriteLine($"silent {1000 * (silentAt - pressed):F0} ms after the key went down; silent for {afterwards:F2} s to the end");
        // The test waits 0.1 + 1.5 s after the key, so silence that starts within the allowed
        // tenth lasts about 1.5 s and clears this bound.
        Assert.True(afterwards > 1.2, $"sound again {afterwards:F2} s before the end of the recording: the pause did not hold the silence");
        Assert.True(silentAt - pressed <= 0.1, $"silent only {1000 * (silentAt - pressed):F0} ms after the pause key");
    }

    [SoundTheory]
    [InlineData(0, true)]
    [InlineData(-80, false)]
    public void The_music_volume_reaches_the_music(int musicVolume, bool audible)
    {
        RequireMachine();
        using var rec = new Recording(_server, _clock);
        // Effects off: only the music can be heard.
        var game = StartGame(musicVolume, -80, "--scene", "1", "--frames", "420");
        Assert.True(game.WaitForExit(120_000), "the program did not finish 420 frames in two minutes");
        Assert.Equal(0, game.ExitCode);
        var samples = rec.Samples();
        // 2 * 44100 * 5 = 441000 values are five seconds of stereo; a shorter recording could look
        // silent merely for lack of sound.
        Assert.True(samples.Length > 2 * Recording.Rate * 5, $"only {samples.Length / 2.0 / Recording.Rate:F1} s recorded");
        var seconds = Levels.PerSecond(samples, Recording.Rate);
        double peak = seconds.Max(s => s.Peak);
        double loudest = seconds.Max(s => s.Rms);
        _log.WriteLine($"music volume {musicVolume}: loudest second {loudest:F1} dBFS RMS, peak {peak:F1} dBFS");
        // Audible needs one second with enough average loudness, while silent is judged by the
        // peak, so even a single stray sample counts.
        if (audible) Assert.True(loudest > -40, $"the music is not heard at volume {musicVolume}: {Levels.Table(seconds)}");
        else Assert.True(peak < -70, $"something is heard at music volume {musicVolume}: {Levels.Table(seconds)}");
    }

    public void Dispose()
    {
        if (_game != null)
        {
            // Kills the child processes as well and waits, so that nothing is still using the
            // directory when it is deleted.
            try { if (!_game.HasExited) { _game.Kill(true); _game.WaitForExit(10_000); } }
            catch (InvalidOperationException) { }
            _game.Dispose();
        }
        // A directory that cannot be removed is left behind rather than failing a test that has
        // already been decided.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

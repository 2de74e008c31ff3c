using System.Diagnostics;

namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>
/// A private sound server for the listening tests: pulseaudio with a null sink "cap" in a folder of its own,
/// so the program plays into it and the sink's monitor hears exactly what a player would.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "cap";

    /// <summary>Set (to anything) where the listening tests must run: a server that cannot start is then a failure.</summary>
    public const string RequiredVariable = "HARDPOINT_SOUND_TESTS";

    private readonly Process? _daemon;

    public SoundServer()
    {
        Root = Path.Combine(Path.GetTempPath(), "hardpoint-sound-" + Guid.NewGuid().ToString("N"));
        RuntimeDir = Path.Combine(Root, "run");
        Directory.CreateDirectory(RuntimeDir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(RuntimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Socket = Path.Combine(RuntimeDir, "pulse", "native");

        var info = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[]
        {
            "--daemonize=no", "--exit-idle-time=-1", "-n", "--log-target=stderr",
            $"--load=module-null-sink sink_name={Sink}",
            "--load=module-native-protocol-unix auth-anonymous=1",
        })
            info.ArgumentList.Add(a);
        Configure(info);
        // The daemon keeps its cookie and state under HOME: give it this folder, not the user's.
        info.Environment["HOME"] = Root;
        var log = new System.Text.StringBuilder();
        try
        {
            _daemon = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Problem = $"pulseaudio could not be started ({e.Message}); install the packages pulseaudio and pulseaudio-utils";
            return;
        }
        if (_daemon == null)
        {
            Problem = "pulseaudio could not be started";
            return;
        }
        _daemon.ErrorDataReceived += (_, e) => { lock (log) if (e.Data != null) log.AppendLine(e.Data); };
        _daemon.OutputDataReceived += (_, e) => { };
        _daemon.BeginErrorReadLine();
        _daemon.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        while (!File.Exists(Socket) && !_daemon.HasExited && wait.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(50);
        if (!File.Exists(Socket))
        {
            string last;
            lock (log) last = log.ToString().Trim();
            Problem = _daemon.HasExited
                ? $"pulseaudio exited with code {_daemon.ExitCode}: {last}"
                : $"pulseaudio made no socket in 15 s: {last}";
            return;
        }
        // The sink is there once the server answers.
        if (!Tool("pactl", "list", "short", "sinks").Contains(Sink, StringComparison.Ordinal))
            Problem = "the sound server runs but has no sink '" + Sink + "'";
    }

    public string Root { get; }
    public string RuntimeDir { get; }
    public string Socket { get; }

    /// <summary>Why the server is not usable, or null when it runs.</summary>
    public string? Problem { get; }

    /// <summary>Points a child process at this server.</summary>
    public void Configure(ProcessStartInfo info)
    {
        info.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        info.Environment["PULSE_SERVER"] = "unix:" + Socket;
        info.Environment["PULSE_SINK"] = Sink;
    }

    /// <summary>Fails with the reason when the server is not running.</summary>
    public void Require() => Assert.True(Problem == null, "no sound server: " + Problem);

    private string Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        Configure(info);
        try
        {
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return output;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{name} not found: {e.Message}";
        }
    }

    public void Dispose()
    {
        if (_daemon != null)
        {
            try { if (!_daemon.HasExited) { _daemon.Kill(); _daemon.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            _daemon.Dispose();
        }
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

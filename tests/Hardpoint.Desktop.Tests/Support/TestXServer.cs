/*
 * Starts an X server of the test's own, so a test can choose the screen depth and extensions
 * instead of taking the display it finds. Start looks up the Xvfb binary, tries random display
 * numbers until a server has made its socket, and wraps that process in an instance. The instance
 * owns the process from then on, and Dispose kills it. Callers reach the server by putting Display
 * into a child's DISPLAY variable.
 */
using System.Diagnostics;

namespace Hardpoint.Desktop.Tests.Support;

/// <summary>An Xvfb of the test's own, started with the given screen and extension options, stopped on dispose.</summary>
public sealed class TestXServer : IDisposable
{
    private readonly Process _process;

    private TestXServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    public static string? XvfbPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            // Combining an empty entry with the name would give a path relative to the current
            // folder.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static TestXServer Start(params string[] arguments)
    {
        string xvfb = XvfbPath() ?? throw new InvalidOperationException("Xvfb is not installed");
        var random = new Random();
        for (int attempt = 0; attempt < 10; attempt++)
        {
            int number = random.Next(1000, 30000);
            // Either file means the number is in use; skipping it still spends one of the ten
            // attempts.
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var info = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(":" + number);
            info.ArgumentList.Add("-nolisten");
            info.ArgumentList.Add("tcp");
            info.ArgumentList.Add("-noreset");
            foreach (var a in arguments) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            // Both outputs are redirected, so they must be read: a full pipe would block the
            // server.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ready once its socket exists; a server that lost the race for the number exits.
            var clock = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && clock.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                // The file shows that the socket is bound, not that clients are answered yet.
                Thread.Sleep(100);
                return new TestXServer(p, ":" + number);
            }
            // No instance will own this process, so it is released here before the next number is
            // tried.
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

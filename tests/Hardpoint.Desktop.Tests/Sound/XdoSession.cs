using System.Diagnostics;

namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>
/// One xdotool that reads its commands from standard input, started ahead, so a key goes to the window
/// within a millisecond of the test asking (a fresh xdotool takes tens of milliseconds just to start).
/// </summary>
public sealed class XdoSession : IDisposable
{
    private readonly Process _xdo;

    public XdoSession()
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-");
        _xdo = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        _xdo.ErrorDataReceived += (_, _) => { };
        _xdo.BeginErrorReadLine();
        Sync();
    }

    /// <summary>Sends one command line and returns once xdotool has carried it out.</summary>
    public void Run(string command)
    {
        _xdo.StandardInput.WriteLine(command);
        _xdo.StandardInput.Flush();
        Sync();
    }

    // A command that answers: everything written before it has been done when its answer comes.
    private void Sync()
    {
        _xdo.StandardInput.WriteLine("getmouselocation");
        _xdo.StandardInput.Flush();
        var line = _xdo.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(10)) && line.Result != null, "xdotool stopped answering");
    }

    public void Dispose()
    {
        try
        {
            _xdo.StandardInput.Close();
            if (!_xdo.WaitForExit(2000)) _xdo.Kill();
        }
        catch (InvalidOperationException) { }
        _xdo.Dispose();
    }
}

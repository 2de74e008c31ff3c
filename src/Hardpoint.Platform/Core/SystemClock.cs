using System.Diagnostics;

namespace Hardpoint.Platform;

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
    public void Sleep(int milliseconds) { if (milliseconds > 0) Thread.Sleep(milliseconds); }

    /// <summary>Sleeps until 10 ms before the time (the scheduler wakes late by up to a few ms), then spins.</summary>
    public void WaitUntil(double time)
    {
        double s = time - Now - 0.01;
        if (s > 0) Thread.Sleep((int)(s * 1000.0));
        while (Now < time) { }
    }
    public DateTime LocalNow => DateTime.Now;
}

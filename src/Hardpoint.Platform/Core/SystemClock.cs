using System.Diagnostics;

namespace Hardpoint.Platform;

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
    public void Sleep(int milliseconds) { if (milliseconds > 0) Thread.Sleep(milliseconds); }
    public DateTime LocalNow => DateTime.Now;
}

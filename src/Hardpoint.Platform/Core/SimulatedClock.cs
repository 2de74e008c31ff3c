namespace Hardpoint.Platform;

/// <summary>A clock that only moves when told to; sleeping advances it.</summary>
public sealed class SimulatedClock : IClock
{
    public double Now { get; private set; }
    public DateTime LocalNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public void Advance(double seconds) { Now += seconds; LocalNow = LocalNow.AddSeconds(seconds); }
    public void Sleep(int milliseconds) { if (milliseconds > 0) Advance(milliseconds / 1000.0); }
    public void WaitUntil(double time) { if (time > Now) Advance(time - Now); }
}

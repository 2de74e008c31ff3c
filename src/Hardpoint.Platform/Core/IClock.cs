namespace Hardpoint.Platform;

/// <summary>Real time and sleeping. The headless host uses a simulated clock so runs repeat exactly.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double Now { get; }
    void Sleep(int milliseconds);
    /// <summary>Returns once <see cref="Now"/> has reached <paramref name="time"/>: a real clock sleeps, then spins
    /// the last few milliseconds; a simulated clock moves there at once.</summary>
    void WaitUntil(double time);
    /// <summary>The device's local date and time.</summary>
    DateTime LocalNow { get; }
}

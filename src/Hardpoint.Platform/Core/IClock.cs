namespace Hardpoint.Platform;

/// <summary>Real time and sleeping. The headless host uses a simulated clock so runs repeat exactly.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double Now { get; }
    void Sleep(int milliseconds);
    /// <summary>The device's local date and time.</summary>
    DateTime LocalNow { get; }
}

using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// The window's real clock. While <see cref="Waiting"/> (the frame pacer holds the frame), its sleeps are
/// cut into 1 ms slices and the devices are polled between them and while the pacer spins on
/// <see cref="Now"/>, so a tap shorter than a frame is seen even when it falls into the wait.
/// </summary>
public sealed class PollingClock : IClock
{
    private const double PollInterval = 0.001;

    /// <summary>Seconds before a wait's end in which the devices are not polled.</summary>
    public const double QuietStretch = 0.0015;
    private readonly IClock _inner;
    private double _lastPoll;
    private bool _polling;

    public PollingClock() : this(new SystemClock()) { }

    /// <summary>Over another clock's time and sleeps (tests).</summary>
    internal PollingClock(IClock inner) => _inner = inner;

    /// <summary>Seconds every <see cref="WaitUntil"/> ends later than asked (the window's schedule, moved on by
    /// presents that were held up); <see cref="Now"/> stays the real time.</summary>
    public double Lag { get; set; }

    /// <summary>Polls the devices once (window events and their state).</summary>
    public Action? Poll { get; set; }

    /// <summary>Set by the window loop between the end of drawing and the next frame.</summary>
    public bool Waiting
    {
        get => _waiting;
        set
        {
            _waiting = value;
            _waited = false;
        }
    }

    private bool _waiting;
    // The pacer's wait is over: the frame goes to the screen now, no more polls before it.
    private bool _waited;

    public double Now
    {
        get
        {
            double t = _inner.Now;
            if (_waiting && !_waited && t - _lastPoll >= PollInterval) PollOnce(t);
            return t;
        }
    }

    public DateTime LocalNow => _inner.LocalNow;

    public void Sleep(int milliseconds)
    {
        if (!Waiting || Poll == null)
        {
            _inner.Sleep(milliseconds);
            return;
        }
        double end = _inner.Now + milliseconds / 1000.0;
        while (true)
        {
            double left = end - _inner.Now;
            if (left <= 0) break;
            _inner.Sleep(Math.Max(1, Math.Min(1, (int)(left * 1000.0))));
            PollOnce(_inner.Now);
        }
    }

    /// <summary>
    /// Sleeps (in slices, polling) until 10 ms before the time (moved on by <see cref="Lag"/>), then spins, polling on; the last
    /// <see cref="QuietStretch"/> spins on the bare clock, and once the time is reached nothing is polled until
    /// the next wait, so a poll cannot make the frame late.
    /// </summary>
    public void WaitUntil(double time)
    {
        time += Lag;
        double s = time - _inner.Now - 0.01;
        if (s > 0) Sleep((int)(s * 1000.0));
        while (true)
        {
            double t = _inner.Now;
            if (t >= time) break;
            if (_waiting && time - t > QuietStretch && t - _lastPoll >= PollInterval) PollOnce(t);
        }
        _waited = _waiting;
    }

    private void PollOnce(double t)
    {
        if (_polling || Poll == null) return;
        _polling = true;
        _lastPoll = t;
        try { Poll(); }
        finally { _polling = false; }
    }
}

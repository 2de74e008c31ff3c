namespace Hardpoint.Desktop.Window;

/// <summary>
/// How much later than the pacer's schedule the window's frames are due, after presents that took longer than
/// usual. A frame whose present is held up (the X server busy, its copy slow) reaches the screen late; releasing
/// the next frame at its old deadline would show it early against that one, a second uneven gap. Instead a
/// present over the usual time (the median of the last <see cref="Window"/> presents) by more than
/// <see cref="HeldUp"/> moves the schedule on by its whole time over, at most <see cref="MaxStep"/>; longer
/// hold-ups are left to the pacer, which catches up on late frames, and the present's ordinary jitter moves
/// nothing (the frame rate stays the pacer's). The schedule only ever moves later, so no frame is let go
/// before its deadline.
/// </summary>
public sealed class PresentLag
{
    /// <summary>Presents the usual time is taken over.</summary>
    public const int Window = 31;

    /// <summary>Seconds over the usual time from which a present counts as held up.</summary>
    public const double HeldUp = 0.00025;

    /// <summary>Seconds one present can move the schedule.</summary>
    public const double MaxStep = 0.004;

    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private int _next;

    /// <summary>Seconds the pacer's waits end later than asked.</summary>
    public double Seconds { get; private set; }

    /// <summary>The present's usual time, seconds (0 before the first).</summary>
    public double Usual { get; private set; }

    /// <summary>Takes one present's time, seconds from the frame's release to the swap's return.</summary>
    public void Presented(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        _recent[_next] = seconds;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        Usual = Median();
        double over = seconds - Usual;
        if (over > HeldUp) Seconds += Math.Min(MaxStep, over);
    }

    // Insertion sort of at most 31 values: no allocation, a few hundred compares.
    private double Median()
    {
        for (int i = 0; i < _count; i++)
        {
            double v = _recent[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j] > v)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = v;
        }
        return _count % 2 == 1 ? _sorted[_count / 2] : 0.5 * (_sorted[_count / 2 - 1] + _sorted[_count / 2]);
    }
}

namespace Hardpoint.Bench;

/// <summary>
/// Per-frame timings of a window run, in preallocated arrays: when each frame was let go to the screen, how long its work took
/// (input, simulation, drawing and present, without the pacing wait) and its draw calls.
/// </summary>
public sealed class FrameRecorder
{
    private readonly double[] _starts;
    private readonly double[] _work;
    private readonly int[] _drawCalls;

    public FrameRecorder(int capacity, int skipFrames = 0)
    {
        _starts = new double[capacity];
        _work = new double[capacity];
        _drawCalls = new int[capacity];
        SkipFrames = skipFrames;
    }

    /// <summary>Frames at the start (loading, warm-up) that are not recorded.</summary>
    public int SkipFrames { get; }
    public int Count { get; private set; }
    private int _seen;

    /// <summary>Clear-and-present frames measured in the same window before the game's frames, in ms.</summary>
    public double[] BareFrameMs { get; set; } = Array.Empty<double>();

    public void Record(double start, double workSeconds, int drawCalls)
    {
        if (_seen++ < SkipFrames || Count >= _starts.Length) return;
        _starts[Count] = start;
        _work[Count] = workSeconds;
        _drawCalls[Count] = drawCalls;
        Count++;
    }

    public double MeanWorkMs() => Mean(_work, Count) * 1000.0;
    public double PercentileWorkMs(double p) => Percentile(_work, Count, p) * 1000.0;
    /// <summary>Frames whose work took longer than <paramref name="ms"/>.</summary>
    public int FramesOver(double ms)
    {
        int n = 0;
        for (int i = 0; i < Count; i++) if (_work[i] * 1000.0 > ms) n++;
        return n;
    }

    public double MeanDrawCalls()
    {
        double s = 0;
        for (int i = 0; i < Count; i++) s += _drawCalls[i];
        return Count > 0 ? s / Count : 0;
    }

    /// <summary>Frame-to-frame intervals in ms.</summary>
    public double[] IntervalsMs()
    {
        if (Count < 2) return Array.Empty<double>();
        var d = new double[Count - 1];
        for (int i = 1; i < Count; i++) d[i - 1] = (_starts[i] - _starts[i - 1]) * 1000.0;
        return d;
    }

    public static double Mean(double[] v, int n)
    {
        if (n <= 0) return 0;
        double s = 0;
        for (int i = 0; i < n; i++) s += v[i];
        return s / n;
    }

    public static double StdDev(double[] v)
    {
        if (v.Length < 2) return 0;
        double m = Mean(v, v.Length), s = 0;
        foreach (double x in v) s += (x - m) * (x - m);
        return Math.Sqrt(s / (v.Length - 1));
    }

    /// <summary>Nearest-rank percentile (p in 0..100) of the first <paramref name="n"/> values.</summary>
    public static double Percentile(double[] v, int n, double p)
    {
        if (n <= 0) return 0;
        var sorted = new double[n];
        Array.Copy(v, sorted, n);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }
}

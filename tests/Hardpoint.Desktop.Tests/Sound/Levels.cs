namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>Loudness figures of interleaved stereo samples in -1..1.</summary>
public static class Levels
{
    /// <summary>Full scale is 0 dBFS; silence gives negative infinity.</summary>
    public static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    public static double Amplitude(double db) => Math.Pow(10, db / 20);

    /// <summary>RMS and peak, in dBFS, of each whole second.</summary>
    public static List<(double Rms, double Peak)> PerSecond(float[] s, int rate)
    {
        var result = new List<(double, double)>();
        int per = rate * 2;
        for (int start = 0; start + per <= s.Length; start += per)
        {
            double sq = 0, peak = 0;
            for (int i = start; i < start + per; i++)
            {
                sq += (double)s[i] * s[i];
                peak = Math.Max(peak, Math.Abs(s[i]));
            }
            result.Add((Db(Math.Sqrt(sq / per)), Db(peak)));
        }
        return result;
    }

    /// <summary>Samples at or above the level (in dBFS).</summary>
    public static int CountAtOrAbove(float[] s, double db)
    {
        // 16-bit full scale is 32767/32768 of 1: compare on the sample grid.
        float limit = (float)(Amplitude(db) * 32767 / 32768);
        int n = 0;
        foreach (float x in s) if (Math.Abs(x) >= limit) n++;
        return n;
    }

    /// <summary>Index of the last frame from <paramref name="fromFrame"/> on with a sample at or above the level, or -1.</summary>
    public static long LastFrameAbove(float[] s, double db, long fromFrame)
    {
        float limit = (float)Amplitude(db);
        for (long i = s.Length / 2 - 1; i >= fromFrame; i--)
            if (Math.Abs(s[2 * i]) >= limit || Math.Abs(s[2 * i + 1]) >= limit) return i;
        return -1;
    }

    /// <summary>A table of the seconds for a failure message or the test log.</summary>
    public static string Table(List<(double Rms, double Peak)> seconds)
    {
        var sb = new System.Text.StringBuilder("second rms peak (dBFS)\n");
        for (int i = 0; i < seconds.Count; i++) sb.AppendLine($"{i + 1,6} {seconds[i].Rms,6:F1} {seconds[i].Peak,6:F1}");
        return sb.ToString();
    }
}

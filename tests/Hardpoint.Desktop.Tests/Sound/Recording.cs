using System.Diagnostics;

namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>
/// What the sink plays, recorded through its monitor as 16-bit stereo at 44.1 kHz, as it arrives. Each
/// arrival is timed on the test's clock, so a moment of the test can be matched with the sound around it.
/// </summary>
public sealed class Recording : IDisposable
{
    public const int Rate = 44100;
    private const int BytesPerFrame = 4;

    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<byte> _data = new();
    private readonly List<(double Seconds, long Bytes)> _arrivals = new();
    private readonly Stopwatch _clock;

    public Recording(SoundServer server, Stopwatch clock)
    {
        _clock = clock;
        var info = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-d", SoundServer.Sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", "--raw", "--latency-msec=2" })
            info.ArgumentList.Add(a);
        server.Configure(info);
        _parec = Process.Start(info) ?? throw new InvalidOperationException("parec did not start");
        _parec.ErrorDataReceived += (_, _) => { };
        _parec.BeginErrorReadLine();
        _reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
        _reader.Start();
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[512];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (_data)
            {
                _data.AddRange(buffer.AsSpan(0, n));
                _arrivals.Add((_clock.Elapsed.TotalSeconds, _data.Count));
            }
        }
    }

    /// <summary>Seconds of sound recorded so far.</summary>
    public double Seconds
    {
        get { lock (_data) return _data.Count / (double)(Rate * BytesPerFrame); }
    }

    /// <summary>The samples so far, left and right interleaved, in -1..1.</summary>
    public float[] Samples()
    {
        lock (_data)
        {
            int count = _data.Count / 2 & ~1;
            var s = new float[count];
            for (int i = 0; i < count; i++) s[i] = (short)(_data[2 * i] | _data[2 * i + 1] << 8) / 32768f;
            return s;
        }
    }

    /// <summary>When, on the test's clock, the frame at <paramref name="frame"/> had arrived (an upper bound on when it played).</summary>
    public double ArrivalOf(long frame)
    {
        long bytes = (frame + 1) * BytesPerFrame;
        lock (_data)
        {
            foreach (var (seconds, total) in _arrivals)
                if (total >= bytes) return seconds;
            return _clock.Elapsed.TotalSeconds;
        }
    }

    /// <summary>Frames that had arrived by that moment of the test's clock (a lower bound on what had played).</summary>
    public long FramesBy(double seconds)
    {
        lock (_data)
        {
            long bytes = 0;
            foreach (var (at, total) in _arrivals)
            {
                if (at > seconds) break;
                bytes = total;
            }
            return bytes / BytesPerFrame;
        }
    }

    /// <summary>Waits until the recording holds <paramref name="seconds"/> of sound or the time runs out.</summary>
    public bool WaitFor(double seconds, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        while (Seconds < seconds)
        {
            if (wait.Elapsed > timeout || _parec.HasExited) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    public void Dispose()
    {
        try { if (!_parec.HasExited) _parec.Kill(); }
        catch (InvalidOperationException) { }
        _reader.Join(2000);
        _parec.Dispose();
    }
}

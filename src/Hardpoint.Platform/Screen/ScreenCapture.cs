namespace Hardpoint.Platform;

/// <summary>
/// Reads the frame just drawn as a PNG. The window installs the reader; headless there is no drawn frame and
/// <see cref="CapturePng"/> gives null. Call it at the end of the frame (a routine after
/// <c>Wait.EndOfFrame</c>): the frame is drawn by then and not yet shown.
/// </summary>
public sealed class ScreenCapture
{
    /// <summary>Installed by the host that draws frames; returns null when no finished frame can be read.</summary>
    public Func<byte[]?>? Reader { get; set; }

    public bool Available => Reader != null;

    /// <summary>Installed by the host that draws frames: the finished frame as 24-bit RGB, or null.</summary>
    public Func<RgbImage?>? RgbReader { get; set; }

    /// <summary>The drawn frame as 24-bit RGB, or null when none can be read.</summary>
    public RgbImage? CaptureRgb()
    {
        try
        {
            return RgbReader?.Invoke();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The drawn frame encoded as PNG, or null when none can be read.</summary>
    public byte[]? CapturePng()
    {
        try
        {
            return Reader?.Invoke();
        }
        catch (Exception)
        {
            // A failed read is no frame, never a crash in a routine.
            return null;
        }
    }
}

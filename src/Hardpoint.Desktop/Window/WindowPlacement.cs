using Hardpoint.Platform;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// Where the window goes and how big it is. Stored in the preference store under keys of the desktop's own
/// when the window closes, and checked against the monitors when it opens again.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public const string WidthKey = "hp_window_width";
    public const string HeightKey = "hp_window_height";
    public const string XKey = "hp_window_x";
    public const string YKey = "hp_window_y";
    public const string FullscreenKey = "hp_window_fullscreen";

    /// <summary>How much of the window's top strip (where a title bar would be) must lie on a monitor.</summary>
    private const int GripWidth = 64, GripHeight = 24;

    /// <summary>1280×720 in the middle of the first monitor (or wherever the window system puts it, with none).</summary>
    public static WindowPlacement Default(IReadOnlyList<ScreenArea> monitors) => Centred(DefaultWidth, DefaultHeight, false, monitors);

    private static WindowPlacement Centred(int width, int height, bool fullscreen, IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0) return new WindowPlacement(width, height, null, null, fullscreen);
        var m = monitors[0];
        return new WindowPlacement(width, height, m.X + (m.Width - width) / 2, m.Y + (m.Height - height) / 2, fullscreen);
    }

    /// <summary>What the last run left in the store, or null when it left nothing usable.</summary>
    public static WindowPlacement? Load(PreferenceStore prefs)
    {
        if (!prefs.HasInt(WidthKey) || !prefs.HasInt(HeightKey)) return null;
        int? x = prefs.HasInt(XKey) && prefs.HasInt(YKey) ? prefs.GetInt(XKey) : null;
        int? y = x != null ? prefs.GetInt(YKey) : null;
        return new WindowPlacement(prefs.GetInt(WidthKey), prefs.GetInt(HeightKey), x, y, prefs.GetInt(FullscreenKey) != 0);
    }

    /// <summary>
    /// Writes the placement. In fullscreen only the flag is written: the size and position kept are the
    /// window's, for the next time it leaves fullscreen.
    /// </summary>
    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        if (Fullscreen) return;
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        if (X is int x && Y is int y)
        {
            prefs.SetInt(XKey, x);
            prefs.SetInt(YKey, y);
        }
    }

    /// <summary>
    /// The placement for this run: the stored one where it still fits the monitors, else the default size
    /// (1280×720 unless the caller has another) centred;
    /// a size given on the command line (centred) and <paramref name="fullscreenOption"/> win over both.
    /// </summary>
    public static WindowPlacement Resolve(WindowPlacement? stored, IReadOnlyList<ScreenArea> monitors,
        (int Width, int Height)? sizeOption, bool fullscreenOption, (int Width, int Height)? defaultSize = null)
    {
        var (dw, dh) = defaultSize ?? (DefaultWidth, DefaultHeight);
        WindowPlacement p = stored != null && Fits(stored, monitors) ? stored : Centred(dw, dh, false, monitors);
        if (sizeOption is var (w, h)) p = Centred(w, h, p.Fullscreen, monitors);
        if (fullscreenOption) p = p with { Fullscreen = true };
        return p;
    }

    /// <summary>Whether a stored placement can be shown as it is: a sane size no larger than its monitor, and on a monitor.</summary>
    public static bool Fits(WindowPlacement p, IReadOnlyList<ScreenArea> monitors)
    {
        if (p.Width < 320 || p.Height < 240) return false;
        if (monitors.Count == 0) return p.Width <= 7680 && p.Height <= 4320;
        if (p.X is not int x || p.Y is not int y)
            return p.Width <= monitors[0].Width && p.Height <= monitors[0].Height;
        // The monitor under the window's top strip is the one it must fit on.
        int gx = x + Math.Min(GripWidth, p.Width) / 2, gy = y + Math.Min(GripHeight, p.Height) / 2;
        foreach (var m in monitors)
        {
            if (!m.Contains(gx, gy)) continue;
            return p.Width <= m.Width && p.Height <= m.Height;
        }
        return false;
    }
}

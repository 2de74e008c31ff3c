using Raylib_cs;

namespace Hardpoint.Desktop.Window;

/// <summary>The one raylib window. Open with <see cref="TryOpen"/>; disposing closes it.</summary>
public sealed class GameWindow : IDisposable
{
    static bool s_open;
    // The window library's second initialisation in one process can crash inside it (a null texture in its
    // GL set-up): one window per process, the rest are refused.
    static bool s_opened;
    bool _closed;

    GameWindow(WindowOptions options) => Options = options;

    public WindowOptions Options { get; }

    /// <summary>The GL context when it was made on another thread and moved to this one (see <see cref="WindowOpening"/>).</summary>
    internal GlContext? MovedContext { get; set; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>True once the user asked to close the window (close button).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window, or returns false with a one-line reason (no display, window system refused).</summary>
    public static bool TryOpen(WindowOptions options, out GameWindow? window, out string? error)
    {
        window = null;
        error = Problem();
        if (error != null)
            return false;
        return Open(options, out window, out error);
    }

    /// <summary>Why <see cref="TryOpen"/> would refuse before it tries (a window open or opened already, no display); null when it would try.</summary>
    public static string? Problem()
    {
        if (s_open)
            return "A window is already open.";
        if (s_opened)
            return "A window was already opened in this process; the window library cannot open another (run each window in a process of its own).";
        return DisplayCheck.Problem();
    }

    private static bool Open(WindowOptions options, out GameWindow? window, out string? error)
    {
        window = null;
        error = null;
        if (options.Width <= 0 || options.Height <= 0)
        {
            error = $"Bad window size {options.Width}x{options.Height}.";
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "Could not open a window: the window system refused (is the display reachable?).";
            return false;
        }
        // Esc belongs to the game (pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        s_open = true;
        s_opened = true;
        window = new GameWindow(options);
        if (options.Fullscreen)
            window.ToggleFullscreen();
        return true;
    }

    /// <summary>The monitors of the desktop, the first being the primary one.</summary>
    public static IReadOnlyList<ScreenArea> Monitors()
    {
        int n = Raylib.GetMonitorCount();
        var list = new List<ScreenArea>(n);
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>Where the window is now and how big (the size and position are the window's, not fullscreen's).</summary>
    public WindowPlacement Placement()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Width, Height, (int)at.X, (int)at.Y, IsFullscreen);
    }

    /// <summary>Moves and sizes the window, then enters or leaves fullscreen to match.</summary>
    public void Place(WindowPlacement p)
    {
        if (IsFullscreen) ToggleFullscreen();
        if (p.Width != Width || p.Height != Height) Raylib.SetWindowSize(p.Width, p.Height);
        if (p.X is int x && p.Y is int y) Raylib.SetWindowPosition(x, y);
        if (p.Fullscreen) ToggleFullscreen();
    }

    /// <summary>Switches between the window and borderless fullscreen on the current monitor.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        // The window library lets go only of a context it made current on this thread; one moved here is let go
        // first, so it is destroyed current nowhere (the library's own GL objects go with it).
        MovedContext?.Drop();
        Raylib.CloseWindow();
        s_open = false;
    }
}

using System.Runtime.ExceptionServices;
using Hardpoint.Desktop.Drawing;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// Opens the window, places it and makes its renderer on a thread of its own while the game's thread goes on
/// with other work (the window system and the GL driver take most of a start-up); the GL context then moves to
/// the game's thread with <see cref="Take"/>, and everything after runs there as if it had all been made there.
/// </summary>
internal sealed class WindowOpening
{
    readonly WindowOptions _options;
    readonly Action<GameWindow> _place;
    readonly Func<GameWindow, Renderer> _makeRenderer;
    readonly Thread _thread;
    readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
    GameWindow? _window;
    Renderer? _renderer;
    string? _error;
    ExceptionDispatchInfo? _failure;
    GlContext? _context;
    bool _taken;

    WindowOpening(WindowOptions options, Action<GameWindow> place, Func<GameWindow, Renderer> makeRenderer)
    {
        _options = options;
        _place = place;
        _makeRenderer = makeRenderer;
        _thread = new Thread(Open) { Name = "window opening", IsBackground = true };
    }

    /// <summary>Starts opening the window with <paramref name="options"/>; <paramref name="place"/> and <paramref name="makeRenderer"/> run after it, on the same thread.</summary>
    public static WindowOpening Start(WindowOptions options, Action<GameWindow> place, Func<GameWindow, Renderer> makeRenderer)
    {
        var opening = new WindowOpening(options, place, makeRenderer);
        opening._thread.Start();
        return opening;
    }

    void Open()
    {
        try
        {
            if (!GameWindow.TryOpen(_options, out _window, out _error)) return;
            _place(_window!);
            _open.TrySetResult();
            _renderer = _makeRenderer(_window!);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            // Let go of the context for the game's thread, whatever happened after the window opened.
            if (_window != null) _context = GlContext.Release();
            _open.TrySetResult();
        }
    }

    /// <summary>Waits until the window is open (its renderer may still be in the making); false, with the reason, when it did not open.</summary>
    public bool WaitOpen(out string? error)
    {
        _open.Task.Wait();
        if (_window == null)
        {
            _thread.Join();
            _failure?.Throw();
            error = _error;
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Waits for the renderer, then makes the window's GL context current on this thread. The window is this
    /// thread's to dispose from then on (also when the renderer failed: that failure is thrown by <see cref="Renderer"/>).
    /// </summary>
    public GameWindow Take()
    {
        if (_taken) throw new InvalidOperationException("The window was already taken.");
        _taken = true;
        _thread.Join();
        if (_window == null) throw new InvalidOperationException("The window did not open.");
        if (_context == null || !_context.Take())
            throw new InvalidOperationException("The window's GL context could not be moved to the game's thread.");
        _window.MovedContext = _context;
        return _window;
    }

    /// <summary>The renderer made with the window; throws what its making threw.</summary>
    public Renderer Renderer
    {
        get
        {
            _failure?.Throw();
            return _taken && _renderer != null ? _renderer : throw new InvalidOperationException("The window was not taken.");
        }
    }
}

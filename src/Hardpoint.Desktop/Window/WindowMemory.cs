using Hardpoint.Desktop.Cli;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Window;

/// <summary>The window takes up its last size, position and fullscreen state, unless the command line says otherwise.</summary>
public static class WindowMemory
{
    /// <summary>The size to open the window at: the remembered one where there is one, so it does not jump.</summary>
    public static WindowOptions OpenOptions(RunOptions o, PreferenceStore prefs)
    {
        var stored = o.SizeGiven ? null : WindowPlacement.Load(prefs);
        bool sane = stored is { Width: >= 320 and <= 7680, Height: >= 240 and <= 4320 };
        return new WindowOptions
        {
            Width = sane ? stored!.Width : o.Width,
            Height = sane ? stored!.Height : o.Height,
            Msaa = o.Msaa,
        };
    }

    /// <summary>Once the window is open and the monitors are known: puts it where it belongs.</summary>
    public static void Restore(GameWindow window, RunOptions o, PreferenceStore prefs) => Restore(window, o, Stored(o, prefs));

    /// <summary>The placement remembered for this run, or null (none, or the command line gave the size).</summary>
    public static WindowPlacement? Stored(RunOptions o, PreferenceStore prefs) => o.SizeGiven ? null : WindowPlacement.Load(prefs);

    /// <summary>As <see cref="Restore(GameWindow, RunOptions, PreferenceStore)"/>, with the remembered placement read already.</summary>
    public static void Restore(GameWindow window, RunOptions o, WindowPlacement? stored)
    {
        var monitors = GameWindow.Monitors();
        // Options built in code carry their size without the command line's flag: it is the default then.
        var place = WindowPlacement.Resolve(stored, monitors, o.SizeGiven ? (o.Width, o.Height) : null, o.Fullscreen, (o.Width, o.Height));
        window.Place(place);
    }

    /// <summary>At close: remembers the window, unless this run's size or fullscreen came from the command line.</summary>
    public static void Remember(GameWindow window, RunOptions o, PreferenceStore prefs)
    {
        if (o.SizeGiven || o.Fullscreen) return;
        window.Placement().Save(prefs);
    }
}

using System.Diagnostics;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Where the game thread's time in a window frame goes, for the bench: each phase's end is stamped as the frame
/// runs, and the time since the previous stamp is added to that phase. Off unless <see cref="On"/>; the pacer's
/// wait is left out by starting again after it (<see cref="Start"/>). Each thread keeps its own figures; the
/// game's thread is the one that stamps.
/// </summary>
public static class FramePhases
{
    public enum Phase
    {
        Input,
        Simulation,
        Submit,
        ShadowMap,
        PassSetup,
        StaticWorld,
        StaticFlush,
        Moving,
        Interface,
        InterfaceSend,
        FinishWait,
        Present,
        Poll,
    }

    public const int Count = (int)Phase.Poll + 1;

    sealed class Figures
    {
        public readonly long[] Ticks = new long[Count];
        public long Last, Frames;
    }

    // Null while off.
    [ThreadStatic] static Figures? t_figures;

    public static bool On
    {
        get => t_figures != null;
        set => t_figures = value ? t_figures ?? new Figures() : null;
    }

    /// <summary>Starts timing from now (the frame's start, or the end of a wait that does not count).</summary>
    public static void Start()
    {
        if (t_figures is { } f) f.Last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last stamp belongs to <paramref name="phase"/>.</summary>
    public static void End(Phase phase)
    {
        if (t_figures is not { } f) return;
        long now = Stopwatch.GetTimestamp();
        f.Ticks[(int)phase] += now - f.Last;
        f.Last = now;
    }

    public static void FrameDone()
    {
        if (t_figures is { } f) f.Frames++;
    }

    public static void Reset()
    {
        if (t_figures is not { } f) return;
        Array.Clear(f.Ticks);
        f.Frames = 0;
    }

    public static long Frames => t_figures?.Frames ?? 0;

    /// <summary>Milliseconds a frame in <paramref name="phase"/>, over the frames since <see cref="Reset"/>.</summary>
    public static double MeanMs(Phase phase) =>
        t_figures is { Frames: > 0 } f ? f.Ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / f.Frames : 0;

    /// <summary>The name the bench prints a phase under: lower case, words joined by '_'.</summary>
    public static string Name(Phase phase) => phase switch
    {
        Phase.ShadowMap => "shadow_map",
        Phase.PassSetup => "pass_setup",
        Phase.StaticWorld => "static_world",
        Phase.StaticFlush => "static_flush",
        Phase.InterfaceSend => "interface_send",
        Phase.FinishWait => "finish_wait",
        _ => phase.ToString().ToLowerInvariant(),
    };
}

using System.Collections;

namespace Hardpoint.Platform;

/// <summary>A waiting routine started by a component; it stops when its object is deactivated.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal RoutineWait Wait { get; set; }
    internal double WakeAt { get; set; }
    public bool IsRunning { get; internal set; } = true;
}

internal enum RoutineWait
{
    NextFrame,
    EndOfFrame,
    RealSeconds,
    GameSeconds,
}

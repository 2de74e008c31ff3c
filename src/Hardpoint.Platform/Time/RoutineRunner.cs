/*
 * Steps iterator-based routines along with the engine's frames. Start runs a body to its first
 * yield at once; after that, RunFrame and RunEndOfFrame resume those whose wait is over, and
 * Advance turns each yielded value into the next wait. Stopping only clears IsRunning, and the
 * routine leaves the list at the end of a later pass.
 */
using System.Collections;

namespace Hardpoint.Platform;

/// <summary>Runs waiting routines: next frame, end of frame, or after real or game seconds.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _batch = new();

    internal RoutineRunner(Engine engine) { _engine = engine; }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        // The first stretch of the body runs inside this call, so the routine may already have
        // ended when the caller gets it.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(SceneObject o)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.Object == o) _routines[i].IsRunning = false;
    }

    /// <summary>Resumes routines waiting for this frame or for time that has come.</summary>
    internal void RunFrame() => RunWhere(endOfFrame: false);

    internal void RunEndOfFrame() => RunWhere(endOfFrame: true);

    private void RunWhere(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        _batch.Clear();
        // Bodies can start routines, which adds to _routines, so the pass walks a copy. A routine
        // started during the pass is not in the copy and is not stepped twice.
        _batch.AddRange(_routines);
        double real = _engine.Time.RealTimeSinceStartup;
        double game = _engine.Time.Time;
        foreach (var r in _batch)
        {
            if (!r.IsRunning) continue;
            // NextFrame compares whole frame numbers, with 0.5 as margin: a yield inside frame 10
            // sets WakeAt to 11, which fails against 10.5 and passes against 11.5 one frame later.
            // The 1e-9 lets a timed wait end despite rounding in the summed clock.
            bool ready = r.Wait switch
            {
                RoutineWait.EndOfFrame => endOfFrame,
                RoutineWait.NextFrame => !endOfFrame && r.WakeAt < _engine.Time.FrameCount + 0.5,
                RoutineWait.RealSeconds => !endOfFrame && real + 1e-9 >= r.WakeAt,
                RoutineWait.GameSeconds => !endOfFrame && game + 1e-9 >= r.WakeAt,
                _ => false,
            };
            if (ready) Advance(r);
        }
        _batch.Clear();
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        if (!r.IsRunning) return;
        // Checked before each step, so a routine whose owner was deactivated ends here and does
        // not resume when the owner is activated again.
        if (r.Owner.IsDestroyed || !r.Owner.Object.ActiveInHierarchy) { r.IsRunning = false; return; }
        if (!r.Body.MoveNext()) { r.IsRunning = false; return; }
        switch (r.Body.Current)
        {
            case Wait.EndOfFrameWait:
                r.Wait = RoutineWait.EndOfFrame;
                break;
            case Wait.RealSecondsWait rs:
                r.Wait = RoutineWait.RealSeconds;
                r.WakeAt = _engine.Time.RealTimeSinceStartup + rs.Seconds;
                break;
            case Wait.GameSecondsWait gs:
                r.Wait = RoutineWait.GameSeconds;
                r.WakeAt = _engine.Time.Time + gs.Seconds;
                break;
            case IEnumerator nested:
                // A nested routine runs as its own routine; this one waits on the next frame meanwhile.
                Start(r.Owner, nested);
                r.Wait = RoutineWait.NextFrame;
                r.WakeAt = NextFrameNumber;
                break;
            default:
                r.Wait = RoutineWait.NextFrame;
                r.WakeAt = NextFrameNumber;
                break;
        }
    }

    // Yielded outside a frame (set-up, tests), the coming frame is the next one.
    private long NextFrameNumber => _engine.Time.FrameCount + (_engine.Time.InFrame ? 1 : 0);

    internal void Clear() => _routines.Clear();
}

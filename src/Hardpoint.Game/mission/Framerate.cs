using System.Collections;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Holds the game to <see cref="TargetFrameRate"/> by waiting at the end of every frame: it sleeps until
/// 10 ms before the frame's deadline and spins for the rest. Deadlines advance by one period from the
/// previous deadline, so a late frame does not move the schedule; the frames after it run without waiting
/// until real time is behind the schedule again.
/// </summary>
public sealed class Framerate : Component
{
    public int MaxRate = 9999;
    public float TargetFrameRate = 30f;
    /// <summary>Real time, in seconds, at which the current frame may end.</summary>
    public float currentFrameTime;

    // The schedule is kept in double precision; a float loses milliseconds after a few hours.
    private double _deadline;

    protected override void OnCreated()
    {
        Engine.App.VSyncCount = 0;
        Engine.App.TargetFrameRate = MaxRate;
        _deadline = Engine.Clock.Now;
        currentFrameTime = (float)_deadline;
        StartRoutine(Pace());
    }

    private IEnumerator Pace()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (TargetFrameRate <= 0f || float.IsNaN(TargetFrameRate)) continue;
            _deadline += 1.0 / TargetFrameRate;
            currentFrameTime = (float)_deadline;
            Engine.Clock.WaitUntil(_deadline);
        }
    }
}

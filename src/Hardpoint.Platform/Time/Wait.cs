/*
 * Describes waits as immutable data: the nested type gives the kind, and nothing here counts time
 * or resumes a routine.
 */
namespace Hardpoint.Platform;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>
    /// One shared instance serves all callers, since this wait carries no state.
    /// </summary>
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);
    public static Wait GameSeconds(float seconds) => new GameSecondsWait(seconds);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    /// <summary>
    /// Seconds is kept as given, with no check for negative or NaN.
    /// </summary>
    internal sealed class RealSecondsWait : Wait { public RealSecondsWait(float s) { Seconds = s; } public float Seconds { get; } }
    internal sealed class GameSecondsWait : Wait { public GameSecondsWait(float s) { Seconds = s; } public float Seconds { get; } }
}

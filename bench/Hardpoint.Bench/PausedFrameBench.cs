/*
 * Plays mission 1 without a window and times frames in four states: normal play, after a long
 * pause, the first frame after the revive, and play after that. The order matters, because each
 * state grows out of the one before on the same engine and host. Medians of normal play are the
 * base of both ratios, and counts of pending delayed calls are taken on either side of the pause.
 */
using System.Diagnostics;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>
/// Frame cost after a long stay on the revive panel (time scale 0) against normal play, in one run: mission 1
/// is played for a while, the player's mech is destroyed, 36,000 frames (ten minutes) pass on the panel, then
/// the revive.
/// </summary>
public static class PausedFrameBench
{
    public const int PausedFrames = 36_000;
    /// <summary>
    /// Frames played before the first measurement, and frames in each median.
    /// </summary>
    private const int Warmup = 1200, Counted = 600;

    public readonly record struct Result(double NormalUs, double PausedUs, double FirstAfterReviveMs, double RevivedUs, int PendingBefore, int PendingAfter)
    {
        /// <summary>Frame cost on the panel after the long stay, over normal play.</summary>
        public double PausedRatio => PausedUs / NormalUs;
        public double RevivedRatio => RevivedUs / NormalUs;

        public override string ToString() =>
            $"normal {NormalUs:0} us/frame; after {PausedFrames} frames on the revive panel {PausedUs:0} us/frame ({PausedRatio:0.00}x); " +
            $"first frame after the revive {FirstAfterReviveMs:0.00} ms, then {RevivedUs:0} us/frame ({RevivedRatio:0.00}x); delayed calls {PendingBefore} before, {PendingAfter} after the stay";
    }

    /// <summary>
    /// The measured frames count towards the stay: 35,400 untimed and 600 timed make 36,000. A
    /// value below 600 still runs the 600 timed ones.
    /// </summary>
    public static Result Run(int pausedFrames = PausedFrames)
    {
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(1);
        var host = new HeadlessHost(engine);
        for (int i = 0; i < Warmup; i++) host.RunFrame();
        double normal = MedianFrameUs(host, Counted);

        var mech = engine.FindFirst<Mech_Controller>() ?? throw new InvalidOperationException("mission 1 has no player mech");
        mech.Health_damage(1_000_000);
        // The pause is checked only after a frame has run with the damage applied.
        host.RunFrame();
        // Without this check a mech that survived would have normal play measured as the pause.
        if (engine.Time.TimeScale != 0f) throw new InvalidOperationException("the destroyed mech did not pause the game");
        int before = engine.Scheduler.PendingCount;
        for (int i = 0; i < pausedFrames - Counted; i++) host.RunFrame();
        double paused = MedianFrameUs(host, Counted);
        int after = engine.Scheduler.PendingCount;

        (engine.FindFirst<Game_controller>() ?? throw new InvalidOperationException("no Game_controller")).Get_reward();
        // Started after the revive call, so only the frame itself is timed.
        long t = Stopwatch.GetTimestamp();
        host.RunFrame();
        double first = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        double revived = MedianFrameUs(host, Counted);
        return new Result(normal, paused, first, revived, before, after);
    }

    /// <summary>
    /// The median keeps single slow frames from moving the figure. For 600 frames it takes index
    /// 300, the upper of the two middle values; frames must be at least 1.
    /// </summary>
    private static double MedianFrameUs(HeadlessHost host, int frames)
    {
        var us = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.RunFrame();
            us[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        Array.Sort(us);
        return us[frames / 2];
    }
}

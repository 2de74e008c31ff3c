/*
 * Tests the engine's sense of time, its random numbers and its clocks. A small component logs the
 * frame number at which its delayed calls and routines run, and counts physics steps, while the
 * tests step frames by hand under different time scales. Game time follows the scale and real time
 * does not, which decides what still moves in a paused game. The random generator is checked for
 * its range ends and repeatable seeds, and the clocks for how they wait.
 */
using System.Collections;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public class TimeAndRandomTests
{
    private sealed class Clocked : Component
    {
        public readonly List<string> Log = new();
        public int physicsSteps;
        protected internal override void OnPhysicsStep() => physicsSteps++;
        public void Mark() => Log.Add("mark@" + Engine.Time.FrameCount);
        public IEnumerator WaitReal(float s)
        {
            Log.Add("begin");
            yield return Wait.RealSeconds(s);
            Log.Add("real@" + Engine.Time.FrameCount);
        }
        /// <summary>
        /// Yields once for the next frame and once for the end of a frame, so the log shows at
        /// which point each wait resumes.
        /// </summary>
        public IEnumerator Frames()
        {
            yield return null;
            Log.Add("next@" + Engine.Time.FrameCount);
            yield return Wait.EndOfFrame;
            Log.Add("end@" + Engine.Time.FrameCount);
        }
    }

    private static (Engine, Clocked) World()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var c = e.CreateObject("c").AddComponent<Clocked>();
        return (e, c);
    }

    [Fact]
    public void Game_step_is_real_step_times_scale_and_physics_stops_at_zero()
    {
        var (e, c) = World();
        e.Time.TimeScale = 0.5f;
        e.RunFrame(0.1f);
        Assert.Equal(0.05f, e.Time.FrameDelta, 5);
        Assert.Equal(0.1, e.Time.RealTimeSinceStartup, 5);
        // The frame's 0.05 s of game time, not its 0.1 s of real time, is what yields these two
        // steps.
        Assert.Equal(2, c.physicsSteps);
        e.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) e.RunFrame(0.1f);
        Assert.Equal(2, c.physicsSteps);
        Assert.Equal(0.05, e.Time.Time, 5);
        // Real time went on through the pause: 0.1 + 30 × 0.1 = 3.1 s.
        Assert.Equal(3.1, e.Time.RealTimeSinceStartup, 4);
    }

    [Fact]
    public void Routines_wait_real_time_even_when_paused_and_stop_on_deactivation()
    {
        var (e, c) = World();
        e.Time.TimeScale = 0f;
        c.StartRoutine(c.WaitReal(0.5f));
        // The routine runs up to its first yield inside StartRoutine, before any frame.
        Assert.Equal(new[] { "begin" }, c.Log);
        for (int i = 0; i < 29; i++) e.RunFrame(1 / 60f);
        Assert.Single(c.Log);
        e.RunFrame(1 / 60f);
        // After 29 frames only 0.483 s have passed; the 30th reaches 0.5 s. Frames count from 0,
        // so that one logs 29.
        Assert.Equal("real@29", c.Log[1]);

        c.Log.Clear();
        c.StartRoutine(c.WaitReal(0.1f));
        c.Object.SetActive(false);
        c.Object.SetActive(true);
        for (int i = 0; i < 20; i++) e.RunFrame(1 / 60f);
        // Twenty frames are 0.33 s, well past the 0.1 s wait, so the routine ended with the
        // deactivation and reactivating did not revive it.
        Assert.Equal(new[] { "begin" }, c.Log);
    }

    [Fact]
    public void Routines_resume_next_frame_then_at_end_of_frame()
    {
        var (e, c) = World();
        c.StartRoutine(c.Frames());
        e.RunFrame(1 / 60f);
        // The first yield was reached in StartRoutine, so both resumes fall in the very first
        // frame, number 0.
        Assert.Equal(new[] { "next@0", "end@0" }, c.Log);
    }

    [Fact]
    public void Delayed_call_in_a_paused_game_waits_and_calls_on_another_component_work()
    {
        var (e, c) = World();
        var other = e.CreateObject("o").AddComponent<Clocked>();
        other.Schedule("Mark", 0.1f);
        c.Schedule("Mark", 0.1f);
        c.Object.SetActive(false); // still runs: deactivation does not drop delayed calls
        e.Time.TimeScale = 0f;
        for (int i = 0; i < 20; i++) e.RunFrame(1 / 60f);
        Assert.Empty(other.Log);
        e.Time.TimeScale = 1f;
        // Seven frames are about 0.117 s of game time, just past the 0.1 s delay; the 20 paused
        // frames counted for nothing.
        for (int i = 0; i < 7; i++) e.RunFrame(1 / 60f);
        Assert.Single(other.Log);
        Assert.Single(c.Log);
    }

    [Fact]
    public void An_unknown_operation_name_is_a_programming_error()
    {
        var (e, c) = World();
        // The name is checked when the call is scheduled, not when it falls due, so nothing is
        // left pending.
        var error = Assert.Throws<ArgumentException>(() => c.Schedule("NoSuchThing", 0f));
        Assert.Contains("NoSuchThing", error.Message);
        e.RunFrame(1 / 60f);
        Assert.Equal(0, e.Scheduler.PendingCount);
    }

    [Fact]
    public void Random_ranges_and_seeds()
    {
        var r = new GameRandom(42);
        var seenInts = new HashSet<int>();
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(3, 6);
            // The upper end of an int range is excluded, so Range(3, 6) gives 3, 4 or 5; a float
            // range includes both ends.
            Assert.InRange(v, 3, 5);
            seenInts.Add(v);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(3, seenInts.Count);
        // Both ends of a float range are reachable: with 24-bit steps, ends show up in a long run of a tiny range.
        var ends = new GameRandom(7);
        // The cap is about 2.4 times the 2^24 (16,777,216) steps, and the loop stops as soon as
        // both ends are seen. The fixed seed makes the outcome the same on each run.
        for (int i = 0; i < 40_000_000 && !(sawMin && sawMax); i++)
        {
            float f = ends.Range(0f, 1f);
            sawMin |= f == 0f;
            sawMax |= f == 1f;
        }
        Assert.True(sawMin && sawMax);
        // Equal ends give that value, although the upper end is otherwise excluded.
        Assert.Equal(5, r.Range(5, 5));
        var a = new GameRandom(9);
        var b = new GameRandom(9);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Theory]
    [InlineData(0.0, 0.25, 0.25)]
    [InlineData(3.0, 3.5, 3.5)]
    [InlineData(3.0, 2.0, 3.0)] // a time already past: the clock never goes back
    [InlineData(1000.0, 1000.0 + 1 / 60.0, 1000.0 + 1 / 60.0)]
    public void A_simulated_clock_waits_by_moving_to_the_time(double start, double until, double expected)
    {
        var clock = new SimulatedClock();
        clock.Advance(start);
        var local = clock.LocalNow;
        clock.WaitUntil(until);
        Assert.Equal(expected, clock.Now, 9);
        // Local time must move by the same amount as Now: 500 ms for 3.0 to 3.5, and 0 ms where
        // the time had already passed.
        Assert.Equal((expected - start) * 1000.0, (clock.LocalNow - local).TotalMilliseconds, 3);
    }

    [Fact]
    public void A_real_clock_returns_from_a_wait_once_the_time_has_come()
    {
        var clock = new SystemClock();
        double until = clock.Now + 0.02;
        clock.WaitUntil(until);
        Assert.True(clock.Now >= until);
    }

    [Fact]
    public void The_headless_host_moves_its_clock_one_step_a_frame()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var host = new HeadlessHost(e, 0.05f);
        double before = e.Clock.Now;
        for (int i = 0; i < 4; i++) host.RunFrame();
        // 0.05f widened to double is about 0.05000000075, so four steps differ from 0.2 by about
        // 3e-9, which shows at nine decimals. The expected value therefore uses the same widened
        // float.
        Assert.Equal(before + 4 * (double)0.05f, e.Clock.Now, 9);
        Assert.Equal(4, host.FramesRun);
    }
}

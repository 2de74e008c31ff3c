/*
 * Runs PollingClock on a simulated clock, so waits take no real time and each poll's moment is
 * known exactly. The tests set Waiting, call WaitUntil and have the Poll callback note the
 * simulated time. From those notes they check how often polls come, that none falls in the quiet
 * stretch before the end, and that Lag moves the end. Polls are expected only while Waiting is
 * set, and setting it again for the next frame must start them again.
 */
using Hardpoint.Desktop.Devices;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

public sealed class PollingClockTests
{
    // Time moves on by a step at every read and by the sleep's length at every sleep.
    private sealed class SteppingClock(double step) : IClock
    {
        public double Current;
        /// <summary>
        /// Time advances before the value is returned, so a loop that only reads the clock still
        /// reaches its end.
        /// </summary>
        public double Now => Current += step;
        public void Sleep(int milliseconds) => Current += milliseconds / 1000.0;
        /// <summary>
        /// Max keeps time from running backwards when the asked time has already passed.
        /// </summary>
        public void WaitUntil(double time) => Current = Math.Max(Current, time);
        public DateTime LocalNow => DateTime.UnixEpoch;
    }

    [Theory]
    [InlineData(0.004, 0.00005)]
    [InlineData(0.030, 0.00005)]
    [InlineData(0.030, 0.0007)]
    public void A_wait_polls_the_devices_but_not_in_its_last_stretch_nor_after_it(double seconds, double step)
    {
        var time = new SteppingClock(step);
        var clock = new PollingClock(time);
        var polledAt = new List<double>();
        // Notes Current rather than Now, because reading Now would itself move the time on.
        clock.Poll = () => polledAt.Add(time.Current);
        double end = time.Current + seconds;
        clock.Waiting = true;
        clock.WaitUntil(end);
        double after = time.Current;
        // Counted before the extra reads and while Waiting is still set, so the later equality
        // shows that those reads added no poll.
        int polls = polledAt.Count;
        // The frame's own reads of the clock on its way to the present poll no more.
        for (int i = 0; i < 50; i++) _ = clock.Now;
        clock.Waiting = false;

        Assert.True(after >= end);
        // Taps are seen during the wait: about a poll a millisecond, at least one every 2.5 ms.
        Assert.True(polls >= (int)((seconds - PollingClock.QuietStretch) / 0.0025), $"only {polls} polls in a {seconds * 1000} ms wait");
        Assert.Equal(polls, polledAt.Count);
        // A poll that starts inside the last stretch could run past the frame's time.
        Assert.All(polledAt, t => Assert.True(end - t > PollingClock.QuietStretch, $"a poll {(end - t) * 1000:0.000} ms before the end"));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0013)]
    [InlineData(0.004)]
    public void A_wait_ends_later_by_the_lag_and_keeps_its_quiet_stretch_before_the_moved_end(double lag)
    {
        var time = new SteppingClock(0.00005);
        var clock = new PollingClock(time) { Lag = lag };
        var polledAt = new List<double>();
        clock.Poll = () => polledAt.Add(time.Current);
        double end = time.Current + 0.02;
        clock.Waiting = true;
        clock.WaitUntil(end);
        double after = time.Current;
        clock.Waiting = false;

        // The upper margin of 0.0002 s is four clock steps of 0.00005 s, room for the last few
        // reads to overshoot.
        Assert.InRange(after, end + lag, end + lag + 0.0002);
        Assert.NotEmpty(polledAt);
        Assert.All(polledAt, t => Assert.True(end + lag - t > PollingClock.QuietStretch, $"a poll {(end + lag - t) * 1000:0.000} ms before the end"));
    }

    [Fact]
    public void Outside_the_pacer_wait_nothing_is_polled()
    {
        var time = new SteppingClock(0.0001);
        var clock = new PollingClock(time);
        int polls = 0;
        clock.Poll = () => polls++;
        // Waiting is left unset here, so neither this wait nor the sleep may call Poll.
        clock.WaitUntil(time.Current + 0.02);
        clock.Sleep(3);
        Assert.Equal(0, polls);
    }

    [Fact]
    public void The_next_wait_polls_again()
    {
        var time = new SteppingClock(0.0001);
        var clock = new PollingClock(time);
        int polls = 0;
        clock.Poll = () => polls++;
        for (int frame = 0; frame < 3; frame++)
        {
            clock.Waiting = true;
            int before = polls;
            clock.WaitUntil(time.Current + 0.01);
            Assert.True(polls > before, $"frame {frame} was not polled");
            clock.Waiting = false;
        }
    }
}

using Hardpoint.Desktop.Devices;

namespace Hardpoint.Desktop.Tests.Devices;

public sealed class PollingClockTests
{
    [Theory]
    [InlineData(0.004)]
    [InlineData(0.030)]
    public void A_wait_polls_the_devices_but_not_in_its_last_stretch_nor_after_it(double seconds)
    {
        var clock = new PollingClock();
        var left = new List<double>();
        double end = 0;
        clock.Poll = () => left.Add(end - clock.Now);
        clock.Waiting = true;
        end = clock.Now + seconds;
        clock.WaitUntil(end);
        double after = clock.Now;
        int polls = left.Count;
        Thread.Sleep(2);
        _ = clock.Now;
        Assert.Equal(polls, left.Count);
        clock.Waiting = false;

        Assert.True(after >= end, $"returned {(end - after) * 1000:0.000} ms early");
        Assert.NotEmpty(left);
        // A poll that starts inside the last stretch could run past the frame's time.
        Assert.All(left, l => Assert.True(l > PollingClock.QuietStretch - 1e-4, $"a poll started {l * 1000:0.000} ms before the end"));
    }

    [Fact]
    public void Outside_the_pacer_wait_nothing_is_polled()
    {
        var clock = new PollingClock();
        int polls = 0;
        clock.Poll = () => polls++;
        clock.WaitUntil(clock.Now + 0.02);
        clock.Sleep(3);
        Assert.Equal(0, polls);
    }
}

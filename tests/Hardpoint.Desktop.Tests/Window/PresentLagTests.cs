/*
 * Checks how PresentLag turns a run of present durations into a schedule shift: Seconds grows by
 * the time a present took beyond Usual, and Usual follows the recent durations. Each test feeds
 * durations in seconds to Presented on its own instance and reads the two properties back. Order
 * matters, because a duration is judged against the ones fed before it.
 */
using Hardpoint.Desktop.Window;

namespace Hardpoint.Desktop.Tests.Window;

public sealed class PresentLagTests
{
    private const double Steady = 0.0006;

    private static PresentLag AfterSteadyPresents(int count = 40)
    {
        var lag = new PresentLag();
        for (int i = 0; i < count; i++) lag.Presented(Steady);
        return lag;
    }

    // Present times in ms after 40 steady ones of 0.6 ms, and how far the schedule has moved then.
    [Theory]
    [InlineData(new double[] { 0.6, 0.6 }, 0.0)]
    [InlineData(new double[] { 0.65, 0.8, 0.7, 0.84 }, 0.0)]
    [InlineData(new double[] { 0.9 }, 0.3)]
    [InlineData(new double[] { 1.6 }, 1.0)]
    [InlineData(new double[] { 1.6, 0.6, 0.6 }, 1.0)]
    [InlineData(new double[] { 1.1, 0.6, 2.6 }, 2.5)]
    [InlineData(new double[] { 10.0 }, 4.0)]
    [InlineData(new double[] { 0.2, 0.1 }, 0.0)]
    public void A_held_up_present_moves_the_schedule_by_its_time_over_the_usual_one_at_most_a_step(double[] presentsMs, double movedMs)
    {
        var lag = AfterSteadyPresents();
        Assert.Equal(0.0, lag.Seconds);
        Assert.Equal(Steady, lag.Usual, 9);
        // The rows are in ms and Presented takes seconds. For 1.1, 0.6, 2.6 the excesses over 0.6
        // are 0.5, 0 and 2.0, which add up to 2.5. An excess of 0.24 counts as nothing while 0.3
        // counts in full, and the 9.4 of a 10 ms present is cut to 4.0.
        foreach (double ms in presentsMs) lag.Presented(ms / 1000.0);
        Assert.Equal(movedMs / 1000.0, lag.Seconds, 9);
    }

    [Fact]
    public void A_lasting_slower_present_moves_the_schedule_only_until_the_usual_time_follows_it()
    {
        var lag = AfterSteadyPresents();
        for (int i = 0; i < PresentLag.Window; i++) lag.Presented(0.002);
        double moved = lag.Seconds;
        Assert.Equal(0.002, lag.Usual, 9);
        // Until the median turned, each slower present counted its 1.4 ms over.
        Assert.InRange(moved, 0.0014, (PresentLag.Window / 2 + 1) * 0.0014 + 1e-9);
        // Usual is now 2 ms, so presents of 2 ms have no excess and the shift must stay where it
        // was.
        for (int i = 0; i < 100; i++) lag.Presented(0.002);
        Assert.Equal(moved, lag.Seconds, 12);
        // Faster again: the schedule does not move back, which would let frames go before their deadline.
        for (int i = 0; i < 100; i++) lag.Presented(Steady);
        Assert.Equal(moved, lag.Seconds, 12);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-0.001)]
    public void A_present_time_that_is_no_time_is_left_out(double seconds)
    {
        var lag = AfterSteadyPresents();
        lag.Presented(seconds);
        Assert.Equal(0.0, lag.Seconds);
        Assert.Equal(Steady, lag.Usual, 9);
    }

    [Fact]
    public void The_first_present_sets_the_usual_time_and_moves_nothing()
    {
        var lag = new PresentLag();
        Assert.Equal(0.0, lag.Usual);
        // With nothing to compare against, the first duration becomes Usual itself, so its excess
        // is zero.
        lag.Presented(0.003);
        Assert.Equal(0.003, lag.Usual, 9);
        Assert.Equal(0.0, lag.Seconds);
    }
}

/*
 * Exercises VoiceBudget, which decides clip by clip how many of the copies asked for may sound. A
 * test adds its requests with a gain and an order number, then Decide writes one flag per request
 * into the array it is given. The flags stand in the sequence of the Add calls, across clips, so
 * the expected arrays are read by position and not by order number. Clear ends one decision and
 * begins the next.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

public class VoiceBudgetTests
{
    private static AudioClip Clip(string name) => new(name, 22050, new float[10]);

    [Fact]
    public void Sixty_copies_of_one_clip_get_the_limit_and_the_loudest_keep_their_voices()
    {
        var minigun = Clip("minigun");
        var budget = new VoiceBudget();
        // Gain climbs with i, from 0 for copy 0 to 59/60 for the last, so the loudest copies sit
        // at the end of the array.
        for (int i = 0; i < 60; i++) budget.Add(minigun, gain: i / 60f, order: i);
        var allowed = new bool[60];
        budget.Decide(allowed);
        Assert.Equal(VoiceBudget.DefaultLimit, allowed.Count(a => a));
        for (int i = 60 - VoiceBudget.DefaultLimit; i < 60; i++) Assert.True(allowed[i], $"copy {i}, one of the loudest, was cut");
    }

    [Fact]
    public void Among_equally_loud_copies_the_newest_sound()
    {
        var impact = Clip("impact");
        var budget = new VoiceBudget();
        budget.SetLimit(impact, 2);
        // With a limit of 2 the orders 9 and 7 win; they were added second and fourth, hence flags
        // 1 and 3.
        long[] orders = { 5, 9, 1, 7 };
        foreach (long o in orders) budget.Add(impact, 0.5f, o);
        var allowed = new bool[4];
        budget.Decide(allowed);
        Assert.Equal(new[] { false, true, false, true }, allowed);
    }

    [Fact]
    public void Each_clip_has_its_own_budget()
    {
        var a = Clip("a");
        var b = Clip("b");
        var budget = new VoiceBudget();
        budget.SetLimit(a, 1);
        budget.Add(a, 1f, 1);
        budget.Add(b, 0.1f, 2);
        budget.Add(a, 0.5f, 3);
        // b stays on the default limit, so both its copies pass at gain 0.1 while a's second copy
        // is cut at 0.5.
        budget.Add(b, 0.1f, 4);
        var allowed = new bool[4];
        budget.Decide(allowed);
        Assert.Equal(new[] { true, true, false, true }, allowed);
    }

    [Fact]
    public void Clearing_starts_a_new_decision_and_a_limit_is_at_least_one()
    {
        var a = Clip("a");
        var budget = new VoiceBudget();
        budget.SetLimit(a, 0);
        Assert.Equal(1, budget.LimitOf(a));
        budget.Add(a, 1f, 1);
        budget.Add(a, 1f, 2);
        budget.Clear();
        // Positions start again at 0 after Clear, so an array of one is enough here.
        budget.Add(a, 1f, 3);
        var allowed = new bool[1];
        budget.Decide(allowed);
        Assert.True(allowed[0]);
    }

    [Fact]
    public void Deciding_frame_after_frame_over_the_limit_allocates_nothing()
    {
        var minigun = Clip("minigun");
        var impact = Clip("impact");
        var budget = new VoiceBudget();
        var allowed = new bool[20];
        void Frame(int n)
        {
            budget.Clear();
            // Ten copies of each clip, louder and newer from frame to frame: both clips are over their limit.
            for (int i = 0; i < 10; i++)
            {
                budget.Add(minigun, ((i + n) % 10) / 10f, n * 20 + i);
                budget.Add(impact, 0.5f, n * 20 + 10 + i);
            }
            budget.Decide(allowed);
        }
        // These frames let one-time allocations, such as growing buffers, happen before anything
        // is measured.
        for (int n = 0; n < 50; n++) Frame(n);
        Assert.Equal(2 * VoiceBudget.DefaultLimit, allowed.Count(a => a));
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 0; n < 100; n++) Frame(n);
            // The smallest of three rounds counts: a stray one-off allocation spoils one round, an
            // allocation in Frame itself shows in all three.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}

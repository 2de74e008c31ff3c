/*
 * Checks the life of a clip factory handed to AddClipsLater: it stays unused until clips are first
 * needed, runs once, and its clips then behave like ordinary ones. The tests count factory calls
 * and recognise clips by their sample counts. One test forces the first use in three ways, one
 * holds the factory open while a second thread asks, and one makes the first run fail.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

/// <summary>Clips still being made are taken at the first look-up, exactly as if they had been added at once.</summary>
public class LaterClipTests
{
    /// <summary>
    /// The samples are silent; only their number tells one clip from another.
    /// </summary>
    private static AudioClip Tone(string name, int samples) => new(name, 100, new float[samples]);

    public enum FirstUse { Lookup, Enumerate, AddOne }

    [Theory]
    [InlineData(FirstUse.Lookup)]
    [InlineData(FirstUse.Enumerate)]
    [InlineData(FirstUse.AddOne)]
    public void Clips_given_later_are_made_once_at_the_first_use_and_a_clip_added_after_them_replaces_theirs(FirstUse first)
    {
        var engine = new Engine(new EngineOptions { LogOutput = null });
        int made = 0;
        engine.Audio.AddClipsLater(() =>
        {
            made++;
            return new[] { Tone("hum", 10), Tone("shot", 20), Tone("step", 30) };
        });
        // Handing over the factory must not run it.
        Assert.Equal(0, made);

        switch (first)
        {
            case FirstUse.Lookup:
                Assert.Equal(20, engine.Audio.Clip("shot")!.Samples.Length);
                break;
            case FirstUse.Enumerate:
                Assert.Equal(new[] { "hum", "shot", "step" }, engine.Audio.Clips.Select(c => c.Name));
                break;
            case FirstUse.AddOne:
                engine.Audio.AddClip(Tone("shot", 99)); // added after the later ones: it wins, as it always did
                Assert.Equal(99, engine.Audio.Clip("shot")!.Samples.Length);
                break;
        }
        Assert.Equal(1, made);
        // Holds for all three first uses: the added "shot" replaces the factory's clip and does
        // not become a fourth.
        Assert.Equal(3, engine.Audio.Clips.Count());
        Assert.Equal(10, engine.Audio.Clip("hum")!.Samples.Length);
        Assert.Null(engine.Audio.Clip("missing"));
        // A name that is not found returns null without running the factory again.
        Assert.Equal(1, made);
    }

    [Fact]
    public async Task Two_threads_looking_up_at_once_both_wait_for_the_one_making_and_find_every_clip()
    {
        var engine = new Engine(new EngineOptions { LogOutput = null });
        int made = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        engine.Audio.AddClipsLater(() =>
        {
            // Interlocked keeps the count right even if two threads were to run the factory at
            // once.
            Interlocked.Increment(ref made);
            started.Set();
            // Holds the first caller inside the factory until the test has seen the second one
            // wait.
            release.Wait();
            return Enumerable.Range(0, 200).Select(i => Tone($"c{i}", i + 1)).ToArray();
        });
        var worker = Task.Run(() => engine.Audio.Clip("c150"));
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        // The second caller comes while the first is still making the clips, and waits for it.
        var second = Task.Run(() => engine.Audio.Clip("c199"));
        // The delay should win: if the second look-up finished within 50 ms, it did not wait for
        // the clips.
        var early = await Task.WhenAny(second, Task.Delay(50));
        Assert.NotSame(second, early);
        release.Set();
        // Clip c{i} has i + 1 samples, so c150 has 151.
        Assert.Equal(151, (await worker)!.Samples.Length);
        Assert.Equal(200, (await second)!.Samples.Length);
        Assert.Equal(1, made);
        Assert.Equal(200, engine.Audio.Clips.Count());
    }

    [Fact]
    public void A_failure_while_making_them_reaches_the_caller_and_the_next_look_up_tries_again()
    {
        var engine = new Engine(new EngineOptions { LogOutput = null });
        int calls = 0;
        engine.Audio.AddClipsLater(() =>
        {
            // The count goes up before the throw, so the failed run and the good one make 2.
            if (++calls == 1) throw new InvalidOperationException("synthesis broke");
            return new[] { Tone("hum", 10) };
        });
        // Assert.Throws wants this exact type, so the factory's exception must arrive unwrapped.
        Assert.Throws<InvalidOperationException>(() => engine.Audio.Clip("hum"));
        Assert.NotNull(engine.Audio.Clip("hum"));
        Assert.Equal(2, calls);
    }
}

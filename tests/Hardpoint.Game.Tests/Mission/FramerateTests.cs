using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Mission;

public class FramerateTests
{
    private const string Scene = """
        objects:
          - name: frame_pacer
            components:
              - { type: Framerate, TargetFrameRate: 30 }
        """;

    /// <summary>A world holding only the pacer, on a simulated clock started at <paramref name="start"/> seconds.</summary>
    private static (TestWorld World, SimulatedClock Clock) Paced(double start = 0)
    {
        var world = new TestWorld();
        var clock = (SimulatedClock)world.Engine.Clock;
        clock.Advance(start);
        world.LoadInline(Scene);
        return (world, clock);
    }

    /// <summary>Runs one frame whose work takes <paramref name="work"/> seconds; returns the real time it ended at.</summary>
    private static double Frame(TestWorld w, SimulatedClock clock, double work)
    {
        clock.Advance(work);
        w.Engine.RunFrame(TestWorld.Step);
        return clock.Now;
    }

    [Fact]
    public void Creation_switches_vsync_off_and_unthrottles_the_engine()
    {
        var (w, clock) = Paced(4.0);
        var pacer = w.Get<Framerate>("frame_pacer");
        Assert.Equal(0, w.Engine.App.VSyncCount);
        Assert.Equal(9999, w.Engine.App.TargetFrameRate);
        Assert.Equal(4.0f, pacer.currentFrameTime);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(100000.0)] // far from start-up, where a float deadline would be off by milliseconds
    public void Frames_end_one_period_apart_while_their_work_is_shorter(double start)
    {
        var (w, clock) = Paced(start);
        for (int k = 1; k <= 90; k++)
        {
            double end = Frame(w, clock, 0.005 + 0.02 * (k % 2));
            Assert.Equal(start + k / 30.0, end, 6);
        }
    }

    [Fact]
    public void After_a_long_frame_the_next_frames_run_back_to_back_until_the_schedule_is_caught_up()
    {
        var (w, clock) = Paced();
        Frame(w, clock, 0.005);                 // ends at 1/30
        double late = Frame(w, clock, 0.2);     // deadline 2/30 long passed
        Assert.Equal(1 / 30.0 + 0.2, late, 9);

        // Deadlines 3/30 .. 7/30 already lie behind real time: no waiting, only the frames' own work.
        double t = late;
        for (int k = 3; k <= 7; k++)
        {
            t = Frame(w, clock, 0.005);
            Assert.Equal(late + 0.005 * (k - 2), t, 9);
        }

        // Then the pacer is ahead again and holds the original schedule.
        Assert.Equal(8 / 30.0, Frame(w, clock, 0.005), 9);
        Assert.Equal(9 / 30.0, Frame(w, clock, 0.005), 9);
    }

    [Fact]
    public void The_pacer_changes_no_game_time()
    {
        var (w, clock) = Paced();
        for (int i = 0; i < 60; i++) Frame(w, clock, 0.001);
        Assert.Equal(60 * TestWorld.Step, w.Engine.Time.Time, 4);
        Assert.True(clock.Now > 1.9);
    }
}

using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public class SchedulerTests
{
    private sealed class CallRecorder : Component
    {
        public List<string> Calls = new();
        public string Id = "";
        public void A() => Calls.Add(Id + ":a@" + Engine.Time.FrameCount);
        public void B() => Calls.Add(Id + ":b@" + Engine.Time.FrameCount);
        public void Again()
        {
            Calls.Add(Id + ":again@" + Engine.Time.FrameCount);
            Schedule("A", 0f);
        }
    }

    private static (Engine, CallRecorder, CallRecorder, List<string>) World()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var calls = new List<string>();
        var x = e.CreateObject("x").AddComponent<CallRecorder>();
        x.Id = "x";
        x.Calls = calls;
        var y = e.CreateObject("y").AddComponent<CallRecorder>();
        y.Id = "y";
        y.Calls = calls;
        return (e, x, y, calls);
    }

    private static List<string> Run(Engine e, List<string> calls, int frames)
    {
        calls.Clear();
        for (int i = 0; i < frames; i++) e.RunFrame(0.1f);
        return new List<string>(calls);
    }

    [Fact]
    public void Calls_run_by_due_time_and_in_scheduling_order_when_due_together()
    {
        var (e, x, y, calls) = World();
        y.Schedule("A", 0.35f);
        x.Schedule("B", 0.15f);
        x.Schedule("A", 0.15f);
        y.Schedule("B", 0.05f);
        x.Schedule("Again", 0.25f);
        // Frames end at game time 0.1, 0.2, 0.3, 0.4: a call scheduled from a call waits for the next frame.
        Assert.Equal(new[] { "y:b@0", "x:b@1", "x:a@1", "x:again@2", "x:a@3", "y:a@3" }, Run(e, calls, 5));
        Assert.Equal(0, e.Scheduler.PendingCount);
    }

    [Fact]
    public void Cancelled_calls_never_run_and_are_not_counted()
    {
        var (e, x, y, calls) = World();
        for (int i = 0; i < 300; i++) x.Schedule(i % 2 == 0 ? "A" : "B", 100f + i);
        y.Schedule("A", 0.05f);
        y.Schedule("B", 0.05f);
        Assert.Equal(302, e.Scheduler.PendingCount);
        Assert.Equal(150, e.Scheduler.PendingFor(x, "A"));

        x.CancelSchedule("A");
        Assert.False(x.IsScheduled("A"));
        Assert.True(x.IsScheduled("B"));
        Assert.Equal(152, e.Scheduler.PendingCount);
        y.CancelSchedule("B");
        x.CancelAllSchedules();
        Assert.Equal(1, e.Scheduler.PendingCount);
        Assert.False(x.IsScheduled("B"));

        // A later call of a cancelled name still runs.
        x.Schedule("A", 0.15f);
        Assert.Equal(new[] { "y:a@0", "x:a@1" }, Run(e, calls, 3));
        Assert.Equal(0, e.Scheduler.PendingCount);
    }

    [Fact]
    public void Calls_of_a_destroyed_component_are_dropped()
    {
        var (e, x, y, calls) = World();
        x.Schedule("A", 0.15f);
        y.Schedule("A", 0.15f);
        e.Destroy(x.Object);
        Assert.Equal(new[] { "y:a@1" }, Run(e, calls, 3));
        Assert.Equal(0, e.Scheduler.PendingCount);
        Assert.False(x.IsScheduled("A"));
    }

    [Fact]
    public void Paused_frames_leave_far_off_calls_waiting_until_time_runs_again()
    {
        var (e, x, _, calls) = World();
        for (int i = 0; i < 1000; i++) x.Schedule("A", 0.05f + i * 0.001f);
        e.Time.TimeScale = 0f;
        Assert.Empty(Run(e, calls, 600));
        Assert.Equal(1000, e.Scheduler.PendingCount);
        e.Time.TimeScale = 1f;
        var ran = Run(e, calls, 12);
        Assert.Equal(1000, ran.Count);
        Assert.Equal(0, e.Scheduler.PendingCount);
    }
}

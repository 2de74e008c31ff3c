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

    private sealed class Patroller : Component
    {
        public int Searches;
        protected internal override void OnFrame() => Schedule(nameof(Search), 6f);
        public void Search() => Searches++;
    }

    [Fact]
    public void Patrols_that_keep_thousands_of_calls_pending_allocate_nothing_once_the_calls_start_running()
    {
        // The whole scenario once in a world of its own first: what the runtime makes on the first run of this
        // code on this thread (while other tests may run it first on theirs) is not the scheduler's. Each world
        // after that is fresh, so a growth of its own shows in every one; the least of two is kept.
        PendingPeakBytes();
        long least = Math.Min(PendingPeakBytes(), PendingPeakBytes());
        Assert.Equal(0, least);
    }

    private static long PendingPeakBytes()
    {
        // Eight enemies each adding a search every frame, due 6 s later: about 2900 pending, as in a mission.
        var e = new Engine(new EngineOptions { LogOutput = null });
        var patrols = new List<Patroller>();
        for (int i = 0; i < 8; i++) patrols.Add(e.CreateObject("enemy" + i).AddComponent<Patroller>());
        for (int i = 0; i < 400; i++) e.RunFrame(1f / 60f);
        Assert.InRange(e.Scheduler.PendingCount, 2800, 3000);
        // Half the patrols stop: their calls run out and the spare entries pile up to the peak, which must
        // find room made ahead (a one-off growth here is what this is about, so every frame counts).
        for (int i = 0; i < 200; i++) e.RunFrame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) patrols[i].Enabled = false;
        for (int i = 0; i < 600; i++) e.RunFrame(1f / 60f);
        // A long frame: a thousand calls come due at once.
        for (int i = 0; i < 1000; i++) patrols[i % 8].Schedule(nameof(Patroller.Search), 0.5f);
        for (int i = 0; i < 60; i++) e.RunFrame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(patrols[7].Searches > 0);
        Assert.InRange(e.Scheduler.PendingCount, 1400, 1500);
        return bytes;
    }
}

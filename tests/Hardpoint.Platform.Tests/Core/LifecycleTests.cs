/*
 * Pins the order in which the engine calls component hooks by comparing exact lists of noted
 * events. NewEngine empties the shared list and registers this assembly, so that scene text can
 * name Recorder as a type. A test then acts on the engine, and Take hands over what was noted
 * since the last Take. The list is static, so the "Recorder" collection keeps its test classes
 * from running side by side and mixing their events.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public sealed class Recorder : Component
{
    /// <summary>
    /// One list for every instance, so the order between components shows as well as the order
    /// within one.
    /// </summary>
    public static readonly List<string> Events = new();
    public string label = "";
    /// <summary>
    /// Scene text sets this by object name: "other: b" yields the Recorder on object b, even while
    /// b is inactive.
    /// </summary>
    public Recorder? other;
    protected internal override void OnCreated() => Events.Add(label + ":created");
    protected internal override void OnEnabled() => Events.Add(label + ":enabled");
    protected internal override void OnStarted() => Events.Add(label + ":started");
    protected internal override void OnFrame() => Events.Add(label + ":frame");
    protected internal override void OnDisabled() => Events.Add(label + ":disabled");
    protected internal override void OnDestroyed() => Events.Add(label + ":destroyed");
    public void Ping() => Events.Add(label + ":ping");
}

[Collection("Recorder")]
public class LifecycleTests
{
    private static Engine NewEngine()
    {
        Recorder.Events.Clear();
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(LifecycleTests).Assembly);
        return e;
    }

    private static List<string> Take()
    {
        // Copied first, because the Clear below would empty the caller's list too.
        var l = new List<string>(Recorder.Events);
        Recorder.Events.Clear();
        return l;
    }

    [Fact]
    public void Inactive_objects_at_load_are_created_only_when_activated()
    {
        var e = NewEngine();
        e.Content.AddInline("scenes/s.yaml", """
            objects:
              - name: a
                components: [{ type: Recorder, label: a, other: b }]
              - name: b
                active: false
                components: [{ type: Recorder, label: b }]
            """);
        e.Scenes.Register(new[] { "s" });
        e.Scenes.LoadSceneNow(0);
        Assert.Equal(new[] { "a:created", "a:enabled" }, Take());
        e.RunFrame(1 / 60f);
        // The start waits for the first frame and comes just before that component's first
        // OnFrame.
        Assert.Equal(new[] { "a:started", "a:frame" }, Take());
        var b = e.Objects.First(o => o.Name == "b");
        Assert.Same(b.GetComponent<Recorder>(), e.Objects.First(o => o.Name == "a").GetComponent<Recorder>()!.other);
        b.SetActive(true);
        Assert.Equal(new[] { "b:created", "b:enabled" }, Take());
        b.SetActive(false);
        b.SetActive(true);
        // Creation is not repeated on a second activation, and no start appears because no frame
        // has run since b woke.
        Assert.Equal(new[] { "b:disabled", "b:enabled" }, Take());
        e.Destroy(b);
        Assert.Empty(Take());
        e.RunFrame(1 / 60f);
        // Destroy only takes effect at the end of the frame: b still starts and gets its OnFrame,
        // then is disabled before it is destroyed.
        Assert.Equal(new[] { "b:started", "a:frame", "b:frame", "b:disabled", "b:destroyed" }, Take());
        Assert.Null(e.Find("b"));
    }

    [Fact]
    public void Instantiate_runs_creation_inside_the_call()
    {
        var e = NewEngine();
        e.Content.AddInline("templates/t.yaml", """
            template:
              name: t
              components: [{ type: Recorder, label: t }]
              children:
                - name: child
                  components: [{ type: Recorder, label: c }]
            """);
        var o = e.Instantiate(e.Content.GetTemplate("t"), new Vector3(1, 2, 3), Quaternion.Identity);
        // The parent is created and enabled before its child is created; no start is noted without
        // a frame.
        Assert.Equal(new[] { "t:created", "t:enabled", "c:created", "c:enabled" }, Take());
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.NotNull(o.Find("child"));
    }

    [Fact]
    public void Delayed_calls_wait_in_game_time_and_drop_for_destroyed_components()
    {
        var e = NewEngine();
        var a = e.CreateObject("a").AddComponent<Recorder>();
        a.label = "a";
        var b = e.CreateObject("b").AddComponent<Recorder>();
        b.label = "b";
        Take();
        a.Schedule("Ping", 0.5f);
        a.Schedule("Ping", 0.5f);
        b.Schedule("Ping", 0.5f);
        e.Time.TimeScale = 0f;
        // One second of real frames, twice the delay, at time scale 0. Were the pings to fire
        // here, the Take below would discard them and the final count would be 0.
        for (int i = 0; i < 60; i++) e.RunFrame(1 / 60f);
        Take();
        e.Time.TimeScale = 1f;
        e.Destroy(b.Object);
        // Forty frames are about 0.67 s of game time, past the 0.5 s delay.
        for (int i = 0; i < 40; i++) e.RunFrame(1 / 60f);
        // Two calls of the same name are kept apart, not merged.
        Assert.Equal(2, Take().Count(x => x == "a:ping"));
        Assert.Equal(0, e.Scheduler.PendingCount);
    }
}

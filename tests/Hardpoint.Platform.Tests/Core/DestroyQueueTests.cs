/*
 * Tests when Engine.Destroy takes objects away, in which order, and what becomes of delays when a
 * copy is recycled or a scene is loaded. DestroyLog writes its object's name into a static list as
 * it is destroyed, so that list is the order of events the tests compare. World empties the list
 * and therefore has to come first in a test; Logged makes objects that report to it, and Seconds
 * moves game time on in whole frames.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public sealed class DestroyLog : Component
{
    public static readonly List<string> Events = new();
    public SceneObject? takeAlong;

    protected internal override void OnDestroyed()
    {
        Events.Add(Object.Name);
        // Asks for another destroy while the engine is working through its queue, the case the
        // first test needs.
        if (takeAlong != null) Engine.Destroy(takeAlong);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared Events list needs;
/// another class that uses DestroyLog should join this collection.
/// </summary>
[Collection(nameof(DestroyLog))]
public class DestroyQueueTests
{
    private const float Frame = 1f / 60f;

    private static Engine World()
    {
        DestroyLog.Events.Clear();
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(DestroyQueueTests).Assembly);
        return e;
    }

    private static SceneObject Logged(Engine e, string name)
    {
        var o = e.CreateObject(name);
        o.AddComponent<DestroyLog>();
        return o;
    }

    private static void Seconds(Engine e, float s)
    {
        // Rounds because the division can fall just short of a whole number, and a bare cast would
        // then lose a frame. 0.2 s gives 12 frames.
        for (int i = 0; i < (int)MathF.Round(s / Frame); i++) e.RunFrame(Frame);
    }

    [Fact]
    public void Destroys_happen_at_the_end_of_the_frame_in_the_order_asked_with_those_they_ask_for_after()
    {
        var e = World();
        var a = Logged(e, "a");
        var b = Logged(e, "b");
        var c = Logged(e, "c");
        var d = Logged(e, "d");
        b.GetComponent<DestroyLog>()!.takeAlong = d;
        e.Destroy(c);
        e.Destroy(b);
        e.Destroy(a);
        e.Destroy(c); // asked twice, destroyed once
        Assert.False(c.IsDestroyed);
        e.RunFrame(Frame);
        // d is asked for while b is being destroyed, so it goes behind a, which was already
        // waiting, but still in the same frame.
        Assert.Equal(new[] { "c", "b", "a", "d" }, DestroyLog.Events);
        Assert.DoesNotContain(e.Objects, o => o.IsDestroyed);
    }

    [Theory]
    // delays asked one after the other; the object goes at the earliest, once
    [InlineData(0.5f, 0.2f, 0.2f)]
    [InlineData(0.2f, 0.5f, 0.2f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    public void Of_several_delayed_destroys_of_one_object_the_earliest_counts(float first, float second, float expected)
    {
        var e = World();
        var o = Logged(e, "o");
        e.Destroy(o, first);
        e.Destroy(o, second);
        // For 0.2 s this runs 10 frames, and the 3 after it make 13, so the destroy must fall
        // close to frame 12.
        Seconds(e, expected - 2 * Frame);
        Assert.False(o.IsDestroyed);
        Seconds(e, 3 * Frame);
        Assert.True(o.IsDestroyed);
        // Runs past the later delay as well, to show that it does not destroy the object a second
        // time.
        Seconds(e, 0.5f);
        Assert.Equal(new[] { "o" }, DestroyLog.Events);
    }

    [Fact]
    public void Delayed_destroys_due_in_the_same_frame_go_latest_asked_first_and_skip_objects_already_gone()
    {
        var e = World();
        var names = new[] { "p", "q", "r", "s", "t" };
        var objects = names.Select(n => Logged(e, n)).ToArray();
        foreach (var o in objects) e.Destroy(o, 0.1f);
        // r now has an immediate destroy besides its delayed one; the delayed one must be passed
        // over when it falls due.
        e.Destroy(objects[2]);
        e.RunFrame(Frame);
        Assert.Equal(new[] { "r" }, DestroyLog.Events);
        Seconds(e, 0.2f);
        Assert.Equal(new[] { "r", "t", "s", "q", "p" }, DestroyLog.Events);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void A_recycled_copy_forgets_the_delayed_destroy_its_last_life_asked_for()
    {
        var e = World();
        e.Content.AddInline("templates/fx.yaml", """
            recycle: true
            template:
              name: fx
              components: [{ type: Fleeting, seconds: 0.3 }]
              children: [{ name: spark }]
            """);
        var t = e.Content.GetTemplate("fx");
        var first = e.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // The child gets a delay of its own, since recycling has to forget those of the whole copy
        // and not just the root's.
        e.Destroy(first.Find("spark")!, 0.1f);
        e.Destroy(first, 0.1f);
        e.Destroy(first);
        e.RunFrame(Frame);
        Assert.True(first.IsDestroyed);

        var second = e.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        // The old 0.1 s delays would be due here; the copy's own 0.3 s timer is not.
        Seconds(e, 0.2f);
        Assert.False(second.IsDestroyed);
        Assert.False(second.Find("spark")!.IsDestroyed);
        // 12 and 9 frames make 0.35 s, past the copy's own timer.
        Seconds(e, 0.15f);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_scene_load_drops_queued_destroys_and_the_delays_of_what_it_cleared()
    {
        var e = World();
        e.Content.AddInline("scenes/s.yaml", "objects:\n  - name: fresh\n");
        e.Scenes.Register(new[] { "s" });
        var old = Logged(e, "old");
        var kept = Logged(e, "kept");
        e.KeepAcrossLoads(kept);
        e.Destroy(old, 0.1f);
        e.Destroy(kept, 0.1f);
        e.Scenes.LoadSceneNow(0);
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The delay of kept outlives the load and falls due here; the one of old must not log it
        // twice.
        Seconds(e, 0.2f);
        Assert.True(kept.IsDestroyed);
        Assert.Equal(new[] { "old", "kept" }, DestroyLog.Events);
        Assert.NotNull(e.Find("fresh"));
    }
}

using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public class Caller : Component
{
    public readonly List<string> Calls = new();
    public void Hit() => Calls.Add("caller.hit");
    public virtual void Turn() => Calls.Add("caller.turn");
    private void Hidden() => Calls.Add("caller.hidden");
    public int Value() => 1;
    public void Aim(int _) => Calls.Add("caller.aim(int)");
}

public sealed class NearCaller : Caller
{
    public new void Hit() => Calls.Add("near.hit");
    public override void Turn() => Calls.Add("near.turn");
    public void Aim() => Calls.Add("near.aim");
    public void Restore() => Calls.Add("near.restore");
}

/// <summary>Wakes with its group: schedules a first call of its own as it starts, then keeps a cycle of them.</summary>
public sealed class Wakeful : Component
{
    public int Ticks, Tocks;
    protected internal override void OnStarted() => Schedule(nameof(Tick), 0.1f);
    protected internal override void OnFrame() { }
    protected internal override void OnPhysicsStep() { }
    public void Tick()
    {
        Ticks++;
        Schedule(nameof(Tock), 0.05f);
    }
    public void Tock()
    {
        Tocks++;
        Schedule(nameof(Tick), 0.05f);
    }
}

/// <summary>Notes its hooks in one list per thread (test classes run side by side).</summary>
public sealed class Readying : Component
{
    [ThreadStatic] private static List<string>? _log;
    public static List<string> Log => _log ??= new List<string>();
    public string label = "";
    protected internal override void OnPrepare() => Log.Add(label + ":prepare");
    protected internal override void OnCreated() => Log.Add(label + ":created");
    protected internal override void OnStarted() => Log.Add(label + ":started");
    protected internal override void OnDestroyed() => Log.Add(label + ":destroyed");
    protected internal override void OnRetire() => Log.Add(label + ":retired");
}

public class GroupWakeTests
{
    [Fact]
    public void Every_component_is_prepared_once_as_its_scene_loads_switched_off_ones_included()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(GroupWakeTests).Assembly);
        e.Content.AddInline("scenes/s.yaml", """
            objects:
              - name: a
                components: [{ type: Readying, label: a }]
              - name: group
                active: false
                children:
                  - name: b
                    components: [{ type: Readying, label: b }]
            """);
        e.Scenes.Register(new[] { "s" });
        Readying.Log.Clear();
        e.Scenes.LoadSceneNow(0);
        Assert.Equal(new[] { "a:prepare", "b:prepare", "a:created" }, Readying.Log);
        e.RunFrame(1 / 60f);
        e.Objects.First(o => o.Name == "group").SetActive(false);
        e.Objects.First(o => o.Name == "group").SetActive(true);
        e.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a:prepare", "b:prepare", "a:created", "a:started", "b:created", "b:started" }, Readying.Log);

        // One added in play is prepared as it is added.
        Readying.Log.Clear();
        e.CreateObject("c").AddComponent(new Readying { label = "c" });
        Assert.Equal(new[] { "c:prepare", "c:created" }, Readying.Log);

        // Destroyed, every prepared component retires: after its destruction when it was created, on its own
        // when it never was.
        Readying.Log.Clear();
        var never = e.CreateObject("never");
        never.SetActive(false);
        never.AddComponent(new Readying { label = "n" });
        e.Destroy(never);
        e.Destroy(e.Find("c"));
        e.RunFrame(1 / 60f);
        Assert.Equal(new[] { "n:prepare", "c:started", "n:retired", "c:destroyed", "c:retired" }, Readying.Log);
    }

    [Fact]
    public void A_copy_built_ahead_stays_out_of_the_world_until_it_is_put_in_once()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(GroupWakeTests).Assembly);
        e.Content.AddInline("templates/ready.yaml", """
            template:
              name: ready
              components: [{ type: Readying, label: t }]
              children:
                - name: part
            """);
        var parent = e.CreateObject("parent");
        int listed = e.Objects.Count;
        Readying.Log.Clear();
        var copy = e.BuildAhead(e.Content.GetTemplate("ready"));
        Assert.Equal(listed, e.Objects.Count);
        Assert.Empty(Readying.Log);
        Assert.Equal(1, e.CopiesBuiltAhead);
        Assert.Null(e.Find("ready"));

        Assert.Same(copy, e.Instantiate(copy, parent.Transform));
        Assert.Equal(listed + 2, e.Objects.Count);
        Assert.Equal(0, e.CopiesBuiltAhead);
        Assert.Same(parent, copy.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new[] { "t:prepare", "t:created" }, Readying.Log);
        Assert.Throws<InvalidOperationException>(() => e.Instantiate(copy));
        Assert.Equal(listed + 2, e.Objects.Count);
    }

    [Theory]
    // The nearest declaration of a name is the one called, private ones and those of base types included;
    // a virtual one goes to the override.
    [InlineData(nameof(NearCaller.Hit), "near.hit")]
    [InlineData(nameof(NearCaller.Turn), "near.turn")]
    [InlineData("Hidden", "caller.hidden")]
    [InlineData(nameof(NearCaller.Aim), "near.aim")]
    [InlineData(nameof(NearCaller.Restore), "near.restore")]
    // No parameterless operation of that name: a programming error, said at once.
    [InlineData("Hti", null)]
    [InlineData(nameof(Caller.Value), null)]
    public void A_scheduled_name_calls_the_nearest_parameterless_operation(string name, string? called)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var c = e.CreateObject("c").AddComponent<NearCaller>();
        if (called == null)
        {
            var error = Assert.Throws<ArgumentException>(() => c.Schedule(name, 0f));
            Assert.Contains(name, error.Message, StringComparison.Ordinal);
            return;
        }
        c.Schedule(name, 0f);
        e.RunFrame(1 / 60f);
        e.RunFrame(1 / 60f);
        Assert.Equal(new[] { called }, c.Calls);
    }

    [Fact]
    public void The_same_name_on_two_types_calls_each_ones_own()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var near = e.CreateObject("n").AddComponent<NearCaller>();
        var plain = e.CreateObject("p").AddComponent<Caller>();
        near.Schedule(nameof(Caller.Hit), 0f);
        plain.Schedule(nameof(Caller.Hit), 0f);
        plain.Schedule(nameof(Caller.Turn), 0f);
        e.RunFrame(1 / 60f);
        e.RunFrame(1 / 60f);
        Assert.Equal(new[] { "near.hit" }, near.Calls);
        Assert.Equal(new[] { "caller.hit", "caller.turn" }, plain.Calls);
    }

    // Ground, a trigger zone where the group stands, and a group that starts switched off: bodies with their
    // colliders and a component that schedules calls of its own from its start on.
    private const string Scene = """
        objects:
          - name: ground
            static: true
            position: [0, -1, 0]
            components: [{ type: BoxCollider, Size: [200, 2, 200] }]
          - name: zone
            static: true
            components: [{ type: BoxCollider, IsTrigger: true, Center: [0, 2, 0], Size: [40, 4, 40] }]
          - name: group
            active: false
            children:
        """;

    private static string Member(int i) => $"""
              - name: crate{i}
                position: [{i * 2 - 10}, 1, 0]
                components: [{"{"} type: RigidBody {"}"}, {"{"} type: BoxCollider, Size: [1, 1, 1] {"}"}, {"{"} type: Wakeful {"}"}]

        """;

    private static long WakeBytes(int members)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(GroupWakeTests).Assembly);
        e.Content.AddInline("scenes/s.yaml", Scene + "\n" + string.Concat(Enumerable.Range(0, members).Select(Member)));
        e.Scenes.Register(new[] { "s" });
        e.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 60; i++) e.RunFrame(1 / 60f);
        var group = e.Objects.First(o => o.Name == "group");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Every frame of the wake counts: a one-off growth as the group joins is the fault looked for.
        group.SetActive(true);
        for (int i = 0; i < 120; i++) e.RunFrame(1 / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var woken = new List<Wakeful>();
        group.GetComponentsInChildren(woken);
        Assert.Equal(members, woken.Count);
        Assert.All(woken, w => Assert.True(w.Ticks > 0 && w.Tocks > 0));
        return bytes;
    }

    [Fact]
    public void A_group_that_starts_switched_off_joins_the_world_without_allocating()
    {
        // Once in a world of its own first: what the runtime makes on the first run of this code is not the
        // engine's. Each world after that is fresh, so a growth of its own shows in every one.
        WakeBytes(12);
        long least = Math.Min(WakeBytes(12), WakeBytes(12));
        Assert.Equal(0, least);
    }

    // A body in the air, and (in the second world) a wall it starts deep inside of.
    private static long FirstDeepContactBytes(bool wall)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(GroupWakeTests).Assembly);
        e.Content.AddInline("scenes/s.yaml", """
            objects:
              - name: crate
                position: [0, 5, 0]
                components: [{ type: RigidBody, UseGravity: false }, { type: BoxCollider, Size: [2, 2, 2] }]

            """ + (wall ? """
              - name: wall
                static: true
                position: [0.8, 5, 0]
                components: [{ type: BoxCollider, Size: [2, 2, 2] }]

            """ : ""));
        e.Scenes.Register(new[] { "s" });
        e.Scenes.LoadSceneNow(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) e.RunFrame(1 / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (wall) Assert.True(e.Objects.First(o => o.Name == "crate").Transform.Position.X < -0.5f, "the wall pushed the crate out");
        return bytes;
    }

    [Fact]
    public void A_body_s_first_deep_contact_on_a_thread_finds_the_narrow_phase_ready_from_the_load()
    {
        // The narrow phase keeps its working buffers per thread, so this runs on a thread of its own: first a
        // world with no deep contact (the first run of this code on the thread), then one whose body starts
        // deep inside a wall: its first frames allocate nothing.
        long bytes = -1;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                FirstDeepContactBytes(wall: false);
                bytes = FirstDeepContactBytes(wall: true);
            }
            catch (Exception ex) { failure = ex; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(0, bytes);
    }
}

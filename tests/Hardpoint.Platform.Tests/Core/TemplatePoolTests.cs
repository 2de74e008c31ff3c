/*
 * Tests how an engine reuses copies made from a template marked to recycle: a destroyed copy goes
 * to a pool, and the next instantiation hands the same object out again with its template values
 * restored and its creation hooks rerun. Two small components serve as probes, one that destroys
 * its own object after a set time and one with a field of each of several kinds. The tests put
 * templates in as inline YAML, then step frames until the copies have timed out and read the
 * pool's counts. Reservations, which build copies ahead, are also checked for allocations, and
 * scene loads for emptying the pool.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public sealed class Fleeting : Component, IRecyclable
{
    // Per thread: test classes that make copies of this run side by side.
    [ThreadStatic] private static int _created;
    /// <summary>
    /// The count is not reset between tests, so a test reads it before the step it checks and
    /// compares the difference.
    /// </summary>
    public static int Created => _created;
    public float seconds = 0.5f;
    public int hits;
    /// <summary>
    /// Starts the copy's own removal timer. It reads seconds here, so the template's value must
    /// already be in place when creation runs, on a reused copy as well as on a new one.
    /// </summary>
    protected internal override void OnCreated()
    {
        _created++;
        Destroy(Object, seconds);
    }
    public void Late() => hits++;
    /// <summary>
    /// The Fx template sets seconds but not hits, so nothing except this reset clears a count left
    /// from the copy's earlier use.
    /// </summary>
    void IRecyclable.OnRecycled() => hits = 0;
}

/// <summary>
/// Holds one member of each kind a template can set in these tests: float, int, bool, string,
/// vector, colour, enum and a property. The field untouched is left out of the YAML, so it shows
/// what OnRecycled has to restore by itself.
/// </summary>
public sealed class Tuned : Component, IRecyclable
{
    public float speed;
    public int count;
    public bool loud;
    public string label = "";
    public Vector3 offset;
    public Color tint;
    public ParticleBlend blend;
    public float Range { get; set; }
    public int untouched = 3;
    void IRecyclable.OnRecycled() => untouched = 3;
}

public class TemplatePoolTests
{
    /// <summary>
    /// Registering this assembly lets the YAML name the component types declared here. The text is
    /// stored under templates/fx.yaml and fetched by the short name fx.
    /// </summary>
    private static Engine World(string template)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(TemplatePoolTests).Assembly);
        e.Content.AddInline("templates/fx.yaml", template);
        return e;
    }

    /// <summary>
    /// The copy lives 0.1 s, about six frames at 1/60 s. Rate 0 with a single burst of 5 makes the
    /// particle count exact, and the child's offset gives the tests a nested value to spoil and
    /// check.
    /// </summary>
    private const string Fx = """
        recycle: true
        template:
          name: fx
          components:
            - { type: Fleeting, seconds: 0.1 }
            - { type: ParticleEmitter, PlayOnStart: true, Rate: 0, Bursts: [{ Time: 0, Count: 5 }], Lifetime: 1 }
          children:
            - name: spark
              position: [0, 1, 0]
        """;

    [Fact]
    public void A_destroyed_copy_comes_back_as_new_with_its_template_values()
    {
        var e = World(Fx);
        var t = e.Content.GetTemplate("fx");
        Assert.True(t.Recycle);
        var first = e.Instantiate(t, new Vector3(5, 0, 0), Quaternion.Identity);
        var f = first.GetComponent<Fleeting>()!;
        f.hits = 7;
        // Due at 0.15 s, after the copy's own end at 0.1 s. The seven frames below stop at about
        // 0.117 s, so the call is still pending when the copy is reused.
        f.Schedule(nameof(Fleeting.Late), 0.15f);
        first.Find("spark")!.Transform.LocalPosition = new Vector3(9, 9, 9);
        for (int i = 0; i < 7; i++) e.RunFrame(1 / 60f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, e.PooledCopies);

        int createdBefore = Fleeting.Created;
        var second = e.Instantiate(t, new Vector3(0, 0, 3), Quaternion.Identity);
        // Being the very same object proves reuse; the checks after it prove that the state was
        // set anew.
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(createdBefore + 1, Fleeting.Created);           // creation ran again
        Assert.Equal(new Vector3(0, 0, 3), second.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), second.Find("spark")!.Transform.LocalPosition);
        Assert.Same(second, e.Find("fx"));
        // The old copy's pending call, due now, does not reach the new one.
        for (int i = 0; i < 4; i++) e.RunFrame(1 / 60f);
        // Eleven frames have now run, about 0.183 s, which is past the old call's 0.15 s, while
        // the new copy is only four frames (0.067 s) old and short of its 0.1 s.
        Assert.False(second.IsDestroyed);
        Assert.Equal(0, second.GetComponent<Fleeting>()!.hits);
        for (int i = 0; i < 10; i++) e.RunFrame(1 / 60f);
        // And it removed itself again, on its own timer.
        Assert.True(second.IsDestroyed);
        Assert.DoesNotContain(e.Objects, o => o.Name == "fx");
        Assert.Equal(1, e.PooledCopies);
    }

    [Fact]
    public void Only_recyclable_components_may_be_in_a_recycled_template()
    {
        var e = World("""
            recycle: true
            template:
              name: fx
              components: [{ type: BoxCollider }]
            """);
        var ex = Assert.Throws<ContentException>(() => e.Content.GetTemplate("fx"));
        Assert.Contains("BoxCollider", ex.Message);
        Assert.Equal(1, ex.Line);
    }

    /// <summary>
    /// Builds a fresh world, reserves 40 copies and twice has all 40 alive at once. The returned
    /// byte count is the largest measured over both waves, for the instantiations or the frames, so
    /// zero means that neither part allocated in either wave.
    /// </summary>
    private static (Engine, TemplatePool, Template, long) ReservedPeak()
    {
        long bytes = 0;
        var e = World(Fx);
        e.Content.AddInline("templates/warm.yaml", Fx.Replace("name: fx", "name: warm"));
        // The same kinds of component through one use and one reuse first: what every first call makes (the
        // compiled field setters, type tables) is not what this is about.
        var warm = e.Content.GetTemplate("warm");
        for (int round = 0; round < 2; round++)
        {
            e.Instantiate(warm, Vector3.Zero, Quaternion.Identity);
            // Twelve frames are 0.2 s, enough for the 0.1 s copy to be destroyed and pooled, so
            // the second round reuses it.
            for (int i = 0; i < 12; i++) e.RunFrame(1 / 60f);
        }

        var t = e.Content.GetTemplate("fx");
        e.ReserveCopies(t, 30);
        e.ReserveCopies(t, 10);
        var pool = PoolOf(e);
        Assert.Equal(40, pool.MadeCount(t));
        // Reservations add up, 30 + 10 = 40, and the idle warm copy makes 41.
        Assert.Equal(41, e.PooledCopies);

        for (int wave = 0; wave < 2; wave++)
        {
            var alive = new SceneObject[40];
            long made = 0;
            for (int i = 0; i < alive.Length; i++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                alive[i] = e.Instantiate(t, new Vector3(i, 0, 0), Quaternion.Identity);
                // The counter is read right around the call, so the asserts and the array stay out
                // of the sum.
                made += GC.GetAllocatedBytesForCurrentThread() - a;
            }
            Assert.Equal(1, e.PooledCopies);
            long frames = 0;
            for (int i = 0; i < 12; i++)
            {
                // By the third pass two frames have run and the burst is out, while the copies are
                // still alive. The check allocates, so it must stand before the counter is read.
                if (i == 2) Assert.All(alive, o => Assert.Equal(5, o.GetComponent<ParticleEmitter>()!.ParticleCount));
                long a = GC.GetAllocatedBytesForCurrentThread();
                e.RunFrame(1 / 60f);
                frames += GC.GetAllocatedBytesForCurrentThread() - a;
            }
            Assert.All(alive, o => Assert.True(o.IsDestroyed));
            Assert.Equal(41, e.PooledCopies);
            // Still 40 made after the wave: the peak was served wholly from copies built ahead.
            Assert.Equal(40, pool.MadeCount(t));
            bytes = Math.Max(bytes, Math.Max(made, frames));
        }
        return (e, pool, t, bytes);
    }

    [Fact]
    public void Reserved_copies_are_built_ahead_and_a_first_peak_of_that_many_alive_builds_and_allocates_nothing()
    {
        // Bytes are counted over three fresh worlds and the least kept: a one-off of the runtime's own on the
        // test's thread (seen once in many runs on a loaded machine) is not the pool's; a pool that builds or
        // grows at the peak allocates in every world.
        var (e, pool, t, least) = ReservedPeak();
        for (int attempt = 1; attempt < 3; attempt++)
        {
            long bytes;
            (e, pool, t, bytes) = ReservedPeak();
            least = Math.Min(least, bytes);
        }
        Assert.Equal(0, least);

        // Beyond the reservation the pool builds, as before; a release keeps what was built.
        for (int i = 0; i < 41; i++) e.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // Forty come from the pool and the 41st has to be built.
        Assert.Equal(41, pool.MadeCount(t));
        e.ReleaseCopies(t, 40);
        Assert.Equal(0, pool.ReservedCount(t));
        for (int i = 0; i < 12; i++) e.RunFrame(1 / 60f);
        // All 41 copies return although the reservation is gone, and the warm copy makes 42.
        Assert.Equal(42, e.PooledCopies);
    }

    [Fact]
    public void A_template_that_does_not_recycle_is_not_built_ahead()
    {
        var e = World("""
            template:
              name: fx
              components: [{ type: Fleeting, seconds: 0.1 }]
            """);
        var t = e.Content.GetTemplate("fx");
        int created = Fleeting.Created;
        e.ReserveCopies(t, 5);
        Assert.Equal(0, e.PooledCopies);
        // An unchanged count alone would not show that nothing was built, since creation hooks
        // wait for the hand-out; the pool count above covers that.
        Assert.Equal(created, Fleeting.Created);
    }

    [Fact]
    public void Copies_built_ahead_run_no_hooks_until_handed_out_and_a_load_rebuilds_none_until_asked()
    {
        var e = World(Fx);
        e.Content.AddInline("scenes/s.yaml", "objects: []\n");
        e.Scenes.Register(new[] { "s" });
        e.Scenes.LoadSceneNow(0);
        var t = e.Content.GetTemplate("fx");
        int created = Fleeting.Created;
        int objects = e.Objects.Count;
        e.ReserveCopies(t, 3);
        // Built, but not in the world: no creation, no registry entry, no particles emitted.
        Assert.Equal(created, Fleeting.Created);
        Assert.Equal(objects, e.Objects.Count);
        Assert.Equal(0, e.Particles.LiveParticleCount);
        var copy = e.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(created + 1, Fleeting.Created);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The child's world position is the new root position plus its template offset: (1, 2, 3)
        // + (0, 1, 0).
        Assert.Equal(new Vector3(1, 3, 3), copy.Find("spark")!.Transform.Position);
        e.RunFrame(1 / 60f);
        e.RunFrame(1 / 60f);
        Assert.Equal(5, copy.GetComponent<ParticleEmitter>()!.ParticleCount);

        // A load drops the kept copies; the reservation stands and is made good at the next ask.
        e.Scenes.LoadSceneNow(0);
        Assert.Equal(0, e.PooledCopies);
        Assert.Equal(3, PoolOf(e).ReservedCount(t));
        e.ReserveCopies(t, 1);
        // The standing 3 and the new 1 are built together, since the load left none in the pool.
        Assert.Equal(4, e.PooledCopies);
    }

    private static TemplatePool PoolOf(Engine e) => e.Pool;

    [Fact]
    public void A_scene_load_empties_the_pool()
    {
        var e = World(Fx);
        e.Content.AddInline("scenes/s.yaml", "objects: []\n");
        e.Scenes.Register(new[] { "s" });
        e.Scenes.LoadSceneNow(0);
        e.Instantiate(e.Content.GetTemplate("fx"), Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 12; i++) e.RunFrame(1 / 60f);
        Assert.Equal(1, e.PooledCopies);
        e.Scenes.LoadSceneNow(0);
        Assert.Equal(0, e.PooledCopies);
    }

    [Fact]
    public void A_reused_copy_gets_back_every_kind_of_field_the_file_sets()
    {
        var e = World("""
            recycle: true
            template:
              name: fx
              components:
                - { type: Fleeting, seconds: 0.05 }
                - { type: Tuned, speed: 2.5, count: 4, loud: true, label: hot, offset: [1, 2, 3], tint: [0.5, 0.25, 1, 1], blend: Alpha, Range: 7 }
            """);
        var t = e.Content.GetTemplate("fx");
        // The first round checks a newly built copy; the later two check the same copy after it
        // was spoiled.
        for (int round = 0; round < 3; round++)
        {
            var o = e.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            var c = o.GetComponent<Tuned>()!;
            Assert.Equal(2.5f, c.speed);
            Assert.Equal(4, c.count);
            Assert.True(c.loud);
            Assert.Equal("hot", c.label);
            Assert.Equal(new Vector3(1, 2, 3), c.offset);
            Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), c.tint);
            Assert.Equal(ParticleBlend.Alpha, c.blend);
            Assert.Equal(7f, c.Range);
            // The template does not set this one, so its value comes from OnRecycled.
            Assert.Equal(3, c.untouched);
            // Spoil everything before the copy goes back to the pool.
            c.speed = -1; c.count = -1; c.loud = false; c.label = "cold"; c.offset = Vector3.Zero;
            c.tint = default; c.blend = default; c.Range = -1; c.untouched = -1;
            for (int i = 0; i < 6; i++) e.RunFrame(1 / 60f);
            Assert.True(o.IsDestroyed);
        }
        // One pooled copy after three rounds means that no round built a second.
        Assert.Equal(1, e.PooledCopies);
    }
}

/*
 * Checks ray casts and sphere overlaps against colliders whose distances can be worked out by
 * hand. Each test builds its own world with PhysicsFixture and queries it directly through the
 * engine's Physics, without running a frame. Changes made between queries, such as moving,
 * rotating or deactivating an object, must therefore show in the very next query. The cases cover
 * nearest hits, layer masks, triggers, rays that start inside a shape, and curved or uneven
 * surfaces.
 */
using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void Ray_reports_the_nearest_of_several_colliders_with_point_normal_and_object()
    {
        var e = NewEngine();
        // The farther box is added first, so returning the first collider created would fail. The
        // sphere's near side is at 10 - 1 = 9, and the side box starts at x = 4.5, clear of the
        // ray.
        var far = Box(e, "far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        var near = Sphere(e, "near", new Vector3(0, 0, 10), 1f);
        Box(e, "side", new Vector3(5, 0, 5), Vector3.One);

        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal("near", hit.Object.Name);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        near.Object.SetActive(false);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(19f, hit.Distance, 3);
        // The far box's face is at 19, just beyond this limit.
        Assert.False(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 18.5f));
    }

    [Fact]
    public void Ray_follows_a_moved_and_rotated_scaled_box()
    {
        var e = NewEngine();
        var box = Box(e, "box", new Vector3(0, 0, 10), Vector3.One, isStatic: false);
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        box.Transform.Rotation = Rotations.Euler(0, 90, 0); // long side now along x
        // After the turn the box spans x from -2 to 2 and z from 29.5 to 30.5. That is why the
        // rays below at x = 1.8 and x = 2.2 hit and miss.
        box.Transform.Position = new Vector3(0, 0, 30);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(29.5f, hit.Distance, 3);
        Assert.True(e.Physics.Raycast(new Vector3(1.8f, 0, 0), Vector3.UnitZ, out hit));
        Assert.False(e.Physics.Raycast(new Vector3(2.2f, 0, 0), Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(Layers.IgnoreRaycast, PhysicsWorld.DefaultRaycastLayers, false)]
    [InlineData(TestLayers.Enemy, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(TestLayers.Enemy, 1 << TestLayers.Ground, false)]
    [InlineData(TestLayers.Ground, 1 << TestLayers.Ground, true)]
    public void Layer_masks_and_the_ignore_layer_decide_what_a_ray_sees(int layer, int mask, bool hits)
    {
        var e = NewEngine();
        Box(e, "wall", new Vector3(0, 0, 5), Vector3.One, layer);
        Box(e, "behind", new Vector3(0, 0, 9), Vector3.One, TestLayers.Prop);
        bool any = e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);
        // A hit on the box behind counts as not seeing the wall, so the name is compared too. The
        // && also keeps hit.Object from being read after a miss.
        Assert.Equal(hits, any && hit.Object.Name == "wall");
    }

    [Fact]
    public void Triggers_are_skipped_by_default_and_hit_when_asked()
    {
        var e = NewEngine();
        Box(e, "zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        Box(e, "wall", new Vector3(0, 0, 10), Vector3.One);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Object.Name);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQueries.Collide));
        Assert.Equal("zone", hit.Object.Name);
        // This world setting decides for calls that pass no trigger option; the explicit Ignore
        // below still overrides it.
        e.Physics.QueriesHitTriggers = true;
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("zone", hit.Object.Name);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQueries.Ignore));
        Assert.Equal("wall", hit.Object.Name);
    }

    /// <summary>
    /// The ray starts at the shell's centre, so the shell must give no hit at all, neither at
    /// distance zero nor on its far side.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        var e = NewEngine();
        Box(e, "shell", Vector3.Zero, new Vector3(2, 2, 2));
        Box(e, "wall", new Vector3(0, 0, 10), Vector3.One);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Object.Name);
    }

    [Fact]
    public void Capsules_movers_and_terrain_are_hit_on_their_surfaces()
    {
        var e = NewEngine();
        var t = Terrain(e, 6f);
        var mover = Mover(e, "mech", new Vector3(0, 20, 0));
        // The ray passes 1 m above the mover's feet, where its side is 0.5 from the axis: 10 - 0.5
        // = 9.5.
        Assert.True(e.Physics.Raycast(new Vector3(0, 21, -10), Vector3.UnitZ, out var hit));
        Assert.Same(mover, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 2);

        // The mask leaves only the terrain's layer, and the hit is compared with the terrain's own
        // height and normal at the same x and z.
        Assert.True(e.Physics.Raycast(new Vector3(13.3f, 40, -7.1f), -Vector3.UnitY, out hit, 100f, 1 << TestLayers.Ground));
        Assert.Same(t, hit.Collider);
        Assert.Equal(t.HeightAt(13.3f, -7.1f), hit.Point.Y, 2);
        Assert.True(Vector3.Distance(t.NormalAt(13.3f, -7.1f), hit.Normal) < 1e-3f);

        // A slanted ray meets the surface where the height field says.
        var dir = Vector3.Normalize(new Vector3(1, -0.3f, 0.4f));
        Assert.True(e.Physics.Raycast(new Vector3(-30, 15, -20), dir, out hit, 200f, 1 << TestLayers.Ground));
        // The height is taken at the hit's own x and z, so the test needs no separate prediction
        // of where the slanted ray lands.
        Assert.Equal(t.HeightAt(hit.Point.X, hit.Point.Z), hit.Point.Y, 2);
    }

    [Fact]
    public void Overlap_sphere_fills_the_callers_list_by_layer_mask()
    {
        var e = NewEngine();
        Box(e, "a", new Vector3(1.2f, 0, 0), Vector3.One, TestLayers.Enemy);
        Sphere(e, "b", new Vector3(0, 0, 1.4f), 0.5f, TestLayers.Prop);
        Box(e, "far", new Vector3(5, 0, 0), Vector3.One, TestLayers.Enemy);
        Box(e, "zone", Vector3.Zero, Vector3.One * 3, TestLayers.Enemy, trigger: true);
        var list = new List<Collider>();
        // Nearest points from the origin are 0.7 for "a" and 0.9 for "b", both within radius 1,
        // while "far" begins at 4.5. The zone surrounds the origin but is a trigger, so it is left
        // out until asked for.
        Assert.Equal(2, e.Physics.OverlapSphere(Vector3.Zero, 1f, list));
        // Emptied between queries so that list[0] can only come from the latest one.
        list.Clear();
        Assert.Equal(1, e.Physics.OverlapSphere(Vector3.Zero, 1f, list, 1 << TestLayers.Enemy));
        Assert.Equal("a", list[0].Object.Name);
        list.Clear();
        Assert.Equal(2, e.Physics.OverlapSphere(Vector3.Zero, 1f, list, 1 << TestLayers.Enemy, TriggerQueries.Collide));
        // Radius 0.6 falls short of "a" at 0.7 and 0.8 reaches it. The trigger zone must not make
        // the first check true.
        Assert.False(e.Physics.CheckSphere(Vector3.Zero, 0.6f));
        Assert.True(e.Physics.CheckSphere(Vector3.Zero, 0.8f));
        Assert.False(e.Physics.CheckSphere(Vector3.Zero, 0.8f, 1 << TestLayers.Ground));
    }
}

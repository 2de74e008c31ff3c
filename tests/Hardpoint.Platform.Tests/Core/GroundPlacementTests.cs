/*
 * Loads small scenes and compares the height at which objects end up with the surface below them.
 * Load wraps the objects in a scene text, registers it and loads it; placement is finished when it
 * returns. Hills supplies the static terrain that comes first in each scene. Its shape depends on
 * the seed, so expected heights are read from Terrain.HeightAt and not written down as numbers.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

/// <summary>Objects marked on_ground stand on the terrain or on static colliders once the scene is loaded.</summary>
public class GroundPlacementTests
{
    private static Engine Load(string objects, params (string Name, string Yaml)[] templates)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        // Two lines come before the objects, so line n of the argument is line n + 2 of the scene;
        // the log test relies on it.
        e.Content.AddInline("scenes/s.yaml", "settings: { BakeNavigation: false }\nobjects:\n" + objects);
        foreach (var (n, y) in templates) e.Content.AddInline("templates/" + n + ".yaml", y);
        e.Scenes.Register(new[] { "s" });
        e.Scenes.LoadSceneNow(0);
        return e;
    }

    /// <summary>
    /// With two dollar signs only double braces insert a value, which leaves single ones to YAML.
    /// The newline at the end is needed because a raw string stops without one, and the next object
    /// must begin on its own line.
    /// </summary>
    private static string Hills(int seed) => $$"""
          - name: ground
            static: true
            position: [0, 2, 0]
            components: [{ type: Terrain, Size: [100, 100], Resolution: 41, MaxHeight: 12, Seed: {{seed}}, NoiseScale: 30 }]
        """ + "\n";

    [Theory]
    [InlineData(1, 10f, -20f, 0f)]
    [InlineData(1, -33f, 41f, 1.5f)]
    [InlineData(7, 10f, -20f, 0f)]
    [InlineData(7, 0f, 0f, 3f)]
    public void An_object_stands_on_the_terrain_at_its_x_and_z_whatever_the_seed(int seed, float x, float z, float above)
    {
        var e = Load(Hills(seed) + $$"""
              - name: crate
                on_ground: true
                position: [{{x}}, {{above}}, {{z}}]
                rotation: [0, 30, 0]
            """);
        var terrain = e.Find("ground")!.GetComponent<Terrain>()!;
        var p = e.Find("crate")!.Transform.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
        // With on_ground the y in the scene is a distance above the ground, not a world height.
        Assert.Equal(terrain.HeightAt(x, z) + above, p.Y, 2);
        Assert.True(terrain.HeightAt(x, z) > 2.01f, "the hills lift the ground above the terrain's own height");
    }

    [Fact]
    public void An_object_stands_on_a_static_box_placed_before_it_but_not_on_moving_or_hidden_ones_or_triggers()
    {
        // Objects are placed in the order they are listed, so platform must stand before
        // on_platform looks for ground. The other three pairs lie far from each other, each with
        // one reason not to count: cart isn't static, hidden_slab is inactive and zone is a
        // trigger. What lies under them must fall through to the terrain.
        var e = Load(Hills(3) + """
              - name: platform
                static: true
                on_ground: true
                position: [20, 0, 20]
                components: [{ type: BoxCollider, Center: [0, 1, 0], Size: [10, 2, 10] }]
              - name: on_platform
                on_ground: true
                position: [21, 0, 19]
              - name: cart
                position: [-20, 30, -20]
                components: [{ type: BoxCollider, Size: [10, 2, 10] }]
              - name: under_cart
                on_ground: true
                position: [-20, 0, -20]
              - name: hidden_slab
                static: true
                active: false
                position: [-20, 40, 20]
                components: [{ type: BoxCollider, Size: [10, 2, 10] }]
              - name: under_slab
                on_ground: true
                position: [-20, 0, 20]
              - name: zone
                static: true
                position: [20, 50, -20]
                components: [{ type: BoxCollider, IsTrigger: true, Size: [10, 2, 10] }]
              - name: under_zone
                on_ground: true
                position: [20, 0, -20]
            """);
        var terrain = e.Find("ground")!.GetComponent<Terrain>()!;
        float Y(string name) => e.Find(name)!.Transform.Position.Y;

        Assert.Equal(terrain.HeightAt(20f, 20f), Y("platform"), 2);
        // The box is 2 high around a centre at 1, so its top is 1 + 1 = 2 above the platform's
        // origin.
        Assert.Equal(Y("platform") + 2f, Y("on_platform"), 2);
        Assert.Equal(terrain.HeightAt(-20f, -20f), Y("under_cart"), 2);
        Assert.Equal(terrain.HeightAt(-20f, 20f), Y("under_slab"), 2);
        Assert.Equal(terrain.HeightAt(20f, -20f), Y("under_zone"), 2);
        // The platform's own collider is where it now stands, in the world as well.
        Assert.True(e.Physics.Raycast(new Vector3(20f, 100f, 20f), -Vector3.UnitY, out var hit, 200f));
        Assert.Equal(Y("platform") + 2f, hit.Point.Y, 2);
    }

    [Fact]
    public void A_child_keeps_its_place_in_its_parent_and_takes_its_height_from_the_ground_under_it()
    {
        // Only the child is marked, so group stays at y = 50 and post must not take its height
        // from it. The x and z come from the parent's pose: the local 8 along z becomes 10 + 8 =
        // 18 in world x.
        var e = Load(Hills(5) + """
              - name: group
                position: [10, 50, 10]
                rotation: [0, 90, 0]
                children:
                  - name: post
                    on_ground: true
                    position: [0, 0.5, 8]
            """);
        var terrain = e.Find("ground")!.GetComponent<Terrain>()!;
        var post = e.Find("group")!.Find("post")!.Transform;
        // Turned a quarter round, the child's +z lies along world +x.
        Assert.Equal(18f, post.Position.X, 3);
        Assert.Equal(10f, post.Position.Z, 3);
        Assert.Equal(terrain.HeightAt(18f, 10f) + 0.5f, post.Position.Y, 2);
    }

    [Fact]
    public void A_template_root_marked_on_ground_stands_in_every_scene_instance_and_instances_can_opt_out()
    {
        // The mark in the template holds for a and b, whose own y is still the distance above the
        // ground: 0 and 1. The false written on c wins over the template, so its 40 is an ordinary
        // height.
        var e = Load(Hills(2) + """
              - { template: post, name: a, position: [5, 0, 5] }
              - { template: post, name: b, position: [-5, 1, -5] }
              - { template: post, name: c, on_ground: false, position: [0, 40, 0] }
            """, ("post", """
            template:
              name: post
              on_ground: true
            """));
        var terrain = e.Find("ground")!.GetComponent<Terrain>()!;
        Assert.Equal(terrain.HeightAt(5f, 5f), e.Find("a")!.Transform.Position.Y, 2);
        Assert.Equal(terrain.HeightAt(-5f, -5f) + 1f, e.Find("b")!.Transform.Position.Y, 2);
        Assert.Equal(40f, e.Find("c")!.Transform.Position.Y, 3);
    }

    [Fact]
    public void With_nothing_below_the_object_keeps_its_height_and_the_log_names_the_file_line()
    {
        // The terrain is 100 by 100 around the origin, so (500, 500) lies far outside it.
        var e = Load(Hills(1) + """
              - name: beyond
                on_ground: true
                position: [500, 1, 500]
            """);
        Assert.Equal(1f, e.Find("beyond")!.Transform.Position.Y, 3);
        Assert.Contains(e.Log.Lines, l => l.StartsWith("scenes/s.yaml:7: ") && l.Contains("'beyond'"));
    }
}

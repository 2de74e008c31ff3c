/*
 * Tests how the Raycast component turns weapons and places the crosshair. Build writes a small
 * scene in which the ray starts at eye and weapons are assigned to named rows; each test runs a
 * few frames and hands a gun's transform to AssertAims with the point it should face. With no
 * collider hit, that point is the fallback object, otherwise the nearest hit that counts. The guns
 * stand away from the ray, so a different aim point gives a different direction.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class AimRayTests
{
    // Camera 10 m behind the origin looking along +z with a 60° lens on a 1280×720 screen.
    private const string Camera = """
          - name: camera
            tag: MainCamera
            position: [0, 0, -10]
            components: [{ type: Camera, FieldOfView: 60 }]
          - name: crosshair
            components: [{ type: Image }]
        """;

    /// <summary>
    /// The rows text becomes further fields of the Raycast component, while extra adds whole
    /// objects to the scene. A fallbackParent turns the reference into a path such as
    /// gun_a/fallback, needed when the fallback is a child.
    /// </summary>
    private static TestWorld Build(string rows, string extra, string fallbackParent = "")
    {
        var world = new TestWorld();
        world.LoadInline($$"""
            objects:
              - name: mech
                components:
                  - type: Raycast
                    aim_indicator: crosshair
                    raycast_hit: {{(fallbackParent == "" ? "fallback" : fallbackParent + "/fallback")}}
                    rayobject: eye
            {{rows}}
              - name: eye
                position: [0, 0, 0]
            {{Camera}}
            {{extra}}
            """);
        return world;
    }

    private static void AssertAims(Transform t, Vector3 at)
    {
        var want = Vector3.Normalize(at - t.Position);
        // A dot product above 0.99999 allows an error of about a quarter of a degree.
        Assert.True(Vector3.Dot(want, t.Forward) > 0.99999f, $"{t.Object.Name} forward {t.Forward}, wanted {want}");
    }

    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(0f, 17.320508f, 640f, 720f)]     // 30 m away, tan 30° up: the top edge
    [InlineData(-30.792f, 0f, 0f, 360f)]         // half-width at 16:9: the left edge
    public void With_nothing_hit_weapons_aim_at_the_fallback_and_the_crosshair_sits_over_it(float x, float y, float sx, float sy)
    {
        var w = Build("""
                    pw0: gun_a
                    sw1: gun_b
            """, $$"""
              - { name: gun_a, position: [2, 0, 0] }
              - { name: gun_b, position: [0, -3, 1] }
              - { name: fallback, position: [{{x}}, {{y}}, 20] }
            """);
        w.Frames(1);

        // The camera stands at z = -10, so this point is 30 m away. Half the view is 30 × tan 30°
        // = 17.32 m high and 16/9 of that, 30.79 m, wide, which is why those offsets land on the
        // screen edges.
        var aim = new Vector3(x, y, 20f);
        AssertAims(w.Obj("gun_a").Transform, aim);
        AssertAims(w.Obj("gun_b").Transform, aim);
        var cross = w.Obj("crosshair").Transform.Position;
        Assert.Equal(sx, cross.X, 1);
        Assert.Equal(sy, cross.Y, 1);
        Assert.Equal(0f, cross.Z);
    }

    [Fact]
    public void A_fallback_point_below_a_turned_row_is_read_again_for_the_next_row()
    {
        // The fallback hangs off the first gun, so turning that gun moves it.
        var w = Build("""
                    pw0: gun_a
                    tw2_1: gun_b
            """, """
              - name: gun_a
                children:
                  - { name: fallback, position: [3, 0, 10] }
              - { name: gun_b, position: [0, 5, 0] }
            """, fallbackParent: "gun_a");
        var before = w.Obj("fallback").Position;
        w.Frames(1);

        // Aiming at (3, 0, 10) yaws gun_a by about 16.7° and carries its child to about (5.7, 0,
        // 8.7). The distance check proves the point moved, so that facing the new place differs
        // from facing the old one.
        var after = w.Obj("fallback").Position;
        Assert.True(Vector3.Distance(before, after) > 0.1f);
        AssertAims(w.Obj("gun_b").Transform, after);
    }

    [Fact]
    public void Unassigned_and_destroyed_rows_are_skipped()
    {
        // Just two rows are filled, so the others are empty from the start. Destroying gun_a after
        // a frame adds the second case, a row whose weapon was there and has gone.
        var w = Build("""
                    pw1_3: gun_a
                    sw0: gun_b
            """, """
              - { name: gun_a, position: [2, 0, 0] }
              - { name: gun_b, position: [-2, 0, 0] }
              - { name: fallback, position: [0, 0, 40] }
            """);
        w.Frames(1);
        w.Engine.Destroy(w.Obj("gun_a"));
        w.Frames(2);
        AssertAims(w.Obj("gun_b").Transform, new Vector3(0, 0, 40));
    }

    [Fact]
    public void The_nearest_collider_counts_and_the_ray_ignoring_layer_is_passed()
    {
        // Along the ray the near faces lie at 4.9 (glass), 11 (near wall) and 29 (far wall), with
        // the fallback at 100. From x = 2 each of them needs a clearly different yaw.
        var w = Build("""
                    pw0: gun_a
            """, """
              - { name: gun_a, position: [2, 0, 0] }
              - { name: fallback, position: [0, 0, 100] }
              - name: glass
                layer: Ignore Raycast
                position: [0, 0, 5]
                components: [{ type: BoxCollider, Size: [4, 4, 0.2] }]
              - name: near_wall
                position: [0, 0, 12]
                components: [{ type: BoxCollider, Size: [4, 4, 2] }]
              - name: far_wall
                position: [0, 0, 30]
                components: [{ type: BoxCollider, Size: [4, 4, 2] }]
            """);
        w.Frames(2);
        // The near face of the near wall, not the glass in front nor the wall behind.
        AssertAims(w.Obj("gun_a").Transform, new Vector3(0, 0, 11));
    }
}

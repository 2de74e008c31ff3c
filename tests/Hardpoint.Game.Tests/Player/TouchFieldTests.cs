/*
 * Drives the look field with scripted touches and mouse input, and checks both the motion it
 * reports and the angles of the weapon mount that reads it. Input is set first and then a frame is
 * run, because the field measures movement from one frame to the next. The fire buttons are linked
 * to the same field, so a press that starts on them must steer as well.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class TouchFieldTests
{
    private const string NeedsPointers =
        "Needs pointer-down/up delivery to the control under the pointer (ui helper: UiSystem.DeliverPointerEvents is still a stub)";

    // A full-screen look field, a fire button centred at (1040, 160) and a pad at (160, 160) that is not linked.
    private static TestWorld Build()
    {
        // Anchored positions count from the screen centre, (640, 360): the fire button at (400,
        // -200) lands at (1040, 160), the second one at (890, 160). The mount turns 0.1° for each
        // pixel, and its ±90° limits are too wide to affect the drags in these tests.
        var world = new TestWorld();
        world.LoadInline("""
            objects:
              - name: hud
                components: [{ type: Canvas }]
                children:
                  - name: look
                    components:
                      - { type: UiRect, AnchorMin: [0, 0], AnchorMax: [1, 1], SizeDelta: [0, 0] }
                      - { type: Image }
                      - { type: Fixed_touch_field }
                  - name: fire
                    components:
                      - { type: UiRect, AnchoredPosition: [400, -200], SizeDelta: [100, 100] }
                      - { type: Image }
                      - { type: Fire_button_script, tf: hud/look }
                  - name: fire2
                    components:
                      - { type: UiRect, AnchoredPosition: [250, -200], SizeDelta: [100, 100] }
                      - { type: Image }
                      - { type: Fire_with_movement, tf: hud/look }
                  - name: pad
                    components:
                      - { type: UiRect, AnchoredPosition: [-480, -200], SizeDelta: [100, 100] }
                      - { type: Image }
              - name: mount
                components:
                  - type: Weapon_rotation
                    touchfield: hud/look
                    anglex_min: -90
                    anglex_max: 90
                    seancevity: 0.1
            """);
        return world;
    }

    /// <summary>This frame's touches; finger ids follow the list order.</summary>
    private static void Touches(TestWorld w, params Vector2[] positions)
    {
        // The whole set of touches is replaced each frame, so a position left out is a finger
        // lifted. As ids follow the list order, only the last fingers can be lifted this way;
        // lifting an earlier one takes RemoveTouch.
        w.Engine.Input.ClearTouches();
        for (int i = 0; i < positions.Length; i++) w.Engine.Input.AddTouch(i, positions[i]);
        w.Frames(1);
    }

    private static Fixed_touch_field Field(TestWorld w) => w.Get<Fixed_touch_field>("look");

    [Fact]
    public void With_no_press_the_field_reports_no_motion()
    {
        var w = Build();
        w.Engine.Input.SetMouse(new Vector2(100, 100), false);
        w.Frames(2);
        // The pointer moves by (200, 100) with the button up, which must not count as a drag.
        w.Engine.Input.SetMouse(new Vector2(300, 200), false);
        w.Frames(2);
        Assert.Equal(Vector2.Zero, Field(w).TouchDist);
        Assert.Equal(0f, w.Get<Weapon_rotation>("mount").angley);
    }

    [Theory]
    [InlineData(600f, 400f)]    // on the look field
    [InlineData(1040f, 160f)]   // on the fire button
    [InlineData(890f, 160f)]    // on the other fire button
    public void A_drag_turns_the_weapons_alike_wherever_it_starts(float x, float y)
    {
        var w = Build();
        var start = new Vector2(x, y);
        Touches(w, start);
        Assert.True(Field(w).Pressed);
        // Five steps of (30, -10) add up to (150, -50). From the fire button, which spans x 990 to
        // 1090, the second step already leaves its rectangle, yet tracking must go on.
        for (int i = 1; i <= 5; i++) Touches(w, start + new Vector2(30f * i, -10f * i));
        // A finger that rests must report zero motion; repeating the last step here would bring
        // angley to 18.
        Touches(w, start + new Vector2(150f, -50f)); // held still for a frame
        Touches(w);

        var mount = w.Get<Weapon_rotation>("mount");
        Assert.False(Field(w).Pressed);
        Assert.Equal(Vector2.Zero, Field(w).TouchDist);
        // 150 pixels * 0.1 = 15° of yaw. The 50 pixels downward raise the pitch by 5°, so the
        // vertical sign is reversed.
        Assert.Equal(15f, mount.angley, 3);
        Assert.Equal(5f, mount.anglex, 3);
    }

    [Fact]
    public void A_second_press_takes_over_and_measures_from_its_own_press_position()
    {
        var w = Build();
        var a = new Vector2(600, 400);
        var b = new Vector2(1040, 160);
        Touches(w, a);
        Touches(w, a + new Vector2(20, 0));
        Touches(w, a + new Vector2(40, 0), b);      // second finger on the fire button
        // The reference point moves to the new finger's position at once. Measured from the first
        // finger instead, the next frame would show a jump of hundreds of pixels.
        Assert.Equal(b, Field(w).PointerOld);
        // Both fingers move in this frame, the first by (50, 0) and the second by (7, 3); only the
        // second may count.
        Touches(w, a + new Vector2(90, 0), b + new Vector2(7, 3));
        Assert.Equal(new Vector2(7, 3), Field(w).TouchDist);

        // Either release ends tracking, though the other finger stays down.
        Touches(w, a + new Vector2(90, 0));
        Assert.False(Field(w).Pressed);
        Assert.Equal(Vector2.Zero, Field(w).TouchDist);
    }

    [Fact]
    public void Lifting_an_earlier_finger_leaves_the_look_on_its_own_finger()
    {
        var w = Build();
        var pad = new Vector2(160, 160);
        var look = new Vector2(600, 400);
        // The mouse is parked (100, 50) away from the look finger, so falling back to it would
        // show up as motion.
        w.Engine.Input.SetMouse(new Vector2(700, 450), false);
        Touches(w, pad);
        w.Engine.Input.AddTouch(1, look);   // the field is pressed by finger 1
        w.Frames(1);
        Assert.True(Field(w).Pressed);

        // The pad finger lifts: the list is one long, but finger 1 is still found by its id, not the mouse.
        w.Engine.Input.RemoveTouch(0);
        w.Frames(1);
        Assert.Equal(Vector2.Zero, Field(w).TouchDist);
        w.Engine.Input.SetTouch(1, look + new Vector2(5, 5));
        w.Frames(1);
        // The 5 pixels moved here are the only motion in the test, which gives the 0.5° of yaw
        // checked below.
        Assert.Equal(new Vector2(5, 5), Field(w).TouchDist);
        Assert.True(Field(w).Pressed);
        Assert.Equal(0.5f, w.Get<Weapon_rotation>("mount").angley, 3);
    }

    [Fact]
    public void A_mouse_drag_is_sampled_from_the_mouse_position()
    {
        var w = Build();
        w.Engine.Input.SetMouse(new Vector2(500, 300), true);
        w.Frames(1);
        Assert.True(Field(w).Pressed);
        w.Engine.Input.SetMouse(new Vector2(520, 290), true);
        w.Frames(1);
        // (520, 290) - (500, 300) = (20, -10): the difference between two frames with the button
        // held.
        Assert.Equal(new Vector2(20, -10), Field(w).TouchDist);
        w.Engine.Input.SetMouse(new Vector2(520, 290), false);
        w.Frames(1);
        Assert.False(Field(w).Pressed);
        Assert.Equal(Vector2.Zero, Field(w).TouchDist);
    }
}

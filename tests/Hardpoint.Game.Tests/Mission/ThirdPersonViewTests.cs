/*
 * Loads test_mission with a chosen mech, feeds it stick or mouse input, and compares the resulting
 * movement with the camera's horizontal heading. Start writes the preferences and returns the
 * world, the mech and its two input controls. The tests then let game time pass and measure
 * displacement between two positions, using Flat so that height plays no part.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Mission;

/// <summary>What the player sees when steering: the stick moves the mech the way the camera and guns face.</summary>
public class ThirdPersonViewTests
{
    private static (TestWorld World, SceneObject Mech, Joystick Stick, Fixed_touch_field Field) Start(string mech)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hp-view-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The file has to exist before the world is built on this directory, because it selects
        // the mech and fixes the sensitivity.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\":{},\"floats\":{\"Sensitivity\":2},\"strings\":{\"MECH_NAME\":\"" + mech + "\"}}");
        var w = new TestWorld(dir).LoadNamed("test_mission");
        w.Frames(30);
        var m = w.Engine.FindWithTag("Player")!;
        return (w, m, m.GetComponentInChildren<Joystick>()!, m.GetComponentInChildren<Fixed_touch_field>()!);
    }

    /// <summary>
    /// A zero or vertical vector normalizes to NaN. A mech that never moved therefore fails the dot
    /// product checks, since NaN &gt; 0.9 is false.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    [Theory]
    [InlineData("leon")]
    [InlineData("jaguar")]
    [InlineData("eagle")]
    public void Pushing_the_stick_up_walks_away_from_the_camera_toward_the_aim(string mech)
    {
        var (w, m, stick, _) = Start(mech);
        var cam = w.Engine.Cameras.Main!;
        var before = m.Transform.Position;
        var view = Flat(cam.Transform.Forward);
        stick.SetKeyAxes(0, 1);
        w.Seconds(1.5f);
        var moved = Flat(m.Transform.Position - before);
        // A dot product of 0.9 between unit vectors allows about 26 degrees of deviation.
        Assert.True(Vector3.Dot(moved, view) > 0.9f, $"moved {moved}, camera looks {view}");
        stick.SetKeyAxes(1, 0);
        // The start point is taken again so that the forward leg does not count toward the strafe.
        before = m.Transform.Position;
        w.Seconds(1f);
        var right = Flat(m.Transform.Position - before);
        var camRight = Flat(cam.Transform.Right);
        Assert.True(Vector3.Dot(right, camRight) > 0.9f, $"strafed {right}, camera right {camRight}");
    }

    [Theory]
    [InlineData("leon")]
    [InlineData("eagle")]
    public void Dragging_right_turns_the_view_and_the_walk_to_the_right(string mech)
    {
        var (w, m, stick, field) = Start(mech);
        var cam = w.Engine.Cameras.Main!;
        var startView = Flat(cam.Transform.Forward);
        var at = field.Object.GetComponent<UiRect>()!.ScreenRect.Center;
        w.Engine.Input.SetMouse(at, primary: true);
        w.Frames(1);
        // The pointer moves 300 units in 30 steps, with a frame after each, so the turn builds up
        // as a drag and not as one jump.
        for (int i = 0; i < 30; i++)
        {
            at += new Vector2(10, 0);
            w.Engine.Input.SetMouse(at, primary: true);
            w.Frames(1);
        }
        w.Engine.Input.SetMouse(at, primary: false);
        // The heading is read a second after release, so the walk below is compared with a view
        // that is no longer being dragged.
        w.Seconds(1f);
        var view = Flat(cam.Transform.Forward);
        // Clockwise seen from above is a turn to the right: the new view lies to the right of the old one.
        Assert.True(Vector3.Cross(startView, view).Y > 0.2f, $"view went from {startView} to {view}");
        var before = m.Transform.Position;
        stick.SetKeyAxes(0, 1);
        w.Seconds(1f);
        Assert.True(Vector3.Dot(Flat(m.Transform.Position - before), view) > 0.9f);
    }
}

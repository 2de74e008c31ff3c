/*
 * Drags across the look field with mouse or touch, slips in one unusable reading, and checks that
 * the camera still turns and stays finite. The drag begins at the centre of the field, moves a
 * fixed distance per frame and is released at the end. Since the pointer position keeps advancing
 * in the test, readings after the bad one continue the same drag.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Mission;

/// <summary>A device that reports NaN or infinity for a frame does not take the view with it.</summary>
public class BadInputTests
{
    public enum Reading { MouseNaN, MouseInfinite, TouchNaN, TouchInfinite, MouseDeltaNaN }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    /// <summary>
    /// Drops the vertical part and rescales to length 1, so only turning to the side counts. It
    /// needs a view that is not straight up or down, where the length would be zero.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    [Theory]
    [InlineData(Reading.MouseNaN)]
    [InlineData(Reading.MouseInfinite)]
    [InlineData(Reading.TouchNaN)]
    [InlineData(Reading.TouchInfinite)]
    [InlineData(Reading.MouseDeltaNaN)]
    public void A_bad_reading_mid_drag_is_dropped_and_the_look_goes_on(Reading reading)
    {
        // A folder of its own keeps each case's preferences apart. The file has to be written
        // before the TestWorld is created on that folder.
        var dir = Path.Combine(Path.GetTempPath(), "hp-badinput-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\":{},\"floats\":{\"Sensitivity\":2},\"strings\":{\"MECH_NAME\":\"leon\"}}");
        var w = new TestWorld(dir).LoadNamed("test_mission");
        w.Frames(20);
        var mech = w.Engine.FindWithTag("Player")!;
        var field = mech.GetComponentInChildren<Fixed_touch_field>()!;
        var cam = w.Engine.Cameras.Main!;
        var input = w.Engine.Input;
        var startView = Flat(cam.Transform.Forward);
        bool touch = reading is Reading.TouchNaN or Reading.TouchInfinite;
        void Press(Vector2 p)
        {
            if (touch) input.SetTouch(0, p);
            else input.SetMouse(p, primary: true);
        }

        var at = field.Object.GetComponent<UiRect>()!.ScreenRect.Center;
        Press(at);
        w.Frames(1);
        // Thirty-nine steps of 10 pixels, 390 in all, enough for a clear turn of the view.
        for (int frame = 21; frame < 60; frame++)
        {
            at += new Vector2(10, 0);
            // Replaces the reading in the middle of the drag. The good readings of frames 26 and
            // 28 are 20 pixels apart, so the drag must carry on across the gap.
            if (frame == 27)
            {
                switch (reading)
                {
                    case Reading.MouseNaN: input.SetMouse(new Vector2(float.NaN, at.Y), primary: true); break;
                    case Reading.MouseInfinite: input.SetMouse(new Vector2(at.X, float.PositiveInfinity), primary: true); break;
                    case Reading.TouchNaN: input.SetTouch(0, new Vector2(float.NaN, float.NaN)); break;
                    case Reading.TouchInfinite: input.SetTouch(0, new Vector2(float.NegativeInfinity, at.Y)); break;
                    // Here the pointer position stays good and only the relative mouse movement is
                    // NaN.
                    case Reading.MouseDeltaNaN: input.AddMouseDelta(new Vector2(float.NaN, 0f)); Press(at); break;
                }
            }
            else
            {
                Press(at);
            }
            // Runs before this step's frame, so it sees the distance worked out in the frame
            // before: the reading injected at 27 is judged at 28.
            Assert.True(float.IsFinite(field.TouchDist.X) && float.IsFinite(field.TouchDist.Y), $"drag {field.TouchDist} at frame {frame}");
            w.Frames(1);
        }
        if (touch) input.RemoveTouch(0);
        else input.SetMouse(at, primary: false);
        w.Seconds(1f);

        Assert.True(Finite(cam.Transform.Position) && Finite(cam.Transform.Rotation), $"camera at {cam.Transform.Position} {cam.Transform.Rotation}");
        Assert.True(Finite(mech.Transform.Position) && Finite(mech.Transform.Rotation));
        var view = Flat(cam.Transform.Forward);
        // For two level unit vectors, the Y of the cross product is the sine of the turn between
        // them, with its sign giving the direction. Above 0.2 means more than about 11.5 degrees
        // to the expected side.
        Assert.True(Vector3.Cross(startView, view).Y > 0.2f, $"view went from {startView} to {view}");
    }
}

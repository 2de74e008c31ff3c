/*
 * Pins down the conventions of rotations and transforms: the sign and order of Euler angles, +z as
 * forward, how a child's pose follows from its parent's, and how interpolation picks its path.
 * Most checks rotate a unit axis or read back a pose and compare it with a value worked out by
 * hand, within a small tolerance. The last test covers change tracking, where writing an equal
 * local value must leave versions and the engine's change count alone.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so eps bounds the whole vector. For Euler angles the unit is degrees
    /// and there is no wrap-around: 359.99 is not near 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Theory]
    // Euler (x, y, z), the direction +z turns into
    [InlineData(0, 90, 0, 1, 0, 0)]      // positive yaw turns +z toward +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // positive pitch looks down
    [InlineData(-45, 0, 0, 0, 0.70710677f, 0.70710677f)]
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves forward alone
    public void Euler_angles_turn_forward_as_the_axes_say(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)));
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        // Roll 90 takes right (+x) to up; pitch 90 then takes up to forward; yaw 90 takes forward to right.
        var q = Rotations.Euler(90, 90, 90);
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitX, q));
        // The same angles in another order give another result.
        var other = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // System.Numerics applies the right-hand quaternion first, so this product yaws, then
        // pitches, then rolls. It takes +x to -z, to +y, to -x, which is 2 away from the +x that q
        // gives.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, other)) > 0.5f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(80, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The angles come back in the range they were given in, so a pitch of 350 must return as
        // 350 and not as -10.
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Forward (1, 0, 1) lies halfway between +z and +x, which is a yaw of 45.
        Near(new Vector3(0, 45, 0), Rotations.ToEuler(q), 1e-2f);
        // Up hint parallel to forward still gives a valid rotation.
        var down = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down));
    }

    [Fact]
    public void Hierarchy_composes_position_rotation_and_scale()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var parent = e.CreateObject("p");
        var child = e.CreateObject("c", parent);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Local +z of the parent is world +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        // Setting the world position of a child goes through the parent.
        child.Transform.Position = new Vector3(10, 4, 0);
        // The offset from the parent is (0, 4, 0); the yaw leaves y alone and dividing by the
        // scale of 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        // Reparenting keeps the world pose.
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        // The child had no rotation of its own, so this forward came from the parent and has to be
        // taken over into the child when it is detached.
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void Look_at_and_rotate()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var o = e.CreateObject("o");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(0, 10, 10));
        // The target is 45 degrees up, and positive pitch looks down, so the pitch is -45,
        // reported as 315.
        Near(new Vector3(315, 0, 0), o.Transform.EulerAngles, 1e-2f);
        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Rotate(0, 30, 0);
        o.Transform.Rotate(0, 60, 0);
        // The two turns add up to a yaw of 90, which takes forward from +z to +x.
        Near(Vector3.UnitX, o.Transform.Forward);
        o.Transform.Rotate(new Vector3(0, 0, 90), Space.World);
        // The turn is about the world's z axis and takes forward from +x to +y. About the object's
        // own z axis it would be a roll and leave forward where it was.
        Near(Vector3.UnitY, o.Transform.Forward);
    }

    [Fact]
    public void Interpolation_takes_the_short_way()
    {
        var a = Rotations.Euler(0, 10, 0);
        var b = Rotations.Euler(0, 350, 0);
        // From 10 to 350 the short way is 20 degrees through 0; halfway along the long way would
        // be 180.
        Near(new Vector3(0, 0, 0), Rotations.ToEuler(Rotations.Slerp(a, b, 0.5f)), 1e-2f);
        Near(new Vector3(0, 0, 0), Rotations.ToEuler(Rotations.Nlerp(a, b, 0.5f)), 1e-2f);
        Assert.Equal(20f, Rotations.Angle(a, b), 2);
        var step = Rotations.RotateTowards(a, b, 5f);
        // The third argument is the largest turn in degrees, so the result lies 5 of the 20
        // degrees away from a.
        Assert.Equal(5f, Rotations.Angle(a, step), 2);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Part { Position, Rotation, Scale }

    [Theory]
    [InlineData(Part.Position)]
    [InlineData(Part.Rotation)]
    [InlineData(Part.Scale)]
    public void Setting_a_local_value_to_what_it_is_changes_nothing_but_a_signed_zero_is_a_change(Part part)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var parent = e.CreateObject("p");
        var child = e.CreateObject("c", parent);
        parent.Transform.LocalPosition = new Vector3(0f, 2f, 3f);
        // Set repeats this same expression, so that the unchanged case writes exactly the same
        // floats after normalizing.
        parent.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(0.2f, 0f, 0f, 0.9f));
        parent.Transform.LocalScale = new Vector3(0f, 1f, 2f);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // Reading the matrix first has it worked out before the versions are noted; the second
        // half of the test does the same before it compares them.
        var before = child.Transform.LocalToWorld;
        uint parentVersion = parent.Transform.Version, childVersion = child.Transform.Version;
        long changes = e.TransformChanges;

        // Writes the starting value again, with one zero component optionally negated: x for
        // position and scale, y for rotation. Since -0f == 0f is true in C#, an ordinary float
        // comparison would take the two for the same value.
        void Set(Transform t, bool negativeZero)
        {
            switch (part)
            {
                case Part.Position: t.LocalPosition = new Vector3(negativeZero ? -0f : 0f, 2f, 3f); break;
                case Part.Rotation: t.LocalRotation = Quaternion.Normalize(new Quaternion(0.2f, negativeZero ? -0f : 0f, 0f, 0.9f)); break;
                case Part.Scale: t.LocalScale = new Vector3(negativeZero ? -0f : 0f, 1f, 2f); break;
            }
        }

        Set(parent.Transform, negativeZero: false);
        Assert.Equal(before, child.Transform.LocalToWorld);
        Assert.Equal(parentVersion, parent.Transform.Version);
        Assert.Equal(childVersion, child.Transform.Version);
        Assert.Equal(changes, e.TransformChanges);

        // -0 is another value: the parent and what hangs under it are worked out again.
        Set(parent.Transform, negativeZero: true);
        _ = child.Transform.LocalToWorld;
        Assert.NotEqual(parentVersion, parent.Transform.Version);
        // The child's own local values were not touched; its version moves because its parent's
        // did.
        Assert.NotEqual(childVersion, child.Transform.Version);
        // The count rises by one for the one set, and the child that follows along adds nothing to
        // it.
        Assert.Equal(changes + 1, e.TransformChanges);
    }
}

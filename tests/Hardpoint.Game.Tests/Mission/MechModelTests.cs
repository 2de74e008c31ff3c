/*
 * Spawns each mech outside a mission, pushes its joystick and checks that the hips turn away from
 * their rest pose and come back to it.
 */
using System.Numerics;
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Mission;

public class MechModelTests
{
    private static SceneObject Spawn(TestWorld world, string mech)
    {
        var t = world.Engine.Content.GetTemplate(mech);
        var root = world.Engine.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // Lets the mech settle before the tests take its rest pose.
        world.Frames(2);
        return root;
    }

    [Theory]
    [InlineData("mechs/leon")]
    [InlineData("mechs/jaguar")]
    [InlineData("mechs/eagle")]
    public void The_legs_swing_while_walking_and_settle_when_it_stops(string mech)
    {
        var world = new TestWorld();
        var root = Spawn(world, mech);
        var left = root.Transform.Find("legs/frame/hip_l")!;
        var right = root.Transform.Find("legs/frame/hip_r")!;
        var restLeft = left.LocalRotation;
        var restRight = right.LocalRotation;
        var stick = root.Transform.Find("hud/hud_panel/joystick")!.Object.GetComponent<Joystick>()!;

        stick.Vertical = 1f;
        float maxApart = 0f;
        for (int i = 0; i < 90; i++)
        {
            world.Frames(1);
            float l = Rotations.Angle(restLeft, left.LocalRotation), r = Rotations.Angle(restRight, right.LocalRotation);
            // Keeps the largest angle of either leg over 1.5 seconds, since a swinging leg may be
            // near rest in any single frame.
            maxApart = MathF.Max(maxApart, MathF.Max(l, r));
        }
        Assert.True(maxApart > 10f, $"legs of {mech} swung only {maxApart} degrees");

        stick.Vertical = 0f;
        world.Seconds(1f);
        // After one second without input both hips must be back at rest, not merely stopped.
        Assert.True(Rotations.Angle(restLeft, left.LocalRotation) < 0.01f);
        Assert.True(Rotations.Angle(restRight, right.LocalRotation) < 0.01f);
    }
}

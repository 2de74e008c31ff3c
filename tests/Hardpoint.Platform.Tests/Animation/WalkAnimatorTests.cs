/*
 * Steps a WalkAnimator through rest, walking, stopping and a pause, and reads the local rotations
 * of two legs and an arm. The isWalking flag on the Animator starts and stops the walk, and a
 * weight blends the swing in and out over BlendTime. The phases run in order on one engine, so
 * each starts from the pose and weight the previous one left.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Animation;

public class WalkAnimatorTests
{
    [Fact]
    public void Legs_swing_in_opposition_only_while_walking_and_return_to_rest()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var mech = e.CreateObject("mech");
        // The Animator sits on the parent of the object that carries the WalkAnimator, so the flag
        // must be found from the child.
        var animator = mech.AddComponent<Animator>();
        var model = e.CreateObject("model", mech);
        var left = e.CreateObject("left", model).Transform;
        var right = e.CreateObject("right", model).Transform;
        var arm = e.CreateObject("arm", model).Transform;
        var rest = Rotations.Euler(0, 30, 0);
        arm.LocalRotation = rest;
        // At 60 frames a second, one cycle takes 60 frames and a full blend takes 6.
        var walk = new WalkAnimator { SwingAngle = 20, CycleSpeed = 1, BlendTime = 0.1f };
        walk.LeftLeg = left;
        walk.RightLeg = right;
        walk.Parts.Add(new WalkPart { Part = arm, Phase = 0.25f, Scale = 0.5f });
        model.AddComponent(walk);

        for (int i = 0; i < 30; i++) e.RunFrame(1 / 60f);
        Assert.Equal(Quaternion.Identity, left.LocalRotation);
        Assert.Equal(rest, arm.LocalRotation);

        animator.SetBool(Animator.ParameterKey("isWalking"), true);
        float maxLeft = 0f;
        for (int i = 0; i < 60; i++)   // one full cycle
        {
            e.RunFrame(1 / 60f);
            float l = SignedPitch(left.LocalRotation), r = SignedPitch(right.LocalRotation);
            Assert.Equal(-l, r, 3);     // half a cycle apart
            maxLeft = MathF.Max(maxLeft, MathF.Abs(l));
        }
        // A full cycle reaches both extremes, and the 6 blend frames can dampen only part of it,
        // so nearly the whole 20 degrees must appear.
        Assert.InRange(maxLeft, 19f, 20.01f);
        // Rotations.Angle gives a size without a direction, so the sign is borrowed from the
        // expected angle.
        Assert.Equal(walk.AngleAt(0.25f, 0.5f), Rotations.Angle(rest, arm.LocalRotation) * MathF.Sign(walk.AngleAt(0.25f, 0.5f)), 2);

        animator.SetBool("isWalking", false);
        for (int i = 0; i < 6; i++) e.RunFrame(1 / 60f);
        Assert.Equal(0f, walk.Weight);
        Assert.Equal(0f, SignedPitch(left.LocalRotation), 4);
        Assert.True(Rotations.Angle(rest, arm.LocalRotation) < 0.01f);

        // Paused game time holds the pose.
        animator.SetBool("isWalking", true);
        for (int i = 0; i < 10; i++) e.RunFrame(1 / 60f);
        var held = left.LocalRotation;
        e.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) e.RunFrame(1 / 60f);
        Assert.Equal(held, left.LocalRotation);
    }

    /// <summary>
    /// For a turn about X alone, q.X is the sine of half the angle: 20 degrees gives about 0.174
    /// and comes back as 20. The clamp keeps a rounding excess over 1 from turning Asin into NaN.
    /// </summary>
    private static float SignedPitch(Quaternion q) => 2f * MathF.Asin(Math.Clamp(q.X, -1f, 1f)) * Rotations.Rad2Deg;
}

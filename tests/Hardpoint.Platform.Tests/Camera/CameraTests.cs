/*
 * Checks how Camera maps between world points and pixels, which camera counts as the main one, and
 * how FollowCamera moves it. Setup gives each test its own engine with an 800 by 400 screen and
 * one camera tagged MainCamera. The projection tests query that camera without running a frame,
 * whereas the follow test depends on RunFrame, because the rig moves the camera only as frames
 * pass.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Camera;

public class CameraTests
{
    private static (Engine, Platform.Camera) Setup(float fov = 90f)
    {
        var e = new Engine(new EngineOptions { LogOutput = null, ScreenWidth = 800, ScreenHeight = 400 });
        var o = e.CreateObject("cam");
        o.Tag = "MainCamera";
        var cam = o.AddComponent<Platform.Camera>();
        cam.FieldOfView = fov;
        return (e, cam);
    }

    [Theory]
    // camera at the origin looking +z, vertical fov 90 (tan 45 = 1), aspect 2:
    // x = (X / (Z * 2) + 1) * 400, y = (Y / Z + 1) * 200
    [InlineData(0f, 0f, 10f, 400f, 200f, 10f)]      // straight ahead: the centre
    [InlineData(5f, 0f, 10f, 500f, 200f, 10f)]      // to the right
    [InlineData(0f, 5f, 10f, 400f, 300f, 10f)]      // above
    [InlineData(-20f, -10f, 10f, 0f, 0f, 10f)]      // the bottom-left corner
    [InlineData(5f, 0f, -10f, 300f, 200f, -10f)]    // behind: negative depth, mirrored
    public void World_points_project_to_pixels_with_depth(float x, float y, float z, float sx, float sy, float depth)
    {
        var (_, cam) = Setup();
        // For (5, 0, 10) x is (5 / 20 + 1) * 400 = 500; at z = -10 the quotient turns negative and
        // gives (-0.25 + 1) * 400 = 300.
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        Assert.Equal(depth, s.Z, 4);
    }

    [Fact]
    public void Projection_follows_the_camera_pose_and_rays_invert_it()
    {
        var (_, cam) = Setup(60f);
        cam.Transform.Position = new Vector3(3, 2, -5);
        cam.Transform.EulerAngles = new Vector3(10, 90, 0);   // looking along +x, pitched down
        var ahead = cam.Transform.Position + cam.Transform.Forward * 7f;
        // A point on the forward axis lands in the screen's centre whatever the pose and field of
        // view, with its distance as depth.
        var s = cam.WorldToScreenPoint(ahead);
        Assert.Equal(400f, s.X, 2);
        Assert.Equal(200f, s.Y, 2);
        Assert.Equal(7f, s.Z, 3);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Right).X > 400f);

        var ray = cam.ScreenPointToRay(new Vector2(650, 90));
        // The distance along the ray is free to choose: each point on it in front of the camera
        // projects to the same pixel.
        var back = cam.WorldToScreenPoint(ray.GetPoint(12f));
        Assert.Equal(650f, back.X, 2);
        Assert.Equal(90f, back.Y, 2);
        // The ray begins on the near plane, not at the camera's position, so its origin has depth
        // Near.
        Assert.Equal(cam.Near, cam.WorldToScreenPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void Main_camera_is_the_first_active_tagged_camera_and_follows_changes()
    {
        var (e, first) = Setup();
        var other = e.CreateObject("other");
        var second = other.AddComponent<Platform.Camera>();
        Assert.Same(first, e.Cameras.Main);
        other.Tag = "MainCamera";
        Assert.Same(first, e.Cameras.Main);
        // An inactive object and, below, a disabled component each take a camera out of the
        // choice. Both changes must show at once, without a frame in between.
        first.Object.SetActive(false);
        Assert.Same(second, e.Cameras.Main);
        second.Enabled = false;
        Assert.Null(e.Cameras.Main);
        e.RunFrame(1 / 60f);
        first.Object.SetActive(true);
        Assert.Same(first, e.Cameras.Main);
    }

    [Fact]
    public void Follow_rig_keeps_behind_the_target_smoothly_and_freezes_with_time()
    {
        var (e, cam) = Setup();
        var mech = e.CreateObject("mech");
        mech.Tag = "Player";
        // The offset turns with the mech: at a yaw of 90 degrees its (0, 4, -9) becomes (-9, 4, 0)
        // in the world.
        mech.Transform.EulerAngles = new Vector3(0, 90, 0);    // facing +x
        var rig = e.CreateObject("rig").AddComponent<FollowCamera>();
        rig.Offset = new Vector3(0, 4, -9);
        rig.FieldOfView = 40;
        e.RunFrame(1 / 60f);
        // First frame: straight to 9 behind (-x) and 4 above, looking at the mech.
        AssertNear(new Vector3(-9, 4, 0), cam.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView);
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400f, s.X, 2);
        Assert.Equal(200f, s.Y, 2);

        mech.Transform.Position = new Vector3(10, 0, 0);
        e.RunFrame(1 / 60f);
        float x1 = cam.Transform.Position.X;
        // The goal is now x = 10 - 9 = 1 and the start was -9; the range leaves out both ends, so
        // neither standing still nor jumping passes.
        Assert.InRange(x1, -8.9f, 0.9f);                      // on the way, not there yet
        e.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) e.RunFrame(1 / 60f);
        Assert.Equal(x1, cam.Transform.Position.X, 4);        // paused: no motion
        e.Time.TimeScale = 1f;
        for (int i = 0; i < 60; i++) e.RunFrame(1 / 60f);
        // Sixty frames are one second of game time; smoothing only draws near to its goal, hence
        // the wider tolerance.
        AssertNear(new Vector3(1, 4, 0), cam.Transform.Position, 0.01f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

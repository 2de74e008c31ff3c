using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Mission;

/// <summary>The camera looks over the mech's shoulder: what lies under the crosshair is in sight, and walls push it in.</summary>
public class ShoulderViewTests
{
    private static MissionWorld Start()
    {
        var m = new MissionWorld(p => p.SetFloat(Pref_keys.Sensitivity, 2f));
        m.Frames(30);
        return m;
    }

    private static SceneObject Box(MissionWorld m, string name, Vector3 at, Vector3 size)
    {
        var o = m.Engine.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [Theory]
    [InlineData(false, 12f)]
    [InlineData(false, 40f)]
    [InlineData(true, 12f)]
    [InlineData(true, 40f)]
    public void A_target_straight_ahead_stays_in_sight_and_under_the_crosshair(bool zoomed, float distance)
    {
        var m = Start();
        if (zoomed) m.Mc.Zoom_positive();
        var mount = m.Mc.player_behaviour!.wep_rot!.Transform;
        var ahead = Vector3.Normalize(new Vector3(mount.Forward.X, 0f, mount.Forward.Z));
        var centre = mount.Position + ahead * distance;
        var target = Box(m, "target_box", centre, new Vector3(1.5f, 1.5f, 1.5f));
        m.Frames(20);

        var cam = m.Engine.Cameras.Main!;
        var from = cam.Transform.Position;
        var toTarget = centre - from;
        // The first thing on the line of sight is the target, not the player's own mech.
        Assert.True(m.Engine.Physics.Raycast(from, Vector3.Normalize(toTarget), out var hit, toTarget.Length() + 1f, LayerMask.Everything, TriggerQueries.Ignore));
        Assert.Same(target, hit.Collider!.Object);
        // And the line passes well clear of the mech's body and guns (1.3 m out from its centre line).
        var body = m.Mech.Transform.Position;
        float t = Math.Clamp(Vector3.Dot(body - from, toTarget) / toTarget.LengthSquared(), 0f, 1f);
        var nearest = from + toTarget * t;
        float clearance = new Vector2(nearest.X - body.X, nearest.Z - body.Z).Length();
        Assert.True(clearance > 1.8f, $"line of sight passes {clearance:0.00} m from the mech's centre");

        // On screen, and where the crosshair is.
        var screen = cam.WorldToScreenPoint(centre);
        Assert.InRange(screen.X, 0f, m.Engine.Screen.Width);
        Assert.InRange(screen.Y, 0f, m.Engine.Screen.Height);
        var crosshair = m.Mech.Find("hud/hud_panel/crosshair")!.GetComponent<UiRect>()!.ScreenPosition;
        Assert.True(Vector2.Distance(crosshair, new Vector2(screen.X, screen.Y)) < 40f, $"crosshair {crosshair}, target {screen}");
    }

    [Fact]
    public void A_wall_behind_the_mech_brings_the_camera_in_front_of_it()
    {
        var m = Start();
        var mount = m.Mc.player_behaviour!.wep_rot!.Transform;
        var cam = m.Engine.Cameras.Main!;
        var back = -Vector3.Normalize(new Vector3(mount.Forward.X, 0f, mount.Forward.Z));
        float free = Vector3.Distance(cam.Transform.Position, mount.Position);
        Assert.True(free > 8f);

        // A wall 4 m behind, wide and high, across the way to the camera.
        var wall = Box(m, "wall", mount.Position + back * 4f, new Vector3(30f, 20f, 0.5f));
        wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(back.X, back.Z), 0f, 0f);
        m.Frames(5);
        var pos = cam.Transform.Position;
        float along = Vector3.Dot(pos - mount.Position, back);
        Assert.True(along < 4f - 0.25f + 0.01f, $"camera {along:0.00} m back, the wall at 4 m");
        Assert.False(m.Engine.Physics.Raycast(mount.Position, Vector3.Normalize(pos - mount.Position), Vector3.Distance(pos, mount.Position), LayerMask.Of(Layers.Default)));

        m.Engine.Destroy(wall);
        m.Frames(60);
        Assert.Equal(free, Vector3.Distance(cam.Transform.Position, mount.Position), 1);
    }
}

using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Casts the aim ray every frame, points every assigned weapon transform at what it hits (or at the
/// fallback aim point) and keeps the crosshair over that point.
/// </summary>
// After the follow camera, so the crosshair is placed with this frame's view.
[RunOrder(150)]
public sealed class Raycast : Component
{
    public Image? aim_indicator;
    /// <summary>Aim point used when the ray hits nothing.</summary>
    public SceneObject? raycast_hit;
    /// <summary>The ray starts here and runs along its forward axis.</summary>
    public Transform? rayobject;
    public Transform? pw0;
    public Transform? pw1;
    public Transform? pw2;
    public Transform? pw3;
    public Transform? pw1_0;
    public Transform? pw1_1;
    public Transform? pw1_2;
    public Transform? pw1_3;
    public Transform? pw2_0;
    public Transform? pw2_1;
    public Transform? sw0;
    public Transform? sw1;
    public Transform? sw1_0;
    public Transform? sw1_1;
    public Transform? sw2_0;
    public Transform? sw2_1;
    public Transform? tw0;
    public Transform? tw1;
    public Transform? tw1_0;
    public Transform? tw1_1;
    public Transform? tw2_0;
    public Transform? tw2_1;
    public Transform? hitpoint;

    protected override void OnFrame()
    {
        if (rayobject == null || rayobject.Object.IsDestroyed) return;

        bool hit = Engine.Physics.Raycast(rayobject.Position, rayobject.Forward, out var rayHit,
            float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers);
        bool fallback = !hit;
        if (fallback && (raycast_hit == null || raycast_hit.IsDestroyed)) return;
        var aim = hit ? rayHit.Point : raycast_hit!.Transform.Position;

        // Projected before any weapon turns, so a fallback point below a turned row does not shift the crosshair.
        var camera = Engine.Cameras.Main;
        var screen = camera != null ? camera.WorldToScreenPoint(aim) : Vector3.Zero;

        Point(pw0, aim, fallback);
        Point(pw1, aim, fallback);
        Point(pw2, aim, fallback);
        Point(pw3, aim, fallback);
        Point(pw1_0, aim, fallback);
        Point(pw1_1, aim, fallback);
        Point(pw1_2, aim, fallback);
        Point(pw1_3, aim, fallback);
        Point(pw2_0, aim, fallback);
        Point(pw2_1, aim, fallback);
        Point(sw0, aim, fallback);
        Point(sw1, aim, fallback);
        Point(sw1_0, aim, fallback);
        Point(sw1_1, aim, fallback);
        Point(sw2_0, aim, fallback);
        Point(sw2_1, aim, fallback);
        Point(tw0, aim, fallback);
        Point(tw1, aim, fallback);
        Point(tw1_0, aim, fallback);
        Point(tw1_1, aim, fallback);
        Point(tw2_0, aim, fallback);
        Point(tw2_1, aim, fallback);

        if (camera != null && aim_indicator != null && !aim_indicator.IsDestroyed)
            aim_indicator.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
    }

    private void Point(Transform? row, Vector3 aim, bool fallback)
    {
        if (row == null || row.Object.IsDestroyed) return;
        // The fallback point is read again for every row: it may hang below a row turned just before.
        if (fallback) aim = raycast_hit!.Transform.Position;
        row.LookAt(aim, Vector3.UnitY);
    }
}

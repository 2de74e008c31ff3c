using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The navigation arrow: eases its heading toward the current objective, ignoring height.</summary>
public sealed class Direction_script : Component
{
    public Transform? nav_point;
    public float speed;

    public void Change_nav_point(Transform target)
    {
        nav_point = target;
    }

    protected override void OnFrame()
    {
        var target = nav_point;
        if (target == null || target.Object.IsDestroyed) return;
        var own = Transform.Position;
        var p = target.Position;
        var d = new Vector3(p.X - own.X, 0f, p.Z - own.Z);
        // Standing right over the target gives no bearing to turn to.
        if (d.LengthSquared() < 1e-12f) return;
        var look = Rotations.LookRotation(d, Vector3.UnitY);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, look, Time.DeltaTime * speed);
    }
}

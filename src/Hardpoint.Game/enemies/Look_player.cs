using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Turns a part of an enemy (head, gun arm, turret) toward a target while told to look.</summary>
public sealed class Look_player : Component
{
    public bool look;
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (!look || target == null || !target.IsAlive) return;
        var to = target.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-12f) return;
        Transform.LookAt(target.Transform.Position, System.Numerics.Vector3.UnitY);
    }

    public void Look()
    {
        look = true;
        target = FindObject("target_aim");
    }

    public void Not_look() => look = false;
}

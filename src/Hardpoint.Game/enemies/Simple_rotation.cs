using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Spins its object about its own axes at <see cref="rotation_direction"/> × <see cref="speed"/> degrees per second.</summary>
public sealed class Simple_rotation : Component
{
    public Vector3 rotation_direction;
    public float speed;

    protected override void OnFrame()
    {
        Transform.Rotate(rotation_direction * speed * Time.DeltaTime, Space.Self);
    }
}

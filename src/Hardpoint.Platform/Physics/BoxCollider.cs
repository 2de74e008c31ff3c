using System.Numerics;

namespace Hardpoint.Platform;

public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}

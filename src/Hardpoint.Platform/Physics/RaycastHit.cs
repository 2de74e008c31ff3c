using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public SceneObject Object => Collider.Object;
}

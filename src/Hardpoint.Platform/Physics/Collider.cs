namespace Hardpoint.Platform;

/// <summary>Base of every collision shape on a scene object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger;
}

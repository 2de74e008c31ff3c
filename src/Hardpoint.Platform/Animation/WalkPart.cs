namespace Hardpoint.Platform;

/// <summary>One part a walk cycle swings: its phase (fraction of a cycle, 0.5 = opposite) and a swing scale.</summary>
public sealed class WalkPart
{
    public Transform? Part;
    public float Phase;
    public float Scale = 1f;
}

namespace Hardpoint.Platform;

/// <summary>Components with a lower order run their frame and physics steps earlier (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) { Order = order; }
    public int Order { get; }
}

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>A theory that needs a display: skipped, with the reason, where none is available, except under CI.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayRequirement.SkipReason();
}

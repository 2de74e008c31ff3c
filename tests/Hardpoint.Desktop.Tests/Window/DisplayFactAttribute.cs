namespace Hardpoint.Desktop.Tests.Window;

/// <summary>A fact that needs a display: skipped, with the reason, where none is available, except under CI.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = DisplayRequirement.SkipReason();
}

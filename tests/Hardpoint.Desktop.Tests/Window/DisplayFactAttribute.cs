using Hardpoint.Desktop.Window;


namespace Hardpoint.Desktop.Tests.Window;

/// <summary>A fact that needs a display; skipped, with the reason, where none is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        string? problem = DisplayCheck.Problem();
        if (problem != null)
            Skip = problem;
    }
}

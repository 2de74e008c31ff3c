using Hardpoint.Desktop.Window;


namespace Hardpoint.Desktop.Tests.Window;

/// <summary>A theory that needs a display; skipped, with the reason, where none is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        string? problem = DisplayCheck.Problem();
        if (problem != null)
            Skip = problem;
    }
}

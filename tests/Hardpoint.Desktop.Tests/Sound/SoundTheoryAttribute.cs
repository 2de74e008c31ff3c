namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>The table form of <see cref="SoundFactAttribute"/>.</summary>
public sealed class SoundTheoryAttribute : TheoryAttribute
{
    public SoundTheoryAttribute()
    {
        string? skip = SoundFactAttribute.SkipReason();
        if (skip != null) Skip = skip;
    }
}

using Hardpoint.Desktop.Tests.Support;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>A fact that starts X servers of its own: skipped where Xvfb is not installed, except under CI.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!DisplayRequirement.UnderCi(Environment.GetEnvironmentVariable) && TestXServer.XvfbPath() == null)
            Skip = "Xvfb is not installed";
    }
}

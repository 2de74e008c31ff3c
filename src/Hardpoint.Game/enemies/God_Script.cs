using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>A marker component with no behaviour.</summary>
public sealed class God_Script : Component
{
}

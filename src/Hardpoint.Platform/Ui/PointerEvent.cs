using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A pointer press or release: touches are 0, 1, 2, …; the mouse is negative. Pixels from the bottom-left.
/// <see cref="Cancelled"/> marks a release sent because the control was hidden or disabled while pressed.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, bool Cancelled = false);

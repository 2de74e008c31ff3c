using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Pilot;

/// <summary>A marker as it shows on screen this frame.</summary>
public readonly record struct SeenMarker(SceneObject Marker, MarkerKind Kind, Vector2 Position, bool Pinned);

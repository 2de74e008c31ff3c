using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>One finger on the screen this frame (pixels from the bottom-left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position);

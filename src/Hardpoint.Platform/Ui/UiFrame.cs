using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// What a rectangle hands its children: the area they anchor to (in layout pixels), the mapping from
/// layout pixels to screen pixels (screen = layout * K + T, carrying the scales above), and the canvas scale.
/// </summary>
internal readonly record struct UiFrame(Vector2 Min, Vector2 Size, Vector2 K, Vector2 T, float UnitPixels)
{
    public Vector2 ToScreen(Vector2 layout) => layout * K + T;

    public static UiFrame Screen(Engine engine, float unitPixels)
        => new(Vector2.Zero, new Vector2(engine.Screen.Width, engine.Screen.Height), Vector2.One, Vector2.Zero, unitPixels);
}

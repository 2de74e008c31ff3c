using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The overlay that holds every on-screen marker, and the marker placement both indicators share.</summary>
internal static class Indicator_canvas
{
    public const string Name = "enemy_canvas";

    /// <summary>The scene's "enemy_canvas", made on first use: a screen-space overlay in screen pixels.</summary>
    public static SceneObject Find_or_create(Engine engine)
    {
        var existing = engine.Find(Name);
        if (existing != null) return existing;
        var o = engine.CreateObject(Name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        // One canvas unit per screen pixel.
        canvas.ReferenceWidth = engine.Screen.Width;
        canvas.ReferenceHeight = engine.Screen.Height;
        o.AddComponent<UiRect>();
        return o;
    }

    /// <summary>Puts the marker's pivot at a screen position in pixels from the bottom-left corner.</summary>
    public static void Place(UiRect rt, float x, float y)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>The marker's drawn size in whole pixels.</summary>
    public static Vector2 Drawn_size(UiRect rt)
        => new(MathF.Round(rt.SizeDelta.X), MathF.Round(rt.SizeDelta.Y));
}

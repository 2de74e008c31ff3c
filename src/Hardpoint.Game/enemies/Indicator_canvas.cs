using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The overlay that holds every on-screen marker, shared by both indicators.</summary>
internal static class Indicator_canvas
{
    public const string Name = "enemy_canvas";

    /// <summary>The scene's "enemy_canvas", made on first use: a screen-space overlay, one unit per pixel.</summary>
    public static SceneObject Find_or_create(Engine engine)
    {
        var existing = engine.Find(Name);
        if (existing != null) return existing;
        var o = engine.CreateObject(Name);
        var canvas = o.AddComponent<Canvas>();
        canvas.Scaling = CanvasScaling.ConstantPixelSize;
        // Under the HUD and its end panels (sort order 5 and up), over the 3D view.
        canvas.SortOrder = 1;
        return o;
    }

    /// <summary>A marker copied from <paramref name="template"/> on the shared canvas, red for an object
    /// tagged "Finish".</summary>
    public static SceneObject Make_marker(Engine engine, Template template, SceneObject owner)
    {
        var marker = engine.Instantiate(template);
        marker.Transform.SetParent(Find_or_create(engine).Transform, true);
        if (owner.CompareTag("Finish"))
        {
            var img = marker.GetComponent<Image>();
            if (img != null) img.Color = new Color(1f, 0f, 0f, 1f);
        }
        return marker;
    }

    /// <summary>Puts the marker's pivot at a screen position in pixels from the bottom-left corner.</summary>
    public static void Place(UiRect rt, float x, float y) => rt.ScreenPosition = new Vector2(x, y);
}

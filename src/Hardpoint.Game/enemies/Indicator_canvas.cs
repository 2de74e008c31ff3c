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

    /// <summary>A marker copied from <paramref name="template"/> on the shared canvas (the copy built ahead when
    /// there is one), red for an object tagged "Finish".</summary>
    public static SceneObject Make_marker(Engine engine, Template template, SceneObject owner, SceneObject? builtAhead = null)
    {
        var marker = builtAhead != null ? engine.Instantiate(builtAhead) : engine.Instantiate(template);
        var canvas = Find_or_create(engine).Transform;
        // Room for the markers still built ahead as well: the later ones join without growing the canvas.
        canvas.EnsureChildCapacity(canvas.ChildCount + 1 + engine.CopiesBuiltAhead);
        marker.Transform.SetParent(canvas, true);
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

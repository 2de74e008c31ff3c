/*
 * Puts together the objects that a card shows. A card starts with Screen, which makes the root
 * canvas, and hangs its parts under that root or under one another. Shape, Label and Button go
 * through Box, which creates the object and places its rectangle, then add their own components to
 * what it returns. The class keeps no state: Box finds the engine through the parent.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>Builds the interface objects of a card in code: rectangles, shapes, text and buttons.</summary>
internal static class CardParts
{
    /// <summary>A full-screen canvas above everything else, with a backdrop that stops every pointer.</summary>
    public static SceneObject Screen(Engine engine, string name, Color backdrop)
    {
        var root = engine.CreateObject(name);
        root.Layer = Layers.UI;
        root.AddComponent<Canvas>().SortOrder = 1000;
        var rect = root.AddComponent<UiRect>();
        // Anchors on opposite corners stretch the rectangle over its whole parent area, and a zero
        // SizeDelta adds no margin, so no screen size is needed here.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<Image>().Color = backdrop;
        return root;
    }

    /// <summary>A rectangle centred on its parent's centre plus <paramref name="position"/>, in canvas units.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size, bool stopsPointers = false)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.Layer = Layers.UI;
        var rect = o.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        // Set in both cases, so pictures from Shape and texts from Label let the pointer through
        // to a button beneath them.
        rect.RaycastTarget = stopsPointers;
        return o;
    }

    public static Image Shape(SceneObject parent, string name, Vector2 position, Vector2 size, ImageShape shape, Color color)
    {
        var image = Box(parent, name, position, size).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string value, float fontSize, Color color, bool bold = false)
    {
        var text = Box(parent, name, position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, string label, Color color, Action onClick)
    {
        var o = Box(parent, name, position, size, stopsPointers: true);
        var image = o.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.Color = color;
        // The label sits on the button's own object and so shares its rectangle, with no child to
        // place.
        var text = o.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 24f;
        text.Bold = true;
        var button = o.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }
}

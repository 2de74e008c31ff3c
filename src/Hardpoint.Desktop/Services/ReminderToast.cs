/*
 * Builds a reminder panel on its own canvas and takes it down again by time. Show assembles the
 * objects and adds this component, whose OnFrame then counts real seconds until it destroys the
 * root.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>A reminder shown in the game for a few seconds of real time at the top of the screen; it needs no
/// answer and lets every pointer through.</summary>
public sealed class ReminderToast : Component
{
    public float Seconds { get; set; } = 6f;
    private float _shown;

    public static ReminderToast Show(Engine engine, string title, string body)
    {
        var root = engine.CreateObject("reminder_toast");
        root.Layer = Layers.UI;
        root.AddComponent<Canvas>().SortOrder = 900;
        var rect = root.AddComponent<UiRect>();
        // Anchors at opposite corners with no extra size stretch the root over the canvas, so the
        // panel's top-centre anchor below means the top of the screen.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.RaycastTarget = false;
        engine.KeepAcrossLoads(root);
        var panel = CardParts.Box(root, "panel", Vector2.Zero, new Vector2(560, 96));
        var pr = panel.GetComponent<UiRect>()!;
        pr.AnchorMin = pr.AnchorMax = new Vector2(0.5f, 1f);
        pr.Pivot = new Vector2(0.5f, 1f);
        // The pivot is the panel's top edge, so -16 leaves a gap of 16 units above it.
        pr.AnchoredPosition = new Vector2(0, -16);
        var bg = panel.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        bg.Color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
        CardParts.Label(panel, "title", new Vector2(0, 20), new Vector2(540, 34), title, 24, new Color(0.95f, 0.75f, 0.2f, 1f), bold: true);
        CardParts.Label(panel, "body", new Vector2(0, -18), new Vector2(540, 30), body, 20, new Color(0.93f, 0.94f, 0.96f, 1f));
        return root.AddComponent<ReminderToast>();
    }

    protected override void OnFrame()
    {
        // Unscaled time keeps the toast expiring while the game is paused.
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= Seconds) Destroy(Object);
    }
}

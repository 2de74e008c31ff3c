using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// "Enjoying Hardpoint? Rate it": five stars and "not now". A star or "not now" closes the card; the pick
/// goes to <see cref="Picked"/> (0 for not now) and no further: the game never learns it.
/// </summary>
public sealed class RatingCard : ServiceCard
{
    private readonly Button[] _stars = new Button[5];

    public Action<int>? Picked { get; set; }

    public static RatingCard Show(Engine engine, Action<int> picked, CardKeys? keys = null)
    {
        var root = CardParts.Screen(engine, "rating_card", new Color(0f, 0f, 0f, 0.55f));
        var card = root.AddComponent<RatingCard>();
        card.Picked = picked;
        card.Keys = keys ?? new CardKeys();
        card.Open();
        return card;
    }

    protected override void Build()
    {
        CardParts.Shape(Object, "panel", Vector2.Zero, new Vector2(620, 320), ImageShape.RoundedRectangle, new Color(0.1f, 0.11f, 0.14f, 0.98f));
        CardParts.Label(Object, "title", new Vector2(0, 100), new Vector2(600, 50), "Enjoying Hardpoint? Rate it", 34, new Color(0.95f, 0.75f, 0.2f, 1f), bold: true);
        CardParts.Label(Object, "hint", new Vector2(0, 60), new Vector2(600, 30), "Your rating stays on this computer.", 18, new Color(0.7f, 0.72f, 0.76f, 1f));
        for (int i = 0; i < 5; i++)
        {
            int stars = i + 1;
            var b = CardParts.Button(Object, "star_" + stars, new Vector2(-200 + 100 * i, -10), new Vector2(80, 80), "", new Color(0.18f, 0.2f, 0.24f, 1f), () => Pick(stars));
            _stars[i] = b;
            AddKeyButton(b);
        }
        var later = CardParts.Button(Object, "not_now", new Vector2(0, -110), new Vector2(200, 50), "NOT NOW", new Color(0.3f, 0.32f, 0.36f, 0.95f), () => Pick(0));
        AddKeyButton(later, wayOut: true);
        // The middle star is where the keyboard starts.
        SetFocus(2);
    }

    protected override void Escape() => Pick(0);

    private void Pick(int stars)
    {
        if (IsClosed) return;
        Close();
        Picked?.Invoke(stars);
    }

    public override void DrawOver(Overlay overlay)
    {
        // Stars up to the one with the keyboard's attention, else the one under the mouse, are lit, as a rating reads.
        int at = Attention();
        int lit = at >= 0 && at < 5 ? at + 1 : 0;
        var mouse = Engine.Input.MousePosition;
        if (at < 0)
            for (int i = 0; i < 5; i++)
                if (_stars[i] != null && !_stars[i].IsDestroyed && _stars[i].Object.GetComponent<UiRect>()!.Contains(mouse)) lit = i + 1;
        for (int i = 0; i < 5; i++)
        {
            var b = _stars[i];
            if (b == null || b.IsDestroyed) continue;
            var r = b.Object.GetComponent<UiRect>()!.ScreenRect;
            var colour = i < lit || b.IsPressed ? new RColor(245, 190, 50, 255) : new RColor(120, 125, 135, 255);
            Star(overlay, r.Center, MathF.Min(r.Width, r.Height) * 0.42f, colour);
        }
    }

    /// <summary>A five-pointed star of ten triangles round its centre.</summary>
    private static void Star(Overlay overlay, Vector2 c, float outer, RColor colour)
    {
        float inner = outer * 0.42f;
        Span<Vector2> p = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.PI / 2f + k * MathF.PI / 5f;
            float r = (k & 1) == 0 ? outer : inner;
            p[k] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int k = 0; k < 10; k++) overlay.FillTriangle(c, p[k], p[(k + 1) % 10], colour);
    }
}

/*
 * Runs a timed break that ends in exactly one of two callbacks, Watched or Skipped, unless the
 * card is destroyed from outside first. Show sets the duration and callbacks and opens the card,
 * which runs Build to create the parts and the countdown texts. From then on the base class calls
 * Tick each frame with real seconds; Tick adds them to Elapsed and derives the bar, the crate's
 * place, the line and the countdown from it. Reaching Duration closes the card and calls Watched,
 * while the button or Esc goes through Skip.
 */
using System.Globalization;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// The desktop's rewarded break: a "supply drop" card over the paused game for a few seconds of real time,
/// a crate coming down on its parachute, a countdown and a progress bar. Watched to its end it calls
/// <see cref="Watched"/>; skipped (button or Esc) it calls <see cref="Skipped"/>. Either way it closes.
/// </summary>
public sealed class SupplyDropCard : ServiceCard
{
    private static readonly string[] Lines =
    {
        "Three mechs stand in the hangar: leon, jaguar and eagle.",
        "Nine weapons, three slots: pick a loadout for every mission.",
        "Hold the zones, break the targets, reach the finish.",
        "Raise the shield when the rounds come thick.",
    };

    private Text? _countdown, _line;
    private Image? _bar;
    private SceneObject? _crate;
    /// <summary>
    /// The line and the second now on screen; -1 matches neither, so the first Tick writes both
    /// texts.
    /// </summary>
    private int _lineShown = -1;
    private int _secondsShown = -1;
    /// <summary>
    /// Indexed by whole seconds left; entry 0 stays null because Countdown answers zero itself.
    /// </summary>
    private string?[] _countdowns = [];

    /// <summary>Real seconds the break lasts.</summary>
    public float Duration { get; set; } = 5f;

    public float Elapsed { get; private set; }

    public Action? Watched { get; set; }
    public Action? Skipped { get; set; }

    /// <summary>A break on its own canvas over everything; it starts at once.</summary>
    public static SupplyDropCard Show(Engine engine, float duration, Action watched, Action skipped, CardKeys? keys = null)
    {
        var root = CardParts.Screen(engine, "supply_drop", new Color(0.03f, 0.04f, 0.06f, 0.96f));
        var card = root.AddComponent<SupplyDropCard>();
        card.Duration = duration;
        card.Watched = watched;
        card.Skipped = skipped;
        card.Keys = keys ?? new CardKeys();
        // Open runs Build, which sizes the countdown table from Duration, so Duration must be set
        // before it.
        card.Open();
        return card;
    }

    protected override void Build()
    {
        var gold = new Color(0.95f, 0.75f, 0.2f, 1f);
        var white = new Color(0.93f, 0.94f, 0.96f, 1f);
        CardParts.Label(Object, "title", new Vector2(0, 250), new Vector2(900, 70), "SUPPLY DROP", 60, gold, bold: true);
        CardParts.Label(Object, "subtitle", new Vector2(0, 196), new Vector2(900, 36), "A word from the Hardpoint quartermaster while your mech is rebuilt", 22, white);

        // The crate on its parachute, drifting down to the pad.
        _crate = CardParts.Box(Object, "crate", new Vector2(0, 120), new Vector2(160, 200));
        CardParts.Shape(_crate, "canopy", new Vector2(0, 60), new Vector2(160, 70), ImageShape.Circle, new Color(0.85f, 0.3f, 0.2f, 1f));
        CardParts.Shape(_crate, "line_left", new Vector2(-40, 0), new Vector2(3, 70), ImageShape.Rectangle, white);
        CardParts.Shape(_crate, "line_right", new Vector2(40, 0), new Vector2(3, 70), ImageShape.Rectangle, white);
        CardParts.Shape(_crate, "box", new Vector2(0, -55), new Vector2(90, 70), ImageShape.RoundedRectangle, new Color(0.55f, 0.42f, 0.22f, 1f));
        CardParts.Label(_crate, "mark", new Vector2(0, -55), new Vector2(90, 40), "HP", 28, gold, bold: true);
        CardParts.Shape(Object, "pad", new Vector2(0, -140), new Vector2(260, 14), ImageShape.RoundedRectangle, new Color(0.3f, 0.33f, 0.38f, 1f));

        _line = CardParts.Label(Object, "line", new Vector2(0, -190), new Vector2(1000, 40), "", 26, white);
        CardParts.Shape(Object, "bar_back", new Vector2(0, -250), new Vector2(700, 18), ImageShape.Rectangle, new Color(1f, 1f, 1f, 0.12f));
        _bar = CardParts.Shape(Object, "bar", new Vector2(0, -250), new Vector2(700, 18), ImageShape.Rectangle, gold);
        _countdown = CardParts.Label(Object, "countdown", new Vector2(0, -290), new Vector2(700, 40), "", 26, white, bold: true);

        var skip = CardParts.Button(Object, "skip", new Vector2(520, -300), new Vector2(180, 56), "SKIP", new Color(0.3f, 0.32f, 0.36f, 0.95f), Skip);
        AddKeyButton(skip, wayOut: true);
        CardParts.Label(Object, "skip_hint", new Vector2(520, -250), new Vector2(260, 30), "Esc skips: no revive", 18, new Color(0.7f, 0.72f, 0.76f, 1f));
        // A Duration of 4.5 rounds up to 5 and gives six entries, with 1 to 5 filled below. The
        // clamp keeps a very long break from building more than 120 texts.
        _countdowns = new string[Math.Clamp((int)MathF.Ceiling(Duration), 0, 120) + 1];
        for (int left = 1; left < _countdowns.Length; left++) _countdowns[left] = CountdownText(left);
        // Puts the bar, crate and texts in their starting state before the first frame; it comes
        // last because it needs the parts and the table made above.
        Tick(0f);
    }

    protected override void Escape() => Skip();

    protected override void Tick(float realSeconds)
    {
        if (IsClosed) return;
        // A negative step is ignored, so the break never runs backwards.
        Elapsed += MathF.Max(0f, realSeconds);
        // A Duration of zero or less counts as finished, which also avoids dividing by zero.
        float t = Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 1f;
        if (_bar != null) _bar.Fill = t;
        if (_crate != null)
        {
            var rect = _crate.GetComponent<UiRect>()!;
            // The crate falls from 120 to 0 while its sway of up to 40 units shrinks to nothing.
            // Halfway through it is at height 60 and sways by at most 20.
            rect.AnchoredPosition = new Vector2(MathF.Sin(Elapsed * 2.2f) * 40f * (1f - t), 120f - 120f * t);
        }
        // With four lines, t = 0.5 picks index 2; t = 1 would give 4, so the minimum holds it at
        // the last line, 3.
        int line = Math.Min(Lines.Length - 1, (int)(t * Lines.Length));
        if (line != _lineShown && _line != null) { _lineShown = line; _line.Value = Lines[line]; }
        // Rounded up so that a started second still counts: 1.2 s into a 5 s break leaves 3.8,
        // shown as 4.
        int left = (int)MathF.Ceiling(MathF.Max(0f, Duration - Elapsed));
        if (left != _secondsShown && _countdown != null)
        {
            _secondsShown = left;
            _countdown.Value = Countdown(left);
        }
        if (Elapsed >= Duration)
        {
            // Closed before the callback, so a later Skip or Tick returns early and the break
            // cannot end twice.
            Close();
            Watched?.Invoke();
        }
    }

    // The countdown's texts, made when the card is built, so its ticking allocates nothing.
    private string Countdown(int left)
    {
        if (left <= 0) return "Revive earned";
        // Seconds beyond the table, in breaks longer than 120 s, get their text made when they are
        // shown.
        if (left < _countdowns.Length) return _countdowns[left] ??= CountdownText(left);
        return CountdownText(left);
    }

    private static string CountdownText(int left) => "Revive in " + left.ToString(CultureInfo.InvariantCulture) + " s";

    private void Skip()
    {
        // A press that arrives after the break has ended does nothing, so a watched break is not
        // also reported as skipped.
        if (IsClosed) return;
        Close();
        Skipped?.Invoke();
    }
}

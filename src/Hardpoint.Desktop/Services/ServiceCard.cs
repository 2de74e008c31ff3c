using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// A card of a desktop service over the whole screen, waiting for the person: mouse on its buttons, or the
/// keyboard (left/right or up/down move the highlight, Enter or Space press it, Esc takes the card's way
/// out). While it is up the engine counts it in <see cref="PlatformServices.CardsShowing"/>.
/// </summary>
public abstract class ServiceCard : Component
{
    private static readonly Color FocusColor = new(1f, 0.82f, 0.3f, 1f);

    private readonly List<Button> _order = new();
    private Image? _ring;
    private bool _counted, _closed;

    /// <summary>The highlighted button (keyboard), an index into the card's buttons.</summary>
    public int Focus { get; private set; }

    public IReadOnlyList<Button> Buttons => _order;

    public bool IsClosed => _closed;

    /// <summary>Builds the card's parts under its object; buttons for the keyboard are added in order.</summary>
    protected abstract void Build();

    /// <summary>Esc: the card's way out (skip, not now, cancel).</summary>
    protected abstract void Escape();

    /// <summary>Drawing the interface controls cannot do (pictures, stars), over the card, in the window.</summary>
    public virtual void DrawOver(Drawing.Overlay overlay) { }

    /// <summary>Called every frame with the real seconds since the last one (the game may be paused).</summary>
    protected virtual void Tick(float realSeconds) { }

    /// <summary>Who drives the keys. When the window's interface navigation does, the card only marks its
    /// way out and its first control for it.</summary>
    public CardKeys Keys { get; set; } = new();

    /// <summary>The index of the button that has the keyboard's attention: the host's focus when it shows one,
    /// else the card's own highlight (or -1 when the host drives the keys and shows nothing).</summary>
    protected int Attention()
    {
        var host = Keys.HostFocus?.Invoke();
        if (host != null)
            for (int i = 0; i < _order.Count; i++)
                if (_order[i].Object == host) return i;
        return Keys.Own ? Focus : -1;
    }

    /// <summary>A button the keys reach, in order; <paramref name="wayOut"/> marks the one Esc presses.</summary>
    protected void AddKeyButton(Button b, bool wayOut = false)
    {
        _order.Add(b);
        var hint = b.Object.AddComponent<Game.Focus_hint>();
        hint.back = wayOut;
    }

    protected void SetFocus(int index)
    {
        if (_order.Count == 0) return;
        Focus = ((index % _order.Count) + _order.Count) % _order.Count;
        for (int i = 0; i < _order.Count; i++)
        {
            var hint = _order[i].Object.GetComponent<Game.Focus_hint>();
            if (hint != null) hint.first = i == Focus;
        }
        PlaceRing();
    }

    /// <summary>Puts the card up; call once, after it is configured.</summary>
    public void Open()
    {
        if (_counted || _closed) return;
        Engine.Services.CardsShowing++;
        _counted = true;
        Build();
        _ring = CardParts.Shape(Object, "focus", default, default, ImageShape.Frame, FocusColor);
        _ring.Thickness = 3f;
        _ring.Object.SetActive(Keys.Own);
        SetFocus(Focus);
    }

    protected override void OnFrame()
    {
        if (_closed) return;
        if (!Keys.Own) { Tick(Engine.Time.UnscaledDeltaTime); return; }
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape)) { Escape(); return; }
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down)) SetFocus(Focus + 1);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up)) SetFocus(Focus - 1);
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && Focus < _order.Count) { _order[Focus].Click(); if (_closed) return; }
        Tick(Engine.Time.UnscaledDeltaTime);
    }

    /// <summary>Takes the card off the screen; it is gone at the end of the frame.</summary>
    protected void Close()
    {
        if (_closed) return;
        _closed = true;
        Uncount();
        Destroy(Object);
    }

    protected override void OnDestroyed() => Uncount();

    private void Uncount()
    {
        if (!_counted) return;
        _counted = false;
        Engine.Services.CardsShowing = Math.Max(0, Engine.Services.CardsShowing - 1);
    }

    private void PlaceRing()
    {
        if (_ring == null || Focus >= _order.Count) return;
        var target = _order[Focus].Object.GetComponent<UiRect>()!;
        var ring = _ring.Object.GetComponent<UiRect>()!;
        // The ring lives on the card's root: copy the button's place in its parent's frame.
        var parent = target.Object.Parent?.GetComponent<UiRect>();
        ring.AnchoredPosition = target.AnchoredPosition + (parent != null && parent.Object != Object ? parent.AnchoredPosition : default);
        ring.SizeDelta = target.SizeDelta + new System.Numerics.Vector2(12f, 12f);
    }
}

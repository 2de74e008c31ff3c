using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The controls page: every desktop action with its key and gamepad button, the mouse-look factor, the
/// vertical inversion and a reset to the defaults, all kept through <see cref="Control_bindings"/>. A click on
/// an action's key (or button), or Enter on it, waits for the next key (or gamepad button) and binds it; Esc
/// cancels the wait (a gamepad button cancels a wait for a key), and closes the page when nothing is waited for.
/// The press that started a wait is never taken as its answer. The object carrying this stays active; <see cref="page"/>
/// is what shows.
/// </summary>
public sealed class Controls_page : Component
{
    public SceneObject? page;
    /// <summary>Per action, in <see cref="Control_action"/> order: the text on its key button and on its pad button.</summary>
    public List<Text?> key_texts = new();
    public List<Text?> pad_texts = new();
    public Slider? factor_slider;
    public Text? factor_text;
    public Text? invert_text;
    /// <summary>What the page waits for, or a short help line.</summary>
    public Text? prompt;
    private int _listenKey = -1, _listenPad = -1;
    /// <summary>The frame a wait began in: its own presses (Enter, the gamepad's A) are not the answer.</summary>
    private long _listenFrame = -1;

    public bool Showing => page != null && !page.IsDestroyed && page.ActiveSelf;
    public bool Listening => _listenKey >= 0 || _listenPad >= 0;

    protected override void OnCreated()
    {
        page?.SetActive(false);
        factor_slider?.AddListener(Set_factor);
    }

    public void Open()
    {
        page?.SetActive(true);
        _listenKey = _listenPad = -1;
        Show_all();
    }

    public void Close()
    {
        _listenKey = _listenPad = -1;
        page?.SetActive(false);
    }

    /// <summary>Waits for the key to bind to action number <paramref name="action"/>.</summary>
    public void Listen_key(int action)
    {
        if (action < 0 || action >= Control_bindings.Actions.Length) return;
        _listenKey = action;
        _listenPad = -1;
        _listenFrame = Engine.Time.FrameCount;
        Say("Press a key for " + Control_bindings.Label((Control_action)action) + "  (Esc cancels)");
    }

    /// <summary>Waits for the gamepad button to bind to action number <paramref name="action"/>.</summary>
    public void Listen_pad(int action)
    {
        if (action < 0 || action >= Control_bindings.Actions.Length) return;
        _listenPad = action;
        _listenKey = -1;
        _listenFrame = Engine.Time.FrameCount;
        Say("Press a gamepad button for " + Control_bindings.Label((Control_action)action) + "  (Esc cancels)");
    }

    public void Toggle_invert()
    {
        Control_bindings.Set_invert_look(Prefs, !Control_bindings.Invert_look(Prefs));
        Show_all();
    }

    public void Set_factor(float factor)
    {
        Control_bindings.Set_mouse_look_factor(Prefs, factor);
        Show_factor();
    }

    public void Reset_defaults()
    {
        Control_bindings.Reset(Prefs);
        _listenKey = _listenPad = -1;
        Show_all();
    }

    protected override void OnFrame()
    {
        if (!Showing) return;
        var input = Engine.Input;
        if (Listening && Engine.Time.FrameCount == _listenFrame) return;
        var key = input.FirstKeyDown();
        if (!Listening)
        {
            if (key == Key.Escape) Close();
            return;
        }
        if (key == Key.Escape)
        {
            _listenKey = _listenPad = -1;
            Show_all();
            return;
        }
        if (_listenKey >= 0 && key != Key.None)
        {
            Control_bindings.Set_key(Prefs, (Control_action)_listenKey, key);
            _listenKey = -1;
            Show_all();
            return;
        }
        int pad = input.FirstPadButtonDown();
        if (_listenKey >= 0 && pad > 0)
        {
            _listenKey = -1;
            Show_all();
            return;
        }
        if (_listenPad >= 0 && pad > 0)
        {
            Control_bindings.Set_pad(Prefs, (Control_action)_listenPad, pad);
            _listenPad = -1;
            Show_all();
        }
    }

    private void Show_all()
    {
        var actions = Control_bindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            if (i < key_texts.Count && key_texts[i] is { } k) k.Value = Control_bindings.Key_name(Control_bindings.Key_of(Prefs, actions[i]));
            if (i < pad_texts.Count && pad_texts[i] is { } p) p.Value = Control_bindings.Pad_name(Control_bindings.Pad_of(Prefs, actions[i]));
        }
        if (invert_text != null) invert_text.Value = Control_bindings.Invert_look(Prefs) ? "Invert vertical look: ON" : "Invert vertical look: OFF";
        Show_factor();
        if (factor_slider != null) factor_slider.Value = Control_bindings.Mouse_look_factor(Prefs);
        if (!Listening) Say("Click a key or a button (or press Enter on it) to change it");
    }

    private void Show_factor()
    {
        if (factor_text != null)
            factor_text.Value = "Mouse look speed  x" + Control_bindings.Mouse_look_factor(Prefs).ToString("0.0", CultureInfo.InvariantCulture);
    }

    private void Say(string s)
    {
        if (prompt != null) prompt.Value = s;
    }
}

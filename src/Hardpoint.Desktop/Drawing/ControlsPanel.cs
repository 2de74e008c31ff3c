using Hardpoint.Desktop.Devices;
using Hardpoint.Game;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// The controls panel over a mission: the player's bindings as they are, shown for a few seconds when a
/// mission starts and whenever F1 toggles it; and the mouse-look badge while the mouse is captured.
/// </summary>
public sealed class ControlsPanel
{
    /// <summary>Seconds the panel stays up at the start of a mission, and how long it fades.</summary>
    public const float HintSeconds = 9f, HintFade = 2f;

    private readonly Engine _engine;
    private readonly DesktopControls _controls;
    private readonly IDesktopDevices _devices;
    private readonly List<string> _lines = new();
    // The bindings the lines and the badge were written for: they are rebuilt only when one changes.
    private readonly Key[] _linesKeys = new Key[Control_bindings.Actions.Length];
    private readonly int[] _linesPads = new int[Control_bindings.Actions.Length];
    private string _badge = "";
    private Key _badgeKey = Key.None;
    private double _shownAt = -1;
    private bool _pinned;

    public ControlsPanel(Engine engine, DesktopControls controls, IDesktopDevices devices)
    {
        _engine = engine;
        _controls = controls;
        _devices = devices;
    }

    /// <summary>The panel is up (pinned by F1, or still fading after the mission's start) and not under the
    /// controls page, which lists the same bindings in full.</summary>
    public bool Showing => Up && !_controls.Hud.ControlsPageShowing;

    private bool Up => _pinned || Alpha() > 0f;

    /// <summary>Call once a frame after the controls have acted.</summary>
    public void Update()
    {
        if (_controls.MissionStarted) { _shownAt = _engine.Clock.Now; _pinned = false; }
        if (_controls.HelpToggled && !_controls.Hud.ControlsPageShowing) { _pinned = !Up; _shownAt = -1; }
        if (!_controls.Hud.InMission) { _pinned = false; _shownAt = -1; }
    }

    /// <summary>The lines the panel shows, with the keys and buttons as bound.</summary>
    public IReadOnlyList<string> Lines()
    {
        var m = _controls.Map;
        if (_lines.Count > 0 && SameBindings(m)) return _lines;
        foreach (var a in Control_bindings.Actions)
        {
            _linesKeys[(int)a] = m.Key(a);
            _linesPads[(int)a] = m.Pad(a);
        }
        string K(Control_action a) => Control_bindings.Key_name(m.Key(a));
        string P(Control_action a) => Control_bindings.Pad_name(m.Pad(a));
        _lines.Clear();
        _lines.Add($"{K(Control_action.Walk_forward)} {K(Control_action.Walk_left)} {K(Control_action.Walk_back)} {K(Control_action.Walk_right)} / arrows   walk");
        _lines.Add($"{K(Control_action.Look_toggle)}   mouse look on / off");
        _lines.Add("Mouse   aim (in mouse look)");
        _lines.Add($"Left button / {K(Control_action.Fire)}   fire (in mouse look)");
        _lines.Add($"Right button / {K(Control_action.Zoom)}   zoom");
        _lines.Add($"{K(Control_action.Primary)}  {K(Control_action.Secondary)}  {K(Control_action.Tertiary)}   weapon slots");
        _lines.Add($"{K(Control_action.Shield)}   shield");
        _lines.Add($"{K(Control_action.Pause)}   pause / resume");
        _lines.Add("F1   this panel");
        _lines.Add($"Gamepad: sticks walk and aim, {P(Control_action.Fire)} fire, {P(Control_action.Zoom)} zoom,");
        _lines.Add($"{P(Control_action.Primary)} {P(Control_action.Secondary)} {P(Control_action.Tertiary)} weapons, {P(Control_action.Shield)} shield, {P(Control_action.Pause)} pause");
        return _lines;
    }

    private bool SameBindings(DesktopKeyMap m)
    {
        foreach (var a in Control_bindings.Actions)
            if (_linesKeys[(int)a] != m.Key(a) || _linesPads[(int)a] != m.Pad(a)) return false;
        return true;
    }

    private string Badge()
    {
        var key = _controls.Map.Key(Control_action.Look_toggle);
        if (_badge.Length == 0 || key != _badgeKey)
        {
            _badgeKey = key;
            _badge = $"MOUSE LOOK   ({Control_bindings.Key_name(key)} releases the mouse)";
        }
        return _badge;
    }

    private float Alpha()
    {
        if (_pinned) return 1f;
        if (_shownAt < 0) return 0f;
        float t = (float)(_engine.Clock.Now - _shownAt);
        return t < HintSeconds - HintFade ? 1f : Math.Clamp((HintSeconds - t) / HintFade, 0f, 1f);
    }

    public void Draw(Overlay overlay)
    {
        int h = _engine.Screen.Height, w = _engine.Screen.Width;
        float s = MathF.Max(0.6f, MathF.Min(w / 1280f, h / 720f));
        float alpha = Alpha();
        if (alpha > 0f && _controls.Hud.InMission && !_controls.Hud.ControlsPageShowing) DrawPanel(overlay, s, h, alpha);
        if (_devices.MouseCaptured)
        {
            string badge = Badge();
            float size = 18f * s;
            float tw = overlay.MeasureText(badge, size).X;
            float x = (w - tw) * 0.5f, y = 14f * s;
            overlay.FillRoundedRect(x - 12f * s, y - 6f * s, tw + 24f * s, size + 12f * s, 8f * s, new RColor(0, 0, 0, 150));
            overlay.Text(badge, x, y, size, new RColor(255, 220, 90, 255));
        }
    }

    private void DrawPanel(Overlay overlay, float s, int screenHeight, float alpha)
    {
        var lines = Lines();
        float size = 17f * s, title = 20f * s, line = size * 1.3f;
        float width = 420f * s;
        float height = title * 1.6f + lines.Count * line + 14f * s;
        float x = 20f * s;
        float top = screenHeight - 110f * s;
        overlay.FillRoundedRect(x, top - height, width, height, 10f * s, new RColor((byte)10, (byte)12, (byte)16, (byte)(170 * alpha)));
        var head = new RColor((byte)255, (byte)220, (byte)90, (byte)(255 * alpha));
        var body = new RColor((byte)235, (byte)238, (byte)242, (byte)(255 * alpha));
        float y = top - 10f * s - title;
        overlay.Text("CONTROLS", x + 14f * s, y, title, head);
        y -= title * 0.6f;
        for (int i = 0; i < lines.Count; i++)
        {
            y -= line;
            overlay.Text(lines[i], x + 14f * s, y, size, body);
        }
    }
}

using System.Globalization;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Pilot;

/// <summary>
/// What a player sees of the mission: the controls and bars of the HUD with their places on screen, the
/// panels that are up, the navigation arrow, the markers on the marker overlay and the view itself.
/// It finds the controls once, by their names, and afterwards only reads what is on show.
/// </summary>
public sealed class HudReader
{
    private readonly Engine _engine;
    private SceneObject? _player;
    private readonly SceneObject?[] _panels = new SceneObject?[5];
    private UiRect? _stick, _lookField, _fire, _primary, _secondary, _tertiary, _shield, _revive, _resume, _crosshair;
    private Joystick? _stickControl;
    private Slider? _health, _charge;
    private Text? _shots;
    private SceneObject? _arrow, _countdown, _popup, _markerCanvas;
    private Text? _popupText;
    private string _shotsSeen = "";
    private int _shotsValue;

    public HudReader(Engine engine) { _engine = engine; }

    /// <summary>The player's mech has landed and its HUD is found.</summary>
    public bool Ready => _player != null && !_player.IsDestroyed;

    public bool Find()
    {
        if (Ready) return true;
        _player = _engine.FindWithTag("Player");
        if (_player == null) return false;
        var mc = _player.GetComponent<Mech_Controller>();
        for (int i = 0; i < _panels.Length; i++)
            _panels[i] = mc != null && i < mc.canvas.Count ? mc.canvas[i] : null;
        var root = _player.Transform;
        _stick = RectOf(root, "joystick");
        _stickControl = _stick?.GetComponent<Joystick>();
        _lookField = RectOf(root, "look_field");
        _fire = RectOf(root, "fire");
        _primary = RectOf(root, "select_primary");
        _secondary = RectOf(root, "select_secondary");
        _tertiary = RectOf(root, "select_tertiary");
        _shield = RectOf(root, "shield_button");
        _revive = RectOf(root, "revive");
        _resume = RectOf(root, "resume");
        _crosshair = RectOf(root, "crosshair") ?? RectOf(root, "aim_indicator");
        _health = Named(root, "health_bar")?.GetComponent<Slider>();
        _charge = Named(root, "tertiary_bar")?.GetComponent<Slider>();
        _shots = Named(root, "secondary_count")?.GetComponent<Text>();
        return true;
    }

    // ---- panels --------------------------------------------------------------------------------

    public bool Showing(int panel) => _panels[panel] is { } p && !p.IsDestroyed && p.ActiveInHierarchy;
    public bool HudShowing => Showing(Mech_Controller.Hud_panel);
    public bool ReviveShowing => Showing(Mech_Controller.Revive_panel);
    public bool PauseShowing => Showing(Mech_Controller.Pause_panel);
    public bool Finished => Showing(Mech_Controller.Failed_panel) || Showing(Mech_Controller.Accomplished_panel);

    // ---- controls on screen ----------------------------------------------------------------------

    public UiRect? Stick => _stick;
    public Joystick? StickControl => _stickControl;
    public UiRect? LookField => _lookField;
    public UiRect? FireButton => _fire;
    public UiRect? PrimaryButton => _primary;
    public UiRect? SecondaryButton => _secondary;
    public UiRect? TertiaryButton => _tertiary;
    public UiRect? ShieldButton => _shield;
    public UiRect? ReviveButton => _revive;
    public UiRect? ResumeButton => _resume;

    /// <summary>The crosshair's place on screen, or the screen centre where the mech has none.</summary>
    public Vector2 Crosshair
    {
        get
        {
            if (_crosshair != null && !_crosshair.IsDestroyed && _crosshair.Object.ActiveInHierarchy) return _crosshair.ScreenPosition;
            return new Vector2(_engine.Screen.Width * 0.5f, _engine.Screen.Height * 0.5f);
        }
    }

    // ---- bars and read-outs ------------------------------------------------------------------------

    /// <summary>The weapon slot the selectors show highlighted (0 primary, 1 secondary, 2 tertiary), or -1 when none is.</summary>
    public int SelectedSlot
    {
        get
        {
            // The highlighted selector is the one drawn in a warm colour; the others are dark.
            if (Lit(_primary)) return 0;
            if (Lit(_secondary)) return 1;
            if (Lit(_tertiary)) return 2;
            return -1;
        }
    }

    private static bool Lit(UiRect? selector)
        => selector?.Object.GetComponent<Image>() is { } img && img.Color.R > 0.5f && img.Color.R > img.Color.B + 0.3f;

    public float Health => _health?.Value ?? 0f;
    public float FullHealth => _health?.MaxValue ?? 1f;
    public float Charge => _charge?.Value ?? 0f;
    public float FullCharge => _charge?.MaxValue ?? 5f;

    /// <summary>The number on the secondary read-out.</summary>
    public int ShotsShown
    {
        get
        {
            var s = _shots?.Value ?? "";
            if (!ReferenceEquals(s, _shotsSeen))
            {
                _shotsSeen = s;
                _shotsValue = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
            }
            return _shotsValue;
        }
    }

    public bool CountdownShowing
    {
        get
        {
            _countdown ??= _engine.Find("countdown_slider");
            return _countdown != null && !_countdown.IsDestroyed && _countdown.ActiveInHierarchy;
        }
    }

    public bool PopupShowing
    {
        get
        {
            _popup ??= _engine.Find("popup");
            return _popup != null && !_popup.IsDestroyed && _popup.ActiveInHierarchy;
        }
    }

    /// <summary>The popup's message ("Objective 1 completed"), or "".</summary>
    public string PopupText
    {
        get
        {
            if (!PopupShowing) return "";
            _popupText ??= _popup!.GetComponentInChildren<Text>();
            return _popupText?.Value ?? "";
        }
    }

    // ---- the view ---------------------------------------------------------------------------------

    public Camera? View => _engine.Cameras.Main;

    /// <summary>
    /// Where the navigation arrow points, as an angle in degrees from the view's heading (positive to the
    /// right); false while there is no arrow to see.
    /// </summary>
    public bool TryArrowBearing(out float degrees)
    {
        degrees = 0f;
        var cam = View;
        if (_arrow == null || _arrow.IsDestroyed) _arrow = _engine.Find("direction_ind");
        if (cam == null || _arrow == null || !_arrow.ActiveInHierarchy) return false;
        return Bearings.TryHeadingDifference(cam.Transform.Forward, _arrow.Transform.Forward, out degrees);
    }

    /// <summary>Fills <paramref name="seen"/> with the markers on show.</summary>
    public void Markers(List<SeenMarker> seen)
    {
        seen.Clear();
        if (_markerCanvas == null || _markerCanvas.IsDestroyed || !_markerCanvas.ActiveInHierarchy)
        {
            _markerCanvas = _engine.Time.FrameCount % 15 == 0 ? _engine.Find("enemy_canvas") : null;
            if (_markerCanvas == null) return;
        }
        var t = _markerCanvas.Transform;
        int w = _engine.Screen.Width, h = _engine.Screen.Height;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var m = t.GetChild(i).Object;
            if (m.IsDestroyed || !m.ActiveInHierarchy) continue;
            var rect = m.GetComponent<UiRect>();
            var img = m.GetComponent<Image>();
            if (rect == null || img == null) continue;
            var p = rect.ScreenPosition;
            var kind = img.Shape == ImageShape.Frame ? MarkerKind.Enemy
                : img.Color.R > 0.9f && img.Color.G < 0.1f && img.Color.B < 0.1f ? MarkerKind.Target
                : MarkerKind.Objective;
            var drawn = rect.ScreenRect;
            float mx = drawn.Width * 0.5f + 1f, my = drawn.Height * 0.5f + 1f;
            bool pinned = p.X <= mx || p.X >= w - mx || p.Y <= my || p.Y >= h - my;
            seen.Add(new SeenMarker(m, kind, p, pinned));
        }
    }

    /// <summary>Degrees the view turns per pixel of look drag, with the stored sensitivity as the mech applies it.</summary>
    public float DegreesPerPixel => _engine.Prefs.GetFloat(Pref_keys.Sensitivity) * 0.1f;

    private static UiRect? RectOf(Transform root, string name) => Named(root, name)?.GetComponent<UiRect>();

    /// <summary>The first object of that name in the tree under the root (the root included).</summary>
    public static SceneObject? Named(Transform root, string name)
    {
        if (root.Object.Name == name) return root.Object;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = Named(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}

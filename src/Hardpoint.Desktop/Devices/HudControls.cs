using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// The one view the desktop has of the mission HUD it drives: the player mech's controls and panels, typed.
/// Controls are found under the mech by the operation of <see cref="Mech_Controller"/> they are bound to
/// (checked by the compiler through <c>nameof</c>), panels through the controller's own panel list.
/// </summary>
public sealed class HudControls
{
    private readonly Engine _engine;
    private readonly List<Button> _buttons = new();
    private readonly List<PointerActions> _pointerActions = new();
    private int _sceneSeen = int.MinValue;
    private long _lastSearch = long.MinValue;

    public HudControls(Engine engine) { _engine = engine; }

    public Mech_Controller? Mech { get; private set; }
    public Joystick? Stick { get; private set; }
    public Fixed_touch_field? LookField { get; private set; }
    /// <summary>The fire control: pressed while firing (its press fires, its release stops).</summary>
    public SceneObject? Fire { get; private set; }
    public Button? Primary { get; private set; }
    public Button? Secondary { get; private set; }
    public Button? Tertiary { get; private set; }
    public Button? Shield { get; private set; }
    public Button? ZoomIn { get; private set; }
    public Button? ZoomOut { get; private set; }
    public Button? Pause { get; private set; }
    /// <summary>RESUME on the pause panel.</summary>
    public Button? Resume { get; private set; }
    /// <summary>The controls page (rebinding), shown from the pause panel and the main menu's settings.</summary>
    public Controls_page? ControlsPage { get; private set; }

    public SceneObject? HudPanel => Panel(Mech_Controller.Hud_panel);
    public SceneObject? PausePanel => Panel(Mech_Controller.Pause_panel);
    public SceneObject? RevivePanel => Panel(Mech_Controller.Revive_panel);
    public SceneObject? FailedPanel => Panel(Mech_Controller.Failed_panel);
    public SceneObject? AccomplishedPanel => Panel(Mech_Controller.Accomplished_panel);

    /// <summary>A mission is on and its HUD is found.</summary>
    public bool InMission => Mech != null && !Mech.IsDestroyed && LookField != null;

    public bool HudShowing => Showing(HudPanel);
    public bool PauseShowing => Showing(PausePanel);
    public bool ControlsPageShowing => ControlsPage != null && !ControlsPage.IsDestroyed && ControlsPage.Showing;

    /// <summary>The mission is being played: the HUD is up, time runs and no page covers it.</summary>
    public bool Playing => InMission && HudShowing && _engine.Time.TimeScale != 0f && !ControlsPageShowing;

    /// <summary>True on the frame a new scene was seen (the caller drops what it held).</summary>
    public bool Refresh()
    {
        bool changed = false;
        int scene = _engine.Scenes.ActiveIndex;
        if (scene != _sceneSeen)
        {
            _sceneSeen = scene;
            Clear();
            _lastSearch = long.MinValue;
            changed = true;
        }
        if (Mech != null && Mech.IsDestroyed) Clear();
        if (ControlsPage != null && ControlsPage.IsDestroyed) ControlsPage = null;
        if (InMission && ControlsPage != null) return changed;
        // The mission's controls appear once the mech is spawned; look a few times a second.
        long frame = _engine.Time.FrameCount;
        if (_lastSearch != long.MinValue && frame - _lastSearch < 15) return changed;
        _lastSearch = frame;
        ControlsPage ??= _engine.FindFirst<Controls_page>();
        // A mech whose HUD was not up yet is looked at again.
        if (Mech == null || LookField == null) Find();
        return changed;
    }

    private void Clear()
    {
        Mech = null; Stick = null; LookField = null; Fire = null;
        Primary = Secondary = Tertiary = Shield = ZoomIn = ZoomOut = Pause = Resume = null;
        ControlsPage = null;
    }

    private void Find()
    {
        var player = _engine.FindWithTag("Player");
        var mech = player?.GetComponent<Mech_Controller>();
        if (mech == null) return;
        var root = player!;
        Mech = mech;
        Stick = root.GetComponentInChildren<Joystick>(true);
        LookField = root.GetComponentInChildren<Fixed_touch_field>(true);
        _buttons.Clear();
        _engine.FindAll(_buttons, includeInactive: true);
        Primary = ButtonFor(root, nameof(Mech_Controller.Primary_weapon));
        Secondary = ButtonFor(root, nameof(Mech_Controller.Secondary_weapon));
        Tertiary = ButtonFor(root, nameof(Mech_Controller.Tertiery_weapon));
        Shield = ButtonFor(root, nameof(Mech_Controller.Enable_shield));
        ZoomIn = ButtonFor(root, nameof(Mech_Controller.Zoom_positive));
        ZoomOut = ButtonFor(root, nameof(Mech_Controller.Zoom_negative));
        Pause = ButtonFor(root, nameof(Mech_Controller.Pause_game));
        var pausePanel = PausePanel;
        Resume = (pausePanel != null ? ButtonFor(pausePanel, nameof(Mech_Controller.Resume_after_count)) : null)
            ?? (pausePanel != null ? ButtonFor(pausePanel, nameof(Mech_Controller.Resume_game)) : null);
        _buttons.Clear();
        _pointerActions.Clear();
        _engine.FindAll(_pointerActions, includeInactive: true);
        foreach (var p in _pointerActions)
            if (Under(p.Object, root) && Calls(p.OnDown, nameof(Mech_Controller.Fire))) { Fire = p.Object; break; }
        _pointerActions.Clear();
    }

    private SceneObject? Panel(int index)
    {
        var mech = Mech;
        if (mech == null || mech.IsDestroyed || index >= mech.canvas.Count) return null;
        var p = mech.canvas[index];
        return p == null || p.IsDestroyed ? null : p;
    }

    private static bool Showing(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    private Button? ButtonFor(SceneObject within, string operation)
    {
        foreach (var b in _buttons)
            if (!b.IsDestroyed && Under(b.Object, within) && Calls(b.OnClick, operation)) return b;
        return null;
    }

    private static bool Calls(List<UiAction> actions, string operation)
    {
        foreach (var a in actions)
            if (a != null && a.Operation == operation) return true;
        return false;
    }

    private static bool Under(SceneObject o, SceneObject within)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == within) return true;
        return false;
    }
}

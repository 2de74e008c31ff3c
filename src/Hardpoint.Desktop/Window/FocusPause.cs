using Hardpoint.Desktop.Devices;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// Leaving the window (focus lost or minimised) pauses a mission in play through its pause control, as the
/// player would, and lets a captured mouse go. Nothing resumes by itself when the window comes back.
/// While away the sound output holds the music (the menu's; a paused mission has stopped its own).
/// </summary>
public sealed class FocusPause
{
    private readonly Engine _engine;
    private readonly DesktopControls _controls;
    private readonly IDesktopDevices _devices;

    public FocusPause(Engine engine, DesktopControls controls, IDesktopDevices devices)
    {
        _engine = engine;
        _controls = controls;
        _devices = devices;
    }

    /// <summary>True from the frame the window was left until it has the focus again.</summary>
    public bool Away { get; private set; }

    public void Update(bool focused, bool minimised)
    {
        bool away = !focused || minimised;
        if (away && !Away)
        {
            if (InPlay()) _controls.Click("Pause_game");
            _devices.SetCaptured(false);
        }
        Away = away;
    }

    // A mission with its HUD up and the clock running: not the menu, not a panel, not already paused.
    private bool InPlay()
    {
        if (_engine.Time.TimeScale == 0f) return false;
        var mech = _engine.FindFirst<Mech_Controller>();
        var canvas = mech?.canvas;
        if (canvas == null || canvas.Count <= Mech_Controller.Hud_panel) return false;
        var hud = canvas[Mech_Controller.Hud_panel];
        return hud != null && !hud.IsDestroyed && hud.ActiveInHierarchy;
    }
}

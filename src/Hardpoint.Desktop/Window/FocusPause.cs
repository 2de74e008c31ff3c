using Hardpoint.Desktop.Devices;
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
    private bool _hadFocus;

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
        // A window that never had the focus (opened behind another, or on a bare virtual screen) was not left.
        if (focused && !minimised) _hadFocus = true;
        bool away = _hadFocus && (!focused || minimised);
        if (away && !Away)
        {
            // Only a mission being played: not the menu, a panel, the controls page or a pause.
            if (_controls.Hud.Playing) _controls.Click(_controls.Hud.Pause);
            _devices.SetCaptured(false);
        }
        Away = away;
    }
}

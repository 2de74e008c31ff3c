using Hardpoint.Platform;

namespace Hardpoint.Desktop.Autopilot;

/// <summary>
/// The windowed demo goes on by itself: a few seconds after the autopilot's mission ends (accomplished or
/// failed) it returns to the main menu, shows it for a few seconds and starts the mission again.
/// Real time is counted, since the game stands still under the end panels.
/// </summary>
public sealed class AttractLoop
{
    public const double EndSeconds = 5, MenuSeconds = 6;

    private readonly int _mission;
    private double _endedAt = -1, _menuAt = -1;

    public AttractLoop(int missionScene) { _mission = missionScene > 0 ? missionScene : 1; }

    /// <summary>Rounds played to their end so far.</summary>
    public int Rounds { get; private set; }

    /// <summary>Call before each frame with whether the mission's end panel is up.</summary>
    public void BeforeFrame(Engine engine, bool missionOver)
    {
        double now = engine.Clock.Now;
        if (engine.Scenes.ActiveIndex == 0)
        {
            if (_menuAt < 0) _menuAt = now;
            if (now - _menuAt < MenuSeconds) return;
            _menuAt = -1;
            engine.Time.TimeScale = 1f;
            engine.Scenes.LoadScene(_mission);
            return;
        }
        _menuAt = -1;
        if (!missionOver) { _endedAt = -1; return; }
        if (_endedAt < 0) _endedAt = now;
        if (now - _endedAt < EndSeconds) return;
        _endedAt = -1;
        Rounds++;
        // The way the panels' MAIN MENU button goes: time back to normal, then the menu.
        engine.Time.TimeScale = 1f;
        engine.Scenes.LoadScene(0);
    }
}

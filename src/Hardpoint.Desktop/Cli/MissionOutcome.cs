using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Cli;

/// <summary>Reads a mission's outcome the way a player sees it: which end panel is showing, and the score board.</summary>
public sealed class MissionOutcome
{
    private readonly Engine _engine;

    public MissionOutcome(Engine engine) { _engine = engine; }

    public MissionState State { get; private set; }

    /// <summary>True once the mission-accomplished or mission-failed panel is up.</summary>
    public bool Decided()
    {
        if (_engine.Time.FrameCount % 10 != 0) return false;
        if (IsShowing("mission_accomplished")) State = MissionState.Accomplished;
        else if (IsShowing("mission_failed")) State = MissionState.Failed;
        return State != MissionState.Running;
    }

    private bool IsShowing(string name) => _engine.Find(name) != null;

    public string Score
    {
        get
        {
            var board = _engine.Find("score_board");
            var text = board?.GetComponentInChildren<Text>();
            return text?.Value ?? "0";
        }
    }

    public string Describe()
    {
        var outcome = State switch
        {
            MissionState.Accomplished => "mission accomplished",
            MissionState.Failed => "mission failed",
            _ => "mission still running",
        };
        return string.Create(CultureInfo.InvariantCulture, $"outcome: {outcome}; score {Score}; game time {_engine.Time.Time:0.0} s");
    }
}

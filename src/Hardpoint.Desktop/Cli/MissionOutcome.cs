using System.Globalization;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Cli;

/// <summary>Reads a mission's outcome the way a player sees it: which end panel of the mech is showing, and the score board.</summary>
public sealed class MissionOutcome
{
    private readonly Engine _engine;
    private Mech_Controller? _mech;

    private readonly double _startedAt;

    /// <param name="startedAt">Game time at which the mission began, for the time it took.</param>
    public MissionOutcome(Engine engine, double startedAt = 0)
    {
        _engine = engine;
        _startedAt = startedAt;
    }

    public MissionState State { get; private set; }

    /// <summary>Health the life bar lost over the mission, revives not counted back.</summary>
    public int DamageTaken { get; private set; }

    /// <summary>Times the mech was destroyed.</summary>
    public int Destructions => _mech?.dead_count ?? 0;

    private float _lastHealth = float.NaN;

    /// <summary>True once the mission-accomplished or mission-failed panel is up.</summary>
    public bool Decided()
    {
        if (_mech == null || _mech.IsDestroyed)
        {
            _mech = _engine.FindWithTag("Player")?.GetComponent<Mech_Controller>();
            if (_mech == null) return false;
            _lastHealth = float.NaN;
        }
        TrackHealth();
        if (IsShowing(Mech_Controller.Accomplished_panel)) State = MissionState.Accomplished;
        else if (IsShowing(Mech_Controller.Failed_panel)) State = MissionState.Failed;
        return State != MissionState.Running;
    }

    private void TrackHealth()
    {
        var life = _mech!.life;
        if (life == null) return;
        float health = life.Value;
        if (health < _lastHealth) DamageTaken += (int)MathF.Round(_lastHealth - health);
        _lastHealth = health;
    }

    private bool IsShowing(int panel)
    {
        var canvas = _mech!.canvas;
        var o = panel < canvas.Count ? canvas[panel] : null;
        return o != null && !o.IsDestroyed && o.ActiveInHierarchy;
    }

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
        return string.Create(CultureInfo.InvariantCulture, $"outcome: {outcome}; score {Score}; game time {_engine.Time.Time - _startedAt:0.0} s; damage taken {DamageTaken}; destroyed {Destructions} times");
    }
}

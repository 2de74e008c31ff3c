using System.Globalization;
using System.Numerics;
using Hardpoint.Desktop.Cli;
using Hardpoint.Game;
using Hardpoint.Game.Pilot;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Autopilot;

/// <summary>
/// Plays the campaign from the main menu as a player would, by taps on the controls on screen: picks
/// mission n in the progress list, which turns the carousel to it, starts it, keeps the hangar's loadout
/// with SELECT, launches from the briefing, lets the <see cref="AutopilotPlayer"/> fight the mission, and
/// goes back to the menu from the mission-accomplished panel. It ends after the last mission, back on the
/// menu, or at the first mission that is not accomplished.
/// </summary>
public sealed class CampaignPilot
{
    public const int MissionCount = 5;

    /// <summary>Frames a mission may take before the run counts as undecided (15 minutes at 60 frames a second).</summary>
    public const long MissionFrameLimit = 60L * 60 * 15;

    /// <summary>Frames a menu step may wait for what it expects on screen.</summary>
    private const int StepFrameLimit = 60 * 20;

    private enum Step { Menu, Pick, Start, Hangar, Launch, Loading, Playing, Leaving, Finished }

    private readonly Engine _engine;
    private readonly ulong _seed;
    private readonly Fingers _fingers = new();
    private readonly Action<string>? _report;
    private AutopilotPlayer? _player;
    private MissionOutcome? _outcome;
    private Step _step = Step.Menu;
    private int _mission = 1;
    private int _wait;
    private long _stepFrames;
    private int _selects;
    private bool _tapDown;
    private double _missionStart;

    public CampaignPilot(Engine engine, ulong seed, Action<string>? report = null)
    {
        _engine = engine;
        _seed = seed;
        _report = report;
    }

    /// <summary>The report lines: one per mission played, then the total.</summary>
    public List<string> Lines { get; } = new();

    public bool Done => _step == Step.Finished;

    /// <summary>0 all missions accomplished, 3 a mission failed, 4 the run could not go on (time, a control not there).</summary>
    public int ExitCode { get; private set; }

    public int Accomplished { get; private set; }
    public long TotalScore { get; private set; }
    public double TotalGameTime { get; private set; }

    /// <summary>The menu's progress read-out when the run ended back on the menu.</summary>
    public string ProgressText { get; private set; } = "";

    /// <summary>Decides this frame's touches; call before each frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        if (_step == Step.Finished) return;
        _stepFrames++;
        if (_step == Step.Playing)
        {
            Play(engine);
            return;
        }
        if (_tapDown)
        {
            // The button acts on the release.
            _fingers.Lift(Fingers.Tap);
            _tapDown = false;
        }
        else if (_wait > 0) _wait--;
        else Advance();
        _fingers.Write(engine.Input);
    }

    private void Advance()
    {
        // A rating card over the menu: the demo answers "not now" and goes on.
        if (Tap("rating_card/not_now")) return;
        if (_stepFrames > StepFrameLimit)
        {
            Stop(4, $"stopped at mission {_mission}: the {_step} step saw nothing to press");
            return;
        }
        switch (_step)
        {
            case Step.Menu:
                // Back on the menu, once it has settled.
                if (_engine.Scenes.ActiveIndex != 0 || Control("menu_ui/home/progress") == null) return;
                if (_mission > MissionCount)
                {
                    ProgressText = Control("menu_ui/home/progress/count")?.GetComponent<Text>()?.Value ?? "";
                    Finish();
                    return;
                }
                Next(Step.Pick, 30);
                break;
            case Step.Pick:
                // The progress list turns the carousel to the mission.
                if (Tap($"menu_ui/home/progress/entry_{_mission}/select")) Next(Step.Start, 40);
                break;
            case Step.Start:
                if (Tap("menu_ui/home/start")) { _selects = 0; Next(Step.Hangar, 30); }
                else if (Control("menu_ui/home/locked") != null) Stop(4, $"stopped at mission {_mission}: it is locked");
                break;
            case Step.Hangar:
                // SELECT keeps the mech and each weapon in view: the stored loadout, the first time the default.
                if (Control($"menu_ui/briefings/briefing_{_mission}") != null) { Next(Step.Launch, 20); return; }
                if (_selects < 8 && Tap("menu_ui/hangar_page/steps/select")) { _selects++; _wait = 15; }
                break;
            case Step.Launch:
                if (Tap($"menu_ui/briefings/briefing_{_mission}/panel/launch")) Next(Step.Loading, 0);
                break;
            case Step.Loading:
                if (_engine.Scenes.ActiveIndex != _mission || _engine.FindWithTag("Player") == null) return;
                _fingers.LiftAll();
                _player = new AutopilotPlayer(_engine, _seed + (ulong)_mission);
                _outcome = new MissionOutcome(_engine, _engine.Time.Time);
                _missionStart = _engine.Time.Time;
                Next(Step.Playing, 0);
                break;
            case Step.Leaving:
                if (_engine.Scenes.ActiveIndex == 0) { _mission++; Next(Step.Menu, 0); return; }
                var panel = _engine.FindWithTag("Player")?.GetComponent<Mech_Controller>()?.canvas[Mech_Controller.Accomplished_panel];
                if (panel != null && Tap(panel.Path + "/main_menu")) _wait = 30;
                break;
        }
    }

    private void Play(Engine engine)
    {
        var outcome = _outcome!;
        if (!outcome.Decided())
        {
            if (_stepFrames > MissionFrameLimit)
            {
                Record(outcome);
                Stop(4, $"stopped at mission {_mission}: no end after {MissionFrameLimit / 3600} minutes");
                return;
            }
            _player!.BeforeFrame(engine);
            return;
        }
        Record(outcome);
        engine.Input.ClearTouches();
        _player = null;
        if (outcome.State != MissionState.Accomplished) { Stop(3, null); return; }
        Accomplished++;
        Next(Step.Leaving, 60);
    }

    private void Record(MissionOutcome outcome)
    {
        TotalGameTime += _engine.Time.Time - _missionStart;
        if (long.TryParse(outcome.Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out long score)) TotalScore += score;
        Say($"mission {_mission}: {outcome.Describe()}");
    }

    private void Next(Step step, int wait)
    {
        _step = step;
        _wait = wait;
        _stepFrames = 0;
    }

    private void Stop(int code, string? why)
    {
        if (why != null) Say("campaign " + why);
        ExitCode = code;
        Finish();
    }

    private void Finish()
    {
        Say(string.Create(CultureInfo.InvariantCulture,
            $"campaign: {Accomplished} of {MissionCount} missions accomplished; total score {TotalScore}; game time {TotalGameTime:0.0} s"));
        _fingers.LiftAll();
        _fingers.Write(_engine.Input);
        _step = Step.Finished;
        _engine.App.Quit(ExitCode);
    }

    private void Say(string line)
    {
        Lines.Add(line);
        _report?.Invoke(line);
    }

    /// <summary>The control at that path if it is on screen.</summary>
    private SceneObject? Control(string path)
    {
        int slash = path.IndexOf('/');
        var root = _engine.Find(slash < 0 ? path : path[..slash]);
        var o = root == null ? null : slash < 0 ? root : root.Find(path[(slash + 1)..]);
        return o != null && !o.IsDestroyed && o.ActiveInHierarchy ? o : null;
    }

    /// <summary>Puts a finger on the control when a press at its centre would reach it.</summary>
    private bool Tap(string path)
    {
        var o = Control(path);
        var rect = o?.GetComponent<UiRect>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        var at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var hit = _engine.Ui.Raycast(at);
        if (hit == null || !(hit == o || IsUnder(hit, o!))) return false;
        _fingers.Put(Fingers.Tap, at);
        _tapDown = true;
        return true;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}

using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The mission: spawns the chosen mech, walks the objectives in order, keeps the score, records the
/// result when the last objective is done, stops all sound on pause and end, and revives after a reward.
/// </summary>
public sealed class Game_controller : Component
{
    /// <summary>Spawnable mechs by mech index: leon, jaguar, eagle.</summary>
    public List<Template?> mech = new();
    public Mech_Controller? controller;
    public string mech_name = "";
    public int mech_no;
    public Direction_script? gps;
    public List<SceneObject?> objectives = new();
    public int objective_no;
    public SceneObject? countdown;
    public SceneObject? popup;
    public Transform? nav;
    public Text? score_board;
    public int high_score;
    public int mission_no;
    public Ad_Manager? ad_Manager;
    public List<AudioSource> allAudioSources = new();
    public int iscompleted = 1;

    protected override void OnCreated()
    {
        // 1. The chosen mech.
        mech_name = Prefs.GetString(Pref_keys.MECH_NAME);
        mech_no = Loadout.Mech_index(mech_name);

        // 2. Spawn it at this object's pose; its controller sets itself up inside the call.
        var template = mech_no < mech.Count ? mech[mech_no] : null;
        if (template != null)
        {
            var root = Instantiate(template, Transform.Position, Transform.Rotation);
            controller = root.GetComponent<Mech_Controller>();
        }

        // 3-4. Navigation indicator and the first objective.
        gps = FindObject("direction_ind")?.GetComponent<Direction_script>();
        var first = objective_no < objectives.Count ? objectives[objective_no] : null;
        nav = first?.Transform;

        // 5-6. Countdown and popup start hidden.
        countdown = FindObject("countdown_slider");
        countdown?.SetActive(false);
        popup = FindObject("popup");
        popup?.SetActive(false);

        // 7. Point the indicator after two seconds of play.
        Schedule(nameof(Set_nav), 2f);

        // 8. Score board.
        score_board = FindObject("score_board")?.GetComponentInChildren<Text>();
        high_score = 0;
        if (score_board != null) score_board.Value = "0";

        // 9. The advertising manager, when the main menu created one.
        var ads = Ad_Manager.instance;
        if (ads != null && ads.Object.IsAlive && ads.Engine == Engine)
        {
            ad_Manager = ads;
            ad_Manager.GM_find();
        }
    }

    public void Set_nav()
    {
        if (gps != null) gps.nav_point = nav;
    }

    public void Enter() => countdown?.SetActive(true);

    public void EnterFailed() => countdown?.SetActive(false);

    /// <summary>Completes the current objective and moves to the next, or ends the mission after the last.</summary>
    public void Exit()
    {
        if (objective_no >= objectives.Count) return;

        objectives[objective_no]?.SetActive(false);
        objective_no++;

        if (popup != null)
        {
            popup.SetActive(true);
            var text = popup.GetComponentInChildren<Text>();
            if (text != null) text.Value = "Objective " + objective_no.ToString(CultureInfo.InvariantCulture) + " completed";
        }

        if (objective_no < objectives.Count)
        {
            var next = objectives[objective_no];
            next?.SetActive(true);
            nav = next?.Transform;
        }
        else
        {
            Mission_finished();
        }

        if (gps != null) gps.nav_point = nav;
        Schedule(nameof(OnExit), 5f);
    }

    public void OnExit() => popup?.SetActive(false);

    /// <summary>Records completion and the best score, then shows the mission-accomplished panel.</summary>
    public void Mission_finished()
    {
        Prefs.SetInt(Pref_keys.Mission(mission_no), iscompleted);
        var scoreKey = Pref_keys.Score(mission_no);
        int best = Prefs.GetInt(scoreKey);
        Prefs.SetInt(Pref_keys.ShowScore, high_score);
        if (best < high_score) Prefs.SetInt(scoreKey, high_score);
        controller?.Mission_accomplished();
    }

    public void Increase_score(int score)
    {
        high_score += score;
        if (score_board != null) score_board.Value = high_score.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPause() => StopAudio();

    /// <summary>Stops every audio source on an active object.</summary>
    public void StopAudio()
    {
        allAudioSources.Clear();
        Engine.FindAll(allAudioSources);
        for (int i = 0; i < allAudioSources.Count; i++) allAudioSources[i].Stop();
    }

    /// <summary>A watched rewarded video: full health again, then resume.</summary>
    public void Get_reward()
    {
        if (controller == null) return;
        controller.SetMaxHealth();
        controller.Resume_game();
    }

    public void Show_Ad() => ad_Manager?.UserChoseToWatchAd();

    public void Time_pause() => Engine.Time.TimeScale = 0f;

    public void Network_error() { }

    public void On_ad_closed() { }
}

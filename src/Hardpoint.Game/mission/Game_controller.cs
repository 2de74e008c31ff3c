using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Mission controller, reduced to the objective sequence, the countdown object and the score that the
/// objectives use. The full controller replaces this file.
/// </summary>
public sealed class Game_controller : Component
{
    public List<SceneObject> objectives = new();
    public int objective_no;
    public SceneObject? countdown;
    public Text? score_board;
    public int high_score;
    public int mission_no;
    public int iscompleted = 1;

    protected override void OnCreated()
    {
        countdown = FindObject("countdown_slider");
        countdown?.SetActive(false);
        score_board = FindObject("score_board")?.GetComponentInChildren<Text>();
        high_score = 0;
        if (score_board != null) score_board.Value = "0";
    }

    public void Exit()
    {
        if (objective_no >= objectives.Count) return;
        objectives[objective_no]?.SetActive(false);
        objective_no++;
        if (objective_no < objectives.Count) objectives[objective_no]?.SetActive(true);
        else Mission_finished();
    }

    public void Mission_finished()
    {
        Prefs.SetInt("MISSION" + mission_no, iscompleted);
        int best = Prefs.GetInt("LV_score" + mission_no);
        Prefs.SetInt("ShowScore", high_score);
        if (best < high_score) Prefs.SetInt("LV_score" + mission_no, high_score);
    }

    public void Increase_score(int score)
    {
        high_score += score;
        if (score_board != null) score_board.Value = high_score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

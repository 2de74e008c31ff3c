using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Mission controller; only the score and objective steps the enemies use so far.</summary>
public sealed class Game_controller : Component
{
    public int objective_no;
    public Text? score_board;
    public int high_score;

    public void Increase_score(int score)
    {
        high_score += score;
        if (score_board != null) score_board.Value = high_score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Exit() => objective_no++;
}

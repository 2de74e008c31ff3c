using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Shows the stored best score of mission <see cref="mission_no"/> (1..5) when it starts.</summary>
public sealed class Best_score : Component
{
    public int mission_no;
    public Text? text;
    public string prefix = "";

    protected override void OnStarted()
    {
        if (text != null) text.Value = prefix + Prefs.GetInt(Pref_keys.Score(mission_no)).ToString(CultureInfo.InvariantCulture);
    }
}

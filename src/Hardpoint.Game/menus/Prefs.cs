using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Locks every mission but the first again by writing 0 to "MISSION0" … "MISSION4". It runs only from a
/// confirmed reset control: run at every start of the menu it would undo the player's progress.
/// </summary>
public sealed class Prefs : Component
{
    public void Reset_progress()
    {
        for (int n = 0; n <= 4; n++) Engine.Prefs.SetInt(Pref_keys.Mission(n), 0);
    }
}

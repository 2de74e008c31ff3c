using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>A gameplay tip that changes every second of game time to one drawn at random.</summary>
public sealed class Tips : Component
{
    public static readonly string[] Texts =
    {
        "Zooming capability can be a game changer...",
        "Don't use your most powerful weapons on weak enemies...",
        "Follow your direction indicator...",
        "Dont forget to use shield...",
    };

    // The operations that show tip 1..4, scheduled by name.
    private static readonly string[] ChangeOperations = { nameof(Change_text1), nameof(Change_text2), nameof(Change_text3), nameof(Change_text4) };

    public Text? tips;
    /// <summary>The number (1..4) of the tip to show next.</summary>
    public float randomZ;

    protected override void OnStarted()
    {
        if (tips != null) tips.Value = " ";
        randomZ = Random.Range(1, 5);
        Schedule(ChangeOperations[(int)randomZ - 1], 1f);
    }

    public void Change_text1() => Change_text(1);
    public void Change_text2() => Change_text(2);
    public void Change_text3() => Change_text(3);
    public void Change_text4() => Change_text(4);

    private void Change_text(int n)
    {
        if (tips != null) tips.Value = Texts[n - 1];
        int r = Random.Range(1, 5);
        Schedule(ChangeOperations[r - 1], 1f);
    }
}

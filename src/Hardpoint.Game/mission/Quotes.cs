using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>One quote from the scene's list, chosen at random when it starts.</summary>
public sealed class Quotes : Component
{
    public Text? text;
    public List<string> quotes = new();
    public int Q_no;

    protected override void OnStarted()
    {
        if (quotes.Count == 0) return;
        Q_no = Random.Range(0, quotes.Count);
        if (text != null) text.Value = quotes[Q_no] ?? "";
    }
}

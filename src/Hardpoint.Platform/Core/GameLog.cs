namespace Hardpoint.Platform;

/// <summary>The one place the game's log lines go: standard output, with a copy kept for tests.</summary>
public sealed class GameLog
{
    private readonly List<string> _lines = new();
    private const int MaxKept = 2000;

    public TextWriter? Output { get; set; } = Console.Out;
    public bool ShowDebug { get; set; }

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        if (_lines.Count >= MaxKept) _lines.RemoveAt(0);
        _lines.Add(line);
        Output?.WriteLine(line);
    }

    /// <summary>Developer detail, shown only when asked for.</summary>
    public void Debug(string line)
    {
        if (ShowDebug) Output?.WriteLine("debug: " + line);
    }
}

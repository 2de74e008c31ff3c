namespace Hardpoint.Platform;

/// <summary>What one share request hands to the share sheet.</summary>
public sealed class ShareContent
{
    public List<string> Files { get; } = new();
    public string Subject { get; set; } = "";
    public string Text { get; set; } = "";
    public string Url { get; set; } = "";
}

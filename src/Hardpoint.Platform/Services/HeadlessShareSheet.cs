namespace Hardpoint.Platform;

/// <summary>A share sheet that shows nothing and ends at once with <see cref="Result"/> and <see cref="App"/>.</summary>
public sealed class HeadlessShareSheet : IShareSheet
{
    public ShareResult Result { get; set; } = ShareResult.NotShared;
    public string App { get; set; } = "";

    /// <summary>What the sheets were asked to share, oldest first.</summary>
    public List<ShareContent> Shown { get; } = new();

    public void Show(ShareContent content, Action<ShareResult, string> done)
    {
        Shown.Add(content);
        done(Result, App);
    }
}

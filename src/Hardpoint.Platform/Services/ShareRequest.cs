namespace Hardpoint.Platform;

/// <summary>
/// One share: files, subject, text and link, a result callback, then <see cref="Show"/>. The callback runs
/// inside the frame loop, once.
/// </summary>
public sealed class ShareRequest
{
    private readonly PlatformServices _services;
    private readonly ShareContent _content = new();
    private Action<ShareResult, string>? _callback;
    private bool _shown;

    public ShareRequest(PlatformServices services) { _services = services; }

    public ShareRequest AddFile(string path)
    {
        _content.Files.Add(path);
        return this;
    }

    public ShareRequest SetSubject(string subject)
    {
        _content.Subject = subject;
        return this;
    }

    public ShareRequest SetText(string text)
    {
        _content.Text = text;
        return this;
    }

    public ShareRequest SetUrl(string url)
    {
        _content.Url = url;
        return this;
    }

    public ShareRequest SetCallback(Action<ShareResult, string> callback)
    {
        _callback = callback;
        return this;
    }

    /// <summary>Opens the sheet; a request is shown once.</summary>
    public void Show()
    {
        if (_shown) return;
        _shown = true;
        var callback = _callback;
        var queue = _services.Queue;
        int reported = 0;
        _services.Share.Show(_content, (result, app) =>
        {
            if (Interlocked.Exchange(ref reported, 1) != 0) return;
            if (callback != null) queue.Post(() => callback(result, app ?? ""));
        });
    }
}

namespace Hardpoint.Platform;

/// <summary>The system's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet for <paramref name="content"/>; call <paramref name="done"/> once, from any
    /// thread, with the result and the name of the application the person chose ("" for none).</summary>
    void Show(ShareContent content, Action<ShareResult, string> done);
}

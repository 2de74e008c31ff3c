using System.Collections;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Shares a screenshot: at the end of the frame it captures the drawn screen as 24-bit RGB, writes it as
/// "shared img.png" into the user's temporary cache (replacing the last one) and opens the share sheet with
/// the picture, a subject, a text and the store link. The sheet's result is only logged.
/// </summary>
public sealed class Share : Component
{
    public const string File_name = "shared img.png";
    public const string Subject = "Subject goes here";
    public const string Message = "Checkout this epic game!";
    public const string Store_link = "https://hardpoint.example/store";

    /// <summary>Bound to the share buttons.</summary>
    public void Share_game() => StartRoutine(TakeScreenshotAndShare());

    private IEnumerator TakeScreenshotAndShare()
    {
        yield return Wait.EndOfFrame;

        int width = Math.Max(1, Engine.Screen.Width), height = Math.Max(1, Engine.Screen.Height);
        // Without a drawn frame (headless) the picture is a blank one of the screen's size.
        var image = Engine.Capture.CaptureRgb() ?? new RgbImage(width, height);
        var png = PngEncoder.Encode(image);
        if (!Engine.Services.Cache.TryWrite(File_name, png, out var path, out var error))
        {
            Engine.Log.Write("Could not save the screenshot to share: " + error);
            yield break;
        }

        new ShareRequest(Engine.Services)
            .AddFile(path)
            .SetSubject(Subject)
            .SetText(Message)
            .SetUrl(Store_link)
            .SetCallback(OnShareResult)
            .Show();
    }

    private void OnShareResult(ShareResult result, string app)
    {
        Engine.Log.Write("Share result: " + result + ", selected app: " + app);
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// The desktop's share sheet: a card with the picture that copies the image's path to the clipboard or opens
/// its folder in the file manager. The file manager is started as a fixed program with the folder as its one
/// argument, never through a shell.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Engine _engine;

    public DesktopShareSheet(Engine engine) { _engine = engine; }

    public Action<string> CopyText { get; set; } = static text => Raylib.SetClipboardText(text);
    public Func<string, bool> OpenFolder { get; set; } = OpenInFileManager;

    public ShareSheetCard? Showing { get; private set; }

    public CardKeys Keys { get; set; } = new();

    public void Show(ShareContent content, Action<ShareResult, string> done)
    {
        if (Showing != null && !Showing.IsClosed)
        {
            // One sheet at a time; a second request ends at once, unshared.
            done(ShareResult.NotShared, "");
            return;
        }
        Showing = ShareSheetCard.Show(_engine, content, CopyText, OpenFolder, (result, app) =>
        {
            Showing = null;
            done(result, app);
        }, Keys);
    }

    /// <summary>The desktop's opener for the platform, with the folder as its only argument.</summary>
    public static ProcessStartInfo OpenerFor(string folder)
    {
        string program = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open"
            : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(folder);
        return info;
    }

    private static bool OpenInFileManager(string folder)
    {
        try
        {
            using var p = Process.Start(OpenerFor(folder));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}

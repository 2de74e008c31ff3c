/*
 * Shows one image to share and turns the person's choice into a single result. Show copies the
 * content and callbacks onto the card and then opens it, which runs Build. The buttons and Esc
 * lead to CopyPath, OpenTheFolder or Cancel, and these end in Finish, which closes the card and
 * then calls Done. The picture is no interface control: DrawOver loads it as a texture on the
 * first draw and paints it over an empty box, and OnDestroyed frees it.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Platform;
using Raylib_cs;
using Color = Hardpoint.Platform.Color;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// The desktop's share sheet: the picture, "copy image path", "open folder" and "cancel". Each choice
/// closes the card and reports its result and the target's name through <see cref="Done"/>.
/// </summary>
public sealed class ShareSheetCard : ServiceCard
{
    public const string ClipboardTarget = "Clipboard";
    public const string FolderTarget = "File manager";

    private SceneObject? _picture;
    private Texture2D _texture;
    /// <summary>
    /// Set before the one load attempt, so a missing or unreadable image is not looked for again on
    /// every draw.
    /// </summary>
    private bool _textureTried;

    public string ImagePath { get; private set; } = "";
    public string Message { get; private set; } = "";
    public Action<ShareResult, string>? Done { get; set; }
    /// <summary>Puts text on the clipboard.</summary>
    public Action<string>? CopyText { get; set; }
    /// <summary>Opens a folder in the desktop's file manager; false when it could not be started.</summary>
    public Func<string, bool>? OpenFolder { get; set; }

    public static ShareSheetCard Show(Engine engine, ShareContent content, Action<string> copyText, Func<string, bool> openFolder, Action<ShareResult, string> done, CardKeys? keys = null)
    {
        var root = CardParts.Screen(engine, "share_sheet", new Color(0f, 0f, 0f, 0.6f));
        var card = root.AddComponent<ShareSheetCard>();
        // Only the first file is shown and shared; without files the path stays empty and no
        // picture is drawn.
        card.ImagePath = content.Files.Count > 0 ? content.Files[0] : "";
        // Trim drops the joining space when the text or the address is empty.
        card.Message = (content.Text + " " + content.Url).Trim();
        card.CopyText = copyText;
        card.OpenFolder = openFolder;
        card.Done = done;
        card.Keys = keys ?? new CardKeys();
        // Open runs Build, which reads ImagePath and Message, so the properties must be set before
        // this call.
        card.Open();
        return card;
    }

    protected override void Build()
    {
        var white = new Color(0.93f, 0.94f, 0.96f, 1f);
        CardParts.Shape(Object, "panel", new Vector2(0, 0), new Vector2(760, 600), ImageShape.RoundedRectangle, new Color(0.1f, 0.11f, 0.14f, 0.98f));
        CardParts.Label(Object, "title", new Vector2(0, 262), new Vector2(700, 44), "SHARE", 34, new Color(0.95f, 0.75f, 0.2f, 1f), bold: true);
        var frame = CardParts.Shape(Object, "frame", new Vector2(0, 80), new Vector2(488, 278), ImageShape.Rectangle, new Color(0f, 0f, 0f, 1f));
        // An empty box that only marks where DrawOver paints. At 480 by 270 inside the 488 by 278
        // frame it leaves a border of 4 units on each side.
        _picture = CardParts.Box(Object, "picture", new Vector2(0, 80), new Vector2(480, 270));
        _ = frame;
        CardParts.Label(Object, "message", new Vector2(0, -80), new Vector2(700, 30), Message, 20, white);
        var path = CardParts.Label(Object, "path", new Vector2(0, -112), new Vector2(700, 26), ImagePath, 16, new Color(0.7f, 0.72f, 0.76f, 1f));
        path.Wrap = false;
        var grey = new Color(0.22f, 0.25f, 0.3f, 0.98f);
        // The order of these calls is the order in which the keys move through the buttons; the
        // highlight starts on this one.
        AddKeyButton(CardParts.Button(Object, "copy_path", new Vector2(-245, -200), new Vector2(230, 60), "COPY IMAGE PATH", grey, CopyPath));
        AddKeyButton(CardParts.Button(Object, "open_folder", new Vector2(0, -200), new Vector2(230, 60), "OPEN FOLDER", grey, OpenTheFolder));
        AddKeyButton(CardParts.Button(Object, "cancel", new Vector2(245, -200), new Vector2(230, 60), "CANCEL", new Color(0.45f, 0.2f, 0.2f, 0.98f), Cancel), wayOut: true);
        foreach (var b in Buttons) b.Object.GetComponent<Text>()!.FontSize = 20f;
    }

    protected override void Escape() => Cancel();

    private void CopyPath()
    {
        if (IsClosed) return;
        CopyText?.Invoke(ImagePath);
        Finish(ShareResult.Shared, ClipboardTarget);
    }

    private void OpenTheFolder()
    {
        if (IsClosed) return;
        // For "/pics/shot.png" this gives "/pics". A null folder counts as not opened, just like
        // an opener that returns false: the failure is logged, and the card still closes with
        // NotShared.
        var dir = Path.GetDirectoryName(ImagePath);
        bool opened = dir != null && OpenFolder != null && OpenFolder(dir);
        if (!opened) Engine.Log.Write("Could not open the folder of " + ImagePath);
        Finish(opened ? ShareResult.Shared : ShareResult.NotShared, opened ? FolderTarget : "");
    }

    private void Cancel()
    {
        if (IsClosed) return;
        Finish(ShareResult.NotShared, "");
    }

    private void Finish(ShareResult result, string target)
    {
        // Closing comes first, so IsClosed is already true when Done runs and a further press
        // cannot report a second result.
        Close();
        Done?.Invoke(result, target);
    }

    public override void DrawOver(Overlay overlay)
    {
        // A closed card's object lives until the end of the frame, so a draw can still reach it.
        if (_picture == null || IsClosed) return;
        if (!_textureTried)
        {
            _textureTried = true;
            // A failed or skipped load leaves the texture's Id at 0, which the checks here and in
            // OnDestroyed read as no texture.
            if (File.Exists(ImagePath)) _texture = Raylib.LoadTexture(ImagePath);
        }
        if (_texture.Id == 0) return;
        var r = _picture.GetComponent<UiRect>()!.ScreenRect;
        overlay.Picture(_texture, r.X, r.Y, r.Width, r.Height);
    }

    protected override void OnDestroyed()
    {
        // The base call takes the card out of the engine's count if it was destroyed without being
        // closed.
        base.OnDestroyed();
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}

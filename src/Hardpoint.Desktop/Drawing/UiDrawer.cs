/*
 * Walks the canvases' object trees once per frame and turns their components into overlay shapes
 * and text. Draw stores the camera's heading first, because triangles deep in the tree read it,
 * then DrawTree recurses and hands each enabled rectangle to DrawControls, which picks a routine
 * by component type. Screen coordinates have y growing upwards. Text goes through Layout, which
 * leaves its line ranges in two shared arrays that the next Layout call overwrites, so they must
 * be used straight away.
 */
using System.Numerics;
using Hardpoint.Desktop.Devices;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Draws the interface controls of every active canvas on top of the 3D frame: canvases by sort order,
/// each one's active rectangles in hierarchy order (parents under children, earlier siblings under later
/// ones), matching the order pointers are hit-tested in.
/// </summary>
public sealed class UiDrawer
{
    /// <summary>
    /// Limits one text to 48 lines; what comes after them is not drawn.
    /// </summary>
    private const int MaxLines = 48;

    private readonly Engine _engine;
    private readonly Overlay _overlay;
    /// <summary>
    /// Reused between frames to avoid allocating, and emptied after drawing so that it does not
    /// keep canvases alive.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Filled by Emit. Only entries below the count returned by the latest Layout are valid; later
    /// ones may be left from a longer text.
    /// </summary>
    private readonly int[] _lineStart = new int[MaxLines];
    private readonly int[] _lineLength = new int[MaxLines];
    private float _cameraYaw;

    public UiDrawer(Engine engine, Overlay overlay)
    {
        _engine = engine;
        _overlay = overlay;
    }

    /// <summary>Controls drawn in the last frame (for the benchmark and tests).</summary>
    public int ControlsDrawn { get; private set; }

    public void Draw()
    {
        ControlsDrawn = 0;
        var cam = _engine.Cameras.Main;
        // Without a main camera the heading is 0, so turned triangles point by their own world
        // heading.
        _cameraYaw = cam != null ? Yaw(cam.Transform.Forward) : 0f;
        _engine.Ui.GetCanvasesInDrawOrder(_canvases);
        for (int i = 0; i < _canvases.Count; i++) DrawTree(_canvases[i].Object);
        _canvases.Clear();
    }

    /// <summary>
    /// An inactive object hides its whole subtree, but one with a missing or disabled UiRect only
    /// draws nothing itself: its children are still visited.
    /// </summary>
    private void DrawTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var rect = o.GetComponent<UiRect>();
        bool clipped = false;
        if (rect != null && rect.Enabled)
        {
            DrawControls(o, rect);
            var scroll = o.GetComponent<ScrollView>();
            if (scroll != null && scroll.IsActiveAndEnabled)
            {
                var r = rect.ScreenRect;
                // Clipping starts after the view's own controls are drawn, so it limits only the
                // children. The flag makes sure that EndClip is called exactly when BeginClip was.
                _overlay.BeginClip(r.X, r.Y, r.Width, r.Height);
                clipped = true;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) DrawTree(o.GetChild(i));
        if (clipped) _overlay.EndClip();
    }

    private void DrawControls(SceneObject o, UiRect rect)
    {
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Converts interface units to pixels for font sizes, corners and line widths. The absolute
        // value keeps these sizes positive when the object is mirrored by a negative scale.
        float unit = rect.PixelsPerUnit.Y * MathF.Abs(o.Transform.LocalScale.Y);
        var comps = o.Components;
        // Held back until the loop ends; with several enabled Text components, only the last is
        // drawn.
        Text? text = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image image:
                    DrawImage(o, image, r, unit);
                    break;
                case Slider slider:
                    DrawSlider(slider, r);
                    break;
                case Joystick stick:
                    DrawJoystick(o, stick, r);
                    break;
                case Text t:
                    text = t;
                    break;
            }
        }
        // Text goes over the control's own shapes.
        if (text != null) DrawText(text, r, unit);
    }

    private void DrawImage(SceneObject o, Image image, PixelRect r, float unit)
    {
        var color = image.Color;
        var button = o.GetComponent<Button>();
        bool disabled = button != null && button.Enabled && !button.Interactable;
        // An enabled button decides by its own state. Otherwise an object with PointerActions
        // looks pressed while a pointer holds it.
        bool pressed = button != null && button.Enabled ? button.IsPressed : o.GetComponent<PointerActions>() != null && HeldByAPointer(o);
        {
            if (disabled) color = new Platform.Color(color.R, color.G, color.B, color.A * 0.4f);
            else if (pressed) color = new Platform.Color(MathF.Min(1f, color.R * 1.4f + 0.15f), MathF.Min(1f, color.G * 1.4f + 0.15f), MathF.Min(1f, color.B * 1.4f + 0.15f), MathF.Min(1f, color.A + 0.15f));
        }
        // Tested after the tint: a fully transparent image gains 0.15 alpha while pressed and so
        // becomes visible, whereas dimming can push a faint one below the limit.
        if (color.A <= 0.004f) return;
        // A fill of NaN or infinity counts as full; NaN would otherwise pass through Clamp and the
        // zero test into the drawing calls.
        float fill = Math.Clamp(float.IsFinite(image.Fill) ? image.Fill : 1f, 0f, 1f);
        if (fill <= 0f) return;
        var rc = SceneDrawer.ToRaylib(color);
        float thickness = MathF.Max(1f, image.Thickness * unit);
        var centre = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        ControlsDrawn++;
        // Fill shortens the rectangle, rounded rectangle and frame from the right and turns the
        // circle into a sector, 0.25 giving 90 degrees. Ring, triangle and cross ignore it once it
        // is above zero.
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                _overlay.FillRect(r.X, r.Y, r.Width * fill, r.Height, rc);
                break;
            case ImageShape.RoundedRectangle:
                _overlay.FillRoundedRect(r.X, r.Y, r.Width * fill, r.Height, MathF.Min(10f * unit, radius), rc);
                break;
            case ImageShape.Circle:
                if (fill >= 1f) _overlay.FillCircle(centre.X, centre.Y, radius, rc);
                else _overlay.FillCircleSector(centre.X, centre.Y, radius, 0f, 360f * fill, rc);
                break;
            case ImageShape.Ring:
                _overlay.OutlineCircle(centre.X, centre.Y, radius, MathF.Min(thickness, radius), rc);
                break;
            case ImageShape.Triangle:
                DrawTriangle(o, r, rc);
                break;
            case ImageShape.Cross:
                _overlay.FillRect(r.X, centre.Y - thickness * 0.5f, r.Width, thickness, rc);
                // The upright is drawn in two pieces that leave out the crossing, so a translucent
                // colour is not blended twice there. With height 40 and thickness 8, each piece is
                // 16 high.
                _overlay.FillRect(centre.X - thickness * 0.5f, r.Y, thickness, (r.Height - thickness) * 0.5f, rc);
                _overlay.FillRect(centre.X - thickness * 0.5f, centre.Y + thickness * 0.5f, thickness, (r.Height - thickness) * 0.5f, rc);
                break;
            case ImageShape.Frame:
                _overlay.OutlineRect(r.X, r.Y, r.Width * fill, r.Height, MathF.Min(thickness, radius), rc);
                break;
        }
    }

    // An arrow pointing up; a turned object (the navigation arrow) points by its heading relative to the camera's.
    private void DrawTriangle(SceneObject o, PixelRect r, RColor color)
    {
        var c = r.Center;
        var apex = new Vector2(0f, r.Height * 0.5f);
        var left = new Vector2(-r.Width * 0.5f, -r.Height * 0.5f);
        var right = new Vector2(r.Width * 0.5f, -r.Height * 0.5f);
        var q = o.Transform.Rotation;
        // W near 1 or -1 means no rotation, since both signs describe the same turn; such a
        // triangle keeps pointing up whatever the camera does.
        if (MathF.Abs(q.W) < 0.99999f)
        {
            // With the camera facing +Z and the object facing +X the angle is 90 degrees, which
            // moves the tip from straight up to the right.
            float angle = Yaw(o.Transform.Forward) - _cameraYaw;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            apex = Clockwise(apex, cos, sin);
            left = Clockwise(left, cos, sin);
            right = Clockwise(right, cos, sin);
        }
        _overlay.FillTriangle(c + apex, c + left, c + right, color);
    }

    // Pointers pressed on this object: the mouse and the desktop controls' own (negative), and the fingers.
    private bool HeldByAPointer(SceneObject o)
    {
        var ui = _engine.Ui;
        if (ui.HeldPointerCount == 0) return false;
        for (int id = DesktopControls.ClickPointer; id <= -1; id++)
            if (ui.PressedObject(id) == o) return true;
        var touches = _engine.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (ui.PressedObject(touches[i].FingerId) == o) return true;
        return false;
    }

    private static Vector2 Clockwise(Vector2 v, float cos, float sin) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);

    /// <summary>
    /// Heading in radians around the vertical axis: 0 towards +Z, positive towards +X.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    private void DrawSlider(Slider slider, PixelRect r)
    {
        ControlsDrawn++;
        var bg = SceneDrawer.ToRaylib(slider.BackgroundColor);
        _overlay.FillRect(r.X, r.Y, r.Width, r.Height, bg);
        float t = Math.Clamp(slider.Normalized, 0f, 1f);
        if (t > 0f)
        {
            // Leaves a margin around the fill unless the bar is too low for it. A 100 by 20 slider
            // at one half gets a fill 48 wide and 16 high.
            float inset = r.Height >= 10f ? 2f : 0f;
            _overlay.FillRect(r.X + inset, r.Y + inset, (r.Width - 2f * inset) * t, r.Height - 2f * inset, SceneDrawer.ToRaylib(slider.FillColor));
        }
        _overlay.OutlineRect(r.X, r.Y, r.Width, r.Height, 1f, new RColor(0, 0, 0, 150));
    }

    private void DrawJoystick(SceneObject o, Joystick stick, PixelRect r)
    {
        ControlsDrawn++;
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        // The base is the stick's own image when it has one; a ring marks its reach either way.
        if (o.GetComponent<Image>() == null) _overlay.FillCircle(c.X, c.Y, radius, new RColor(255, 255, 255, 40));
        _overlay.OutlineCircle(c.X, c.Y, radius, 2f, new RColor(255, 255, 255, 110));
        var h = stick.HandleScreenPosition;
        float hr = radius * 0.36f;
        // The handle also brightens when the stick has a direction without being held.
        int a = stick.IsHeld || stick.Direction != Vector2.Zero ? 210 : 150;
        _overlay.FillCircle(h.X, h.Y, hr, new RColor(235, 240, 245, a));
        _overlay.OutlineCircle(h.X, h.Y, hr, 2f, new RColor(40, 45, 55, 200));
    }

    private void DrawText(Text text, PixelRect r, float unit)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value) || text.Color.A <= 0.004f) return;
        ControlsDrawn++;
        float size = MathF.Max(6f, text.FontSize * unit);
        float lineHeight = size * 1.15f;
        int lines = Layout(value, size, text.Wrap ? r.Width : float.PositiveInfinity);
        // The gap after the last line is not counted, so centred text sits evenly: three lines of
        // size 20 are 3 × 23 - 3 = 66 high.
        float block = lines * lineHeight - (lineHeight - size);
        float top = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y + block,
            _ => r.Y + (r.Height + block) * 0.5f,
        };
        var color = SceneDrawer.ToRaylib(text.Color);
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        float shadowOffset = MathF.Max(1f, size * 0.05f);
        // Bold is imitated by a second copy shifted right. The shift is added to the measured
        // width so that right-aligned text stays inside its box.
        float bold = text.Bold ? MathF.Max(1f, size * 0.035f) : 0f;
        for (int k = 0; k < lines; k++)
        {
            var line = value.AsSpan(_lineStart[k], _lineLength[k]);
            float w = _overlay.MeasureText(line, size).X + bold;
            float x = text.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            // Lower edge of the line. In a box 100 high, the centred block of 66 has its top at
            // 83, giving 63, 40 and 17 above the box's bottom.
            float y = top - size - k * lineHeight;
            _overlay.Text(line, x + shadowOffset, y - shadowOffset, size, shadow);
            if (bold > 0f) _overlay.Text(line, x + bold, y, size, color);
            _overlay.Text(line, x, y, size, color);
        }
    }

    /// <summary>Splits <paramref name="s"/> into lines at line breaks and, to fit <paramref name="width"/>, at spaces.</summary>
    internal int Layout(string s, float size, float width)
    {
        int lines = 0;
        int p = 0;
        // The test includes the end of the string, so an empty string gives one empty line and
        // "a\n" gives two.
        while (p <= s.Length && lines < MaxLines)
        {
            int end = s.IndexOf('\n', p);
            if (end < 0) end = s.Length;
            int paraEnd = end > p && s[end - 1] == '\r' ? end - 1 : end;
            lines = WrapParagraph(s, p, paraEnd, size, width, lines);
            p = end + 1;
        }
        return lines;
    }

    private int WrapParagraph(string s, int start, int end, float size, float width, int lines)
    {
        // An empty paragraph still emits a line, which keeps blank lines in the text; one that
        // fits whole skips the word loop.
        if (float.IsPositiveInfinity(width) || start >= end || _overlay.MeasureText(s.AsSpan(start, end - start), size).X <= width)
            return Emit(start, end, lines);
        // Greedy wrap: fit is the last break at which the line still fitted, or -1 if there is
        // none yet. With room for six equal characters, "aa bbb cc" fits up to "aa bbb", overflows
        // at the end, and leaves "cc" for the next line.
        int lineStart = start, fit = -1;
        for (int j = start; j <= end && lines < MaxLines; j++)
        {
            if (j < end && s[j] != ' ') continue;
            float w = _overlay.MeasureText(s.AsSpan(lineStart, j - lineStart), size).X;
            if (w <= width || fit < 0)
            {
                fit = j;
                if (w > width)
                {
                    // One word wider than the box: it gets a line of its own.
                    lines = Emit(lineStart, j, lines);
                    lineStart = j + 1;
                    fit = -1;
                }
                continue;
            }
            lines = Emit(lineStart, fit, lines);
            lineStart = fit + 1;
            fit = -1;
            // Steps back so that the loop's increment lands on the new line's start and measures
            // the overflowing word again.
            j = lineStart - 1;
        }
        // The loop only emits on overflow, so a last line that fitted is still pending here. After
        // an overlong last word, lineStart is past the end and nothing is added.
        if (lineStart < end && lines < MaxLines) lines = Emit(lineStart, end, lines);
        return lines;
    }

    /// <summary>
    /// Stores one line and returns the new count, which callers must carry on; when the arrays are
    /// full the count comes back unchanged.
    /// </summary>
    private int Emit(int start, int end, int lines)
    {
        if (lines >= MaxLines) return lines;
        _lineStart[lines] = start;
        _lineLength[lines] = Math.Max(0, end - start);
        return lines + 1;
    }

    /// <summary>Start and length of a line from the last <see cref="Layout"/>.</summary>
    internal (int Start, int Length) Line(int index) => (_lineStart[index], _lineLength[index]);
}

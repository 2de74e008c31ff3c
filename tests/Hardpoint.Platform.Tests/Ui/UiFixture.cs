/*
 * Gives the UI tests an engine with a small screen, shortcuts for building canvases and controls,
 * and components that record what reaches them. A test builds its objects through UiFixture,
 * changes the input, lets a frame run, then reads the control or the recorded strings. The mouse
 * and touch helpers change the input and run one frame in the same call.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Ui;

/// <summary>Counts the pointer events its object receives.</summary>
public sealed class PointerLog : Component
{
    public readonly List<string> Events = new();
    protected internal override void OnPointerDown(PointerEvent e) => Events.Add($"down {e.PointerId} {e.Position.X},{e.Position.Y}");
    protected internal override void OnPointerUp(PointerEvent e) => Events.Add($"up {e.PointerId} {e.Position.X},{e.Position.Y}" + (e.Cancelled ? " cancel" : ""));
}

/// <summary>Operations for scene-bound actions to call.</summary>
public sealed class ActionTarget : Component
{
    /// <summary>
    /// Entries keep call order and name the parameter type, so a test can tell which operation ran,
    /// with what value and how often.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("ping");
    public void Count(int n) => Calls.Add("int " + n);
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so tests can
    /// compare exact text.
    /// </summary>
    public void Level(float f) => Calls.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Say(string s) => Calls.Add("string " + s);
    public void Flag(bool b) => Calls.Add("bool " + b);
}

/// <summary>A 1000x500 screen with a constant-pixel canvas unless told otherwise; controls built in code.</summary>
public sealed class UiFixture
{
    public readonly Engine Engine;

    public UiFixture(int width = 1000, int height = 500)
    {
        Engine = new Engine(new EngineOptions { LogOutput = null, ScreenWidth = width, ScreenHeight = height });
    }

    public InputState Input => Engine.Input;

    public Canvas Canvas(string name = "canvas", int sortOrder = 0, CanvasScaling scaling = CanvasScaling.ConstantPixelSize)
    {
        var o = Engine.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Scaling = scaling;
        return c;
    }

    /// <summary>A rectangle anchored at its parent's bottom-left corner, pivot bottom-left.</summary>
    public UiRect Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Engine.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        // With both anchors and the pivot at zero, AnchoredPosition is the offset from the
        // parent's corner and SizeDelta is the size itself.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    /// <summary>
    /// Rect runs first, so the control is added to an object that already has its UiRect with
    /// position and size set.
    /// </summary>
    public T Control<T>(SceneObject parent, string name, float x, float y, float w, float h) where T : Component, new()
        => Rect(parent, name, x, y, w, h).Object.AddComponent<T>();

    public void Frame(float dt = 1 / 60f) => Engine.RunFrame(dt);

    /// <summary>
    /// The input must be set before the frame that is to process it. The release below also moves
    /// the pointer to the point given, so a drag should end with its last position.
    /// </summary>
    public void MouseDown(float x, float y) { Input.SetMouse(new Vector2(x, y), true); Frame(); }
    public void MouseUp(float x, float y) { Input.SetMouse(new Vector2(x, y), false); Frame(); }
    public void TouchDown(int finger, float x, float y) { Input.SetTouch(finger, new Vector2(x, y)); Frame(); }
    public void TouchUp(int finger) { Input.RemoveTouch(finger); Frame(); }
}

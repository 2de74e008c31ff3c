using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.EndToEnd;

/// <summary>
/// Plays a mission the way a player does: the stick through its key axes, the look drag and the HUD
/// buttons through the mouse. Every frame it runs goes through <see cref="Step"/>, so a test can record it.
/// </summary>
internal sealed class Pilot
{
    /// <summary>Degrees of turn per pixel of drag with the stored sensitivity of 2.</summary>
    public const float DegreesPerPixel = 0.2f;
    private const float MaxPixelsPerFrame = 12f;

    private readonly Action? _afterFrame;
    private Vector2 _mouse;

    public Pilot(TestWorld world, Action? afterFrame = null)
    {
        World = world;
        _afterFrame = afterFrame;
        Mech = world.Engine.FindWithTag("Player") ?? throw new InvalidOperationException("no player mech");
        Mc = Mech.GetComponent<Mech_Controller>()!;
        Stick = Mech.GetComponentInChildren<Joystick>()!;
        Mount = Find("mount").Transform;
        AimOrigin = Find("aim_origin").Transform;
        _mouse = new Vector2(10f, world.Engine.Screen.Height - 10f);
    }

    public TestWorld World { get; }
    public Engine Engine => World.Engine;
    public SceneObject Mech { get; }
    public Mech_Controller Mc { get; }
    public Joystick Stick { get; }
    public Transform Mount { get; }
    public Transform AimOrigin { get; }
    public int FrameCount { get; private set; }

    /// <summary>The player mech's own object of that name (the HUD and the mount live under it).</summary>
    public SceneObject Find(string name)
    {
        var stack = new Stack<Transform>();
        stack.Push(Mech.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.Object.Name == name) return t.Object;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        throw new InvalidOperationException($"the mech has no '{name}'");
    }

    public Vector2 CenterOf(string control) => Find(control).GetComponent<UiRect>()!.ScreenRect.Center;

    public void Step()
    {
        World.Engine.RunFrame(TestWorld.Step);
        FrameCount++;
        _afterFrame?.Invoke();
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    public void Seconds(float s) => Steps((int)MathF.Ceiling(s / TestWorld.Step - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool Until(Func<bool> done, float maxSeconds)
    {
        int limit = (int)(maxSeconds / TestWorld.Step);
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void Mouse(Vector2 at, bool down)
    {
        _mouse = at;
        Engine.Input.SetMouse(at, primary: down);
    }

    /// <summary>A press and release on a HUD control.</summary>
    public void Tap(string control)
    {
        var at = CenterOf(control);
        Mouse(at, true);
        Step();
        Mouse(at, false);
        Step();
    }

    public void PressLookField()
    {
        Mouse(CenterOf("look_field"), true);
        Step();
    }

    public void Release()
    {
        Mouse(_mouse, false);
        Step();
    }

    /// <summary>Horizontal and vertical angles (degrees, yaw toward +x, pitch downward) from the mount's aim to the point.</summary>
    public (float Yaw, float Pitch) AimError(Vector3 point)
    {
        var f = Mount.Forward;
        var d = point - AimOrigin.Position;
        float yaw = Wrap(Yaw(d) - Yaw(f));
        float pitch = Pitch(d) - Pitch(f);
        return (yaw, pitch);
    }

    /// <summary>
    /// One frame of a held look drag toward the point: the pointer moves by the pixels that close the aim error,
    /// a few pixels a frame as a thumb does. The pointer must already be pressed on the look field.
    /// </summary>
    public void DragToward(Vector3 point, bool pitch)
    {
        var (yaw, down) = AimError(point);
        // Half the error a frame: the turn shows a frame after the pointer moves, and a full step would overshoot.
        float dx = Math.Clamp(0.5f * yaw / DegreesPerPixel, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        // Dragging up raises the aim.
        float dy = pitch ? Math.Clamp(-0.5f * down / DegreesPerPixel, -MaxPixelsPerFrame, MaxPixelsPerFrame) : 0f;
        Mouse(_mouse + new Vector2(dx, dy), true);
        Step();
    }

    /// <summary>Presses the look field and drags until the mount points at the point within the tolerance.</summary>
    public bool AimAt(Vector3 point, float toleranceDegrees, float maxSeconds = 4f)
    {
        PressLookField();
        int limit = (int)(maxSeconds / TestWorld.Step);
        bool on = false;
        for (int i = 0; i < limit && !on; i++)
        {
            DragToward(point, pitch: true);
            var (yaw, down) = AimError(point);
            on = MathF.Abs(yaw) < toleranceDegrees && MathF.Abs(down) < toleranceDegrees;
        }
        // Hold still one frame so the last drag has settled, then lift the finger.
        Mouse(_mouse, true);
        Step();
        Release();
        return on;
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);

    private static float Pitch(Vector3 v) => MathF.Atan2(-v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * (180f / MathF.PI);

    private static float Wrap(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}

using System.Numerics;
using Hardpoint.Game.Pilot;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.EndToEnd;

/// <summary>
/// Plays a mission the way a player does: the stick through its key axes, the look drag and the HUD
/// buttons through the mouse. It finds the controls through the autopilot's <see cref="HudReader"/> and aims
/// with the same <see cref="Bearings"/>. Every frame it runs goes through <see cref="Step"/>, so a test can record it.
/// </summary>
internal sealed class Pilot
{
    private const float MaxPixelsPerFrame = 12f;

    private readonly Action? _afterFrame;
    private Vector2 _mouse;

    public Pilot(TestWorld world, Action? afterFrame = null)
    {
        World = world;
        _afterFrame = afterFrame;
        Mech = world.Engine.FindWithTag("Player") ?? throw new InvalidOperationException("no player mech");
        Mc = Mech.GetComponent<Mech_Controller>()!;
        Hud = new HudReader(world.Engine);
        if (!Hud.Find()) throw new InvalidOperationException("no HUD");
        Stick = Hud.StickControl ?? throw new InvalidOperationException("the HUD has no stick");
        Mount = Find("mount").Transform;
        AimOrigin = Find("aim_origin").Transform;
        _mouse = new Vector2(10f, world.Engine.Screen.Height - 10f);
    }

    public TestWorld World { get; }
    public Engine Engine => World.Engine;
    public SceneObject Mech { get; }
    public Mech_Controller Mc { get; }
    public HudReader Hud { get; }
    public Joystick Stick { get; }
    public Transform Mount { get; }
    public Transform AimOrigin { get; }
    public int FrameCount { get; private set; }

    /// <summary>The player mech's own object of that name (the HUD and the mount live under it).</summary>
    public SceneObject Find(string name) =>
        HudReader.Named(Mech.Transform, name) ?? throw new InvalidOperationException($"the mech has no '{name}'");

    public static Vector2 CenterOf(UiRect? control) =>
        (control ?? throw new InvalidOperationException("the HUD has no such control")).ScreenRect.Center;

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
    public void Tap(UiRect? control)
    {
        var at = CenterOf(control);
        Mouse(at, true);
        Step();
        Mouse(at, false);
        Step();
    }

    public void PressLookField()
    {
        Mouse(CenterOf(Hud.LookField), true);
        Step();
    }

    public void Release()
    {
        Mouse(_mouse, false);
        Step();
    }

    /// <summary>Horizontal and vertical angles (degrees, yaw toward +x, pitch downward) from the mount's aim to the point.</summary>
    public (float Yaw, float Pitch) AimError(Vector3 point) => Bearings.AimError(Mount.Forward, AimOrigin.Position, point);

    /// <summary>
    /// One frame of a held look drag toward the point: the pointer moves by the pixels that close the aim error,
    /// a few pixels a frame as a thumb does. The pointer must already be pressed on the look field.
    /// </summary>
    public void DragToward(Vector3 point, bool pitch)
    {
        var (yaw, down) = AimError(point);
        // Half the error a frame: the turn shows a frame after the pointer moves, and a full step would overshoot.
        float degreesPerPixel = Hud.DegreesPerPixel;
        float dx = Math.Clamp(0.5f * yaw / degreesPerPixel, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        // Dragging up raises the aim.
        float dy = pitch ? Math.Clamp(-0.5f * down / degreesPerPixel, -MaxPixelsPerFrame, MaxPixelsPerFrame) : 0f;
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
}

/*
 * Pins down the order of the steps within one engine frame. Probe adds a line to the log from each
 * hook, with a number for its step, and shares its object with a canvas so that pointer events
 * reach it. The first RunFrame passes through every hook but the destroy, and the second shows
 * that a destroy waits until after the frame hooks and comes before drawing.
 */
using System.Collections;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public class FrameOrderTests
{
    private sealed class Probe : Component
    {
        public List<string> Log = null!;
        protected internal override void OnPointerDown(PointerEvent e) => Log.Add("1 pointer");
        protected internal override void OnPhysicsStep() => Log.Add("2 physics");
        protected internal override void OnStarted() => Log.Add("3 start");
        protected internal override void OnFrame() => Log.Add("3 frame");
        protected internal override void OnDestroyed() => Log.Add("5 destroyed");
        public void Delayed() => Log.Add("4 delayed");
        public IEnumerator Routine()
        {
            // Carries the routine over into the frame, so that the next line is logged by the
            // engine's routine step.
            yield return null;
            Log.Add("4 routine");
            yield return Wait.EndOfFrame;
            Log.Add("6 end of frame");
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var e = new Engine(new EngineOptions { LogOutput = null, ScreenWidth = 200, ScreenHeight = 200 });
        var log = new List<string>();
        var canvas = e.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var rect = canvas.AddComponent<UiRect>();
        // Anchors from 0 to 1 without extra size stretch the rectangle over the screen, so the
        // pointer at (100, 100) hits it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var probe = canvas.AddComponent<Probe>();
        probe.Log = log;
        probe.Schedule(nameof(Probe.Delayed), 0f);
        probe.StartRoutine(probe.Routine());
        e.Draw = () => log.Add("6 draw");
        e.Input.SetMouse(new Vector2(100, 100), primary: true);
        // The first frame's physics hook runs once its step is due: 0.02 s of game time.
        e.RunFrame(0.02f);
        e.Destroy(canvas);
        Assert.Equal(new[] { "1 pointer", "2 physics", "3 start", "3 frame", "4 delayed", "4 routine", "6 draw", "6 end of frame" }, log);
        log.Clear();
        e.RunFrame(0.001f);
        // 0.001 s is too short for a physics step, and start, timer and routine are already done.
        Assert.Equal(new[] { "3 frame", "5 destroyed", "6 draw" }, log);
    }
}

using Hardpoint.Desktop.Devices;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Services;
using Hardpoint.Desktop.Tests.Devices;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>
/// The window's own work in a frame (menu focus, desktop controls, controls panel, interface drawing, the
/// controls panel and mouse-look badge, the service cards, the focus frame, the toast, the present) allocates
/// nothing once warmed up, in every state a player sees, with keys being pressed: the main menu, a mission's
/// HUD, the pause panel, the controls page, the rating card and the supply drop.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStageAllocationTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Engine Engine;
        public readonly FakeDevices Devices;
        public readonly DesktopControls Controls;
        public readonly MenuFocus Focus;
        public readonly DesktopServices Services;
        private readonly GameWindow _window;
        private readonly Renderer _renderer;
        private readonly ControlsPanel _panel;
        private readonly string _dir;
        private long _bytes;
        private readonly List<Key> _taps = new();

        public Rig()
        {
            _dir = Directory.CreateTempSubdirectory("hp-stage-alloc-").FullName;
            var options = GameSetup.Options(_dir, 3);
            options.LogOutput = null;
            Engine = GameSetup.CreateEngine(options);
            Control_bindings.Set_mouse_look(Engine.Prefs, true);
            Assert.True(GameWindow.TryOpen(new WindowOptions { Width = 1280, Height = 720, Resizable = false }, out var window, out var error), error);
            _window = window!;
            _renderer = new Renderer(_window);
            var scene = new SceneDrawer(Engine, _renderer);
            var ui = new UiDrawer(Engine, _renderer.Overlay);
            Devices = new FakeDevices(Engine);
            Controls = new DesktopControls(Engine, Devices);
            _panel = new ControlsPanel(Engine, Controls, Devices);
            Focus = new MenuFocus(Engine);
            var toast = new Toast();
            Services = DesktopServices.Install(Engine, _dir, null);
            Services.Keys.Own = false;
            Services.Keys.HostFocus = () => Focus.Visible ? Focus.Focused : null;
            var clock = Engine.Clock;
            Engine.Draw = () =>
            {
                Engine.Screen.Width = _window.Width;
                Engine.Screen.Height = _window.Height;
                // The 3D scene is drawn but not counted here: its buffers are the renderer's own.
                scene.Draw();
                long before = GC.GetAllocatedBytesForCurrentThread();
                ui.Draw();
                _panel.Draw(_renderer.Overlay);
                Services.Draw(_renderer.Overlay);
                Focus.Draw(_renderer.Overlay);
                toast.Draw(_renderer.Overlay, _window.Width, _window.Height, clock.Now);
                if (!CountEngine) _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            };
            toast.Show("Screenshot saved", clock.Now + 1e6);
        }

        /// <summary>Counts the engine's whole frame too (the game's components, the cards' own frames), not only
        /// the window's stages: for states where the game stands still (the menu, paused panels).</summary>
        public bool CountEngine { get; set; }

        /// <summary>Taps these keys in turn, one every tenth frame, while the frames run.</summary>
        public void Tapping(params Key[] keys)
        {
            _taps.Clear();
            _taps.AddRange(keys);
        }

        /// <summary>One key pressed and let go again, and a few frames for what it does.</summary>
        public void Tap(Key key)
        {
            Devices.QuickTap(key);
            Frames(3);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                long frame = Engine.Time.FrameCount;
                if (_taps.Count > 0 && frame % 10 == 0) Devices.QuickTap(_taps[(int)(frame / 10 % _taps.Count)]);
                Devices.MouseMotion = new System.Numerics.Vector2(3f, (frame & 1) == 0 ? 1f : -1f);
                Devices.Sample();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Focus.Apply(MenuKeys.From(Engine.Input, default, 0f), Devices.MouseUsed);
                Controls.Apply();
                _panel.Update();
                _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                long engineStart = GC.GetAllocatedBytesForCurrentThread();
                Engine.RunFrame(1f / 60f);
                if (CountEngine) _bytes += GC.GetAllocatedBytesForCurrentThread() - engineStart;
                before = GC.GetAllocatedBytesForCurrentThread();
                _renderer.EndFrame();
                _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        /// <summary>The least the window's stages allocated in a round of frames, over a few rounds after a warm-up.</summary>
        public long LeastBytes(int warmup = 120, int rounds = 3, int frames = 90)
        {
            Frames(warmup);
            long least = long.MaxValue;
            for (int r = 0; r < rounds; r++)
            {
                _bytes = 0;
                Frames(frames);
                least = Math.Min(least, _bytes);
            }
            return least;
        }

        public void Dispose()
        {
            Services.Dispose();
            _renderer.Dispose();
            _window.Dispose();
            try { Directory.Delete(_dir, true); }
            catch (IOException) { }
        }
    }

    [DisplayFact]
    public void Every_state_a_player_sees_costs_the_window_no_heap_bytes_per_frame()
    {
        if (OwnProcess.Ran(this)) return;
        using var rig = new Rig();
        var e = rig.Engine;

        e.Scenes.LoadSceneNow(0);
        rig.CountEngine = true;
        rig.Tapping(Key.Down, Key.Up);
        Assert.Equal(0, rig.LeastBytes());
        Assert.True(rig.Focus.Visible && rig.Focus.Focused != null, "the menu's keyboard focus is not shown");

        GameSetup.AddAdManager(e);
        e.Scenes.LoadSceneNow(1);
        // The fight's own growth at a new peak is not the window's: only the window's stages count in play.
        rig.CountEngine = false;
        // Walking, weapon slots and the shield by key while the mouse looks round; the controls panel is up
        // for its first seconds and the mouse-look badge throughout.
        rig.Tapping(Key.W, Key.Alpha2, Key.Alpha1, Key.A);
        Assert.Equal(0, rig.LeastBytes(warmup: 60, frames: 60));
        Assert.True(rig.Devices.MouseCaptured, "mouse look is not on");
        Assert.True(rig.Controls.Hud.InMission);
        // F1 pins the panel.
        rig.Tapping(Key.W, Key.D);
        rig.Tap(Key.F1);
        Assert.Equal(0, rig.LeastBytes());

        rig.Tapping();
        rig.Tap(Key.Escape);
        Assert.True(rig.Controls.Hud.PauseShowing, "no pause panel");
        rig.CountEngine = true;
        rig.Tapping(Key.Down, Key.Up);
        Assert.Equal(0, rig.LeastBytes());

        rig.Tapping();
        var controls = e.FindAll<Button>().First(b => b.IsActiveAndEnabled && b.Object.Path.EndsWith("pause_panel/controls", StringComparison.Ordinal));
        Assert.True(rig.Controls.Click(controls));
        rig.Frames(2);
        Assert.True(rig.Controls.Hud.ControlsPageShowing, "no controls page");
        rig.Tapping(Key.Down, Key.Down, Key.Up, Key.Right);
        Assert.Equal(0, rig.LeastBytes());

        rig.Tapping();
        rig.Tap(Key.Escape);
        Assert.False(rig.Controls.Hud.ControlsPageShowing);
        RatingCard.Show(e, _ => { }, rig.Services.Keys);
        rig.Tapping(Key.Left, Key.Right);
        Assert.Equal(0, rig.LeastBytes());
        Assert.Equal(1, e.Services.CardsShowing);

        rig.Tapping();
        rig.Tap(Key.Escape);
        Assert.Equal(0, e.Services.CardsShowing);
        SupplyDropCard.Show(e, 30f, () => { }, () => { }, rig.Services.Keys);
        Assert.Equal(0, rig.LeastBytes(warmup: 30, frames: 120));
        Assert.Equal(1, e.Services.CardsShowing);
    }
}

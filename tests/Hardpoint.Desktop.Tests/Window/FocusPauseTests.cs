/*
 * Checks what FocusPause does to a game when its window loses the focus or is minimised, and what
 * it leaves alone when the player returns. Each test builds a Rig, an engine with a scene loaded
 * but no window, sets Focused or Minimised and then runs frames. Setting a field does nothing by
 * itself: the hook before each frame passes the values to FocusPause. A time scale of 0 together
 * with an active pause panel is the sign of a paused mission.
 */
using Hardpoint.Desktop.Devices;
using Hardpoint.Desktop.Tests.Devices;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>Leaving the window, headless: mission 1 with the desktop controls and scripted devices.</summary>
public sealed class FocusPauseTests
{
    private sealed class Rig
    {
        public readonly Engine Engine;
        public readonly FakeDevices Devices;
        public readonly FocusPause Focus;
        private readonly HeadlessHost _host;
        public bool Focused = true, Minimised;

        public Rig(int scene = 1, bool focusedAtStart = true)
        {
            Focused = focusedAtStart;
            var options = GameSetup.Options(null, 7);
            options.LogOutput = null;
            Engine = GameSetup.CreateEngine(options);
            Engine.Prefs.SetFloat(Pref_keys.Sensitivity, 2f);
            Engine.Scenes.LoadSceneNow(scene);
            Devices = new FakeDevices(Engine);
            var controls = new DesktopControls(Engine, Devices);
            Focus = new FocusPause(Engine, controls, Devices);
            // The fields are read when the hook runs, so a test's change counts from the next
            // frame. FocusPause comes after the controls, so they cannot act on the game after it
            // within the same hook.
            _host = new HeadlessHost(Engine) { BeforeFrame = _ => { Devices.Sample(); controls.Apply(); Focus.Update(Focused, Minimised); } };
            // These frames let the scene get going and, with focusedAtStart true, let FocusPause
            // see the focus once; without that, a later loss would not pause.
            Frames(30);
        }

        public Mech_Controller Mech => Engine.FindFirst<Mech_Controller>()!;
        public bool PausePanel => Mech.canvas[Mech_Controller.Pause_panel]!.ActiveSelf;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) _host.RunFrame();
        }
    }

    [Theory]
    [InlineData(false, false)] // focus lost
    [InlineData(true, true)]   // minimised
    public void Leaving_a_mission_pauses_it_with_its_panel_stops_the_sound_and_frees_the_mouse(bool focused, bool minimised)
    {
        var rig = new Rig();
        // The mouse is captured and the music checked as playing beforehand, so the checks at the
        // end prove a change.
        rig.Devices.SetCaptured(true);
        var sources = new List<AudioSource>();
        rig.Engine.FindAll(sources);
        var music = sources.FirstOrDefault(s => s.Group == AudioMixer.MusicGroup);
        Assert.NotNull(music);
        Assert.True(music.IsPlaying);

        // In the second row the window keeps the focus, so being minimised must count as leaving
        // by itself.
        rig.Focused = focused;
        rig.Minimised = minimised;
        rig.Frames(3);

        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.PausePanel, "the pause panel is not shown");
        Assert.False(music.IsPlaying);
        Assert.False(rig.Devices.MouseCaptured);
        Assert.True(rig.Focus.Away);
    }

    [Fact]
    public void Coming_back_resumes_nothing_by_itself()
    {
        var rig = new Rig();
        rig.Focused = false;
        rig.Frames(3);
        rig.Focused = true;
        // Twenty times the frames given to the pause, so that a delayed resume would show up.
        rig.Frames(60);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.PausePanel);
        Assert.False(rig.Focus.Away);
    }

    [Fact]
    public void A_player_who_resumes_and_leaves_again_is_paused_again()
    {
        var rig = new Rig();
        rig.Focused = false;
        rig.Frames(3);
        rig.Focused = true;
        rig.Frames(2);
        rig.Mech.Resume_game();
        rig.Frames(30);
        // Time must be running here, or the checks below would only see the first pause still in
        // force.
        Assert.NotEqual(0f, rig.Engine.Time.TimeScale);

        rig.Focused = false;
        rig.Frames(3);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.PausePanel);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_is_not_paused()
    {
        var rig = new Rig(focusedAtStart: false);
        rig.Frames(30);
        Assert.NotEqual(0f, rig.Engine.Time.TimeScale);
        Assert.False(rig.PausePanel);
        // Away stays false too: a window without the focus has not been left until it has had it.
        Assert.False(rig.Focus.Away);
        // Once it has had the focus, losing it counts.
        rig.Focused = true;
        // One frame with the focus is enough to make its loss count.
        rig.Frames(1);
        rig.Focused = false;
        rig.Frames(3);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void In_the_menu_leaving_pauses_nothing_and_only_marks_the_window_away()
    {
        var rig = new Rig(scene: 0);
        // Compared with its own starting value, so the test does not depend on the menu's time
        // scale.
        float scale = rig.Engine.Time.TimeScale;
        rig.Focused = false;
        rig.Frames(5);
        Assert.Equal(scale, rig.Engine.Time.TimeScale);
        Assert.True(rig.Focus.Away);
        rig.Focused = true;
        rig.Frames(1);
        Assert.False(rig.Focus.Away);
    }
}

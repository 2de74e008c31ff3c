/*
 * Drives MenuFocus with hand-made key states over the real scenes and checks which control has the
 * focus, which pages are shown and what the preferences hold. The Rig loads scene 0, the menu, or
 * scene 1, a mission. MenuFocus is not tied to the host's frames: a test calls Apply itself,
 * usually through Key, which then runs two frames so the pages can react. Each Key call is
 * therefore one single press.
 */
using Hardpoint.Desktop.Devices;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

/// <summary>Keyboard and gamepad navigation over the real main menu, headless.</summary>
public sealed class MenuFocusTests
{
    /// <summary>
    /// No key at all: for wheel steps, for mouse use, or to let the focus catch up with a page
    /// change.
    /// </summary>
    private static MenuKeys None => default;
    /// <summary>
    /// The positions stand for up, down, left, right, enter and back, in that order, and each value
    /// sets just one of them.
    /// </summary>
    private static readonly MenuKeys Up = new(true, false, false, false, false, false);
    private static readonly MenuKeys Down = new(false, true, false, false, false, false);
    private static readonly MenuKeys Left = new(false, false, true, false, false, false);
    private static readonly MenuKeys Right = new(false, false, false, true, false, false);
    private static readonly MenuKeys Enter = new(false, false, false, false, true, false);
    private static readonly MenuKeys Esc = new(false, false, false, false, false, true);

    private sealed class Rig
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;
        public readonly MenuFocus Focus;

        public Rig(int scene = 0)
        {
            var options = GameSetup.Options(null, 1);
            options.LogOutput = null;
            Engine = GameSetup.CreateEngine(options);
            Engine.Prefs.SetFloat(Pref_keys.Sensitivity, 2f);
            Engine.Scenes.LoadSceneNow(scene);
            Host = new HeadlessHost(Engine);
            Focus = new MenuFocus(Engine);
            // Gives the scene a few frames to set up its pages before the first key looks for
            // controls.
            Frames(5);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Host.RunFrame(); }

        public void Key(MenuKeys k, bool mouseUsed = false)
        {
            // Applied once and not in each of the frames that follow, so a press can't repeat
            // itself.
            Focus.Apply(k, mouseUsed);
            Frames(2);
        }

        public string? Focused => Focus.Focused?.Path;
        /// <summary>
        /// A page counts as shown only when it and all its parents are active; destroyed objects
        /// are passed over.
        /// </summary>
        public bool Shown(string path) => Engine.Objects.Any(o => !o.IsDestroyed && o.Path == path && o.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_the_pages_first_control_without_pressing_it()
    {
        var r = new Rig();
        Assert.False(r.Focus.Visible);
        r.Key(Down);
        Assert.True(r.Focus.Visible);
        Assert.Equal("menu_ui/home/start", r.Focused);
        Assert.True(r.Shown("menu_ui/home"));
    }

    [Fact]
    public void Without_its_first_control_a_page_gives_the_focus_to_the_control_nearest_the_middle()
    {
        var r = new Rig();
        // Moves the carousel on by one item, which takes the start button off the page; the 30
        // frames let the movement finish.
        r.Engine.FindFirst<Swipe_Menu>()!.Next_item();
        r.Frames(30);
        Assert.False(r.Shown("menu_ui/home/start"));
        r.Key(Down);
        // Not a control at the edge (share, quit): the one nearest the middle, a mission select button.
        Assert.Equal("menu_ui/home/progress/entry_3/select", r.Focused);
        r.Key(Enter);
        r.Frames(30);
        // Enter must choose the mission and stay on the home page, not open another one.
        Assert.Equal(2, r.Engine.FindFirst<Mission_to_load>()!.Sceane_no);
        Assert.True(r.Shown("menu_ui/home"));
    }

    [Fact]
    public void Enter_presses_the_control_and_Esc_presses_the_pages_back_control()
    {
        var r = new Rig();
        // Unlike an arrow, Enter with no focus showing goes straight to the page's first control
        // and presses it; here that is start, which opens the hangar.
        r.Key(Enter);
        Assert.True(r.Shown("menu_ui/hangar_page"));
        Assert.False(r.Shown("menu_ui/home"));
        r.Key(Esc);
        Assert.True(r.Shown("menu_ui/home"));
        Assert.False(r.Shown("menu_ui/hangar_page"));
        // The home page has no back control: Esc there does nothing.
        r.Key(Esc);
        Assert.True(r.Shown("menu_ui/home"));
    }

    /// <summary>
    /// Every case starts on steps/select. In the last one nothing lies to the left, so the focus
    /// must stay where it is instead of wrapping round or getting lost.
    /// </summary>
    [Theory]
    [InlineData(new[] { "right" }, "menu_ui/hangar_page/steps/next")]
    [InlineData(new[] { "right", "left" }, "menu_ui/hangar_page/steps/select")]
    [InlineData(new[] { "up" }, "menu_ui/hangar_page/back")]
    [InlineData(new[] { "left" }, "menu_ui/hangar_page/steps/select")]
    public void Arrows_move_to_the_nearest_control_in_their_direction(string[] moves, string expected)
    {
        var r = new Rig();
        r.Key(Enter);
        // On the newly opened page this key only shows the focus and doesn't move it, which gives
        // all the cases the same starting point.
        r.Key(Down);
        Assert.Equal("menu_ui/hangar_page/steps/select", r.Focused);
        foreach (var m in moves) r.Key(m switch { "right" => Right, "left" => Left, "up" => Up, _ => Down });
        Assert.Equal(expected, r.Focused);
    }

    [Fact]
    public void The_keys_alone_choose_a_loadout_and_reach_the_briefing()
    {
        var r = new Rig();
        r.Key(Enter);
        r.Key(Right);
        // The first Right only shows the focus on select; this one moves it to next, and Enter
        // then steps the list once, to jaguar.
        r.Key(Right);
        r.Key(Enter);
        Assert.Equal("jaguar", r.Engine.Prefs.GetString(Pref_keys.MECH_NAME));
        // Left returns to select and Enter takes the mech. Right and two presses of Enter then
        // step twice through the weapons that follow.
        r.Key(Left);
        r.Key(Enter);
        r.Key(Right);
        r.Key(Enter);
        r.Key(Enter);
        // The next arrow has gone at the end of the list; Enter then goes to the page's first control.
        Assert.False(r.Shown("menu_ui/hangar_page/steps/next"));
        Assert.Equal("electric_weapon", r.Engine.Prefs.GetString(Pref_keys.P_WEAPON_NAME));
        r.Key(Enter);
        r.Key(Enter);
        r.Key(Enter);
        Assert.True(r.Shown("menu_ui/briefings/briefing_1"));
        // The briefing lies over the hangar: only its own controls take the focus.
        r.Key(Down);
        Assert.StartsWith("menu_ui/briefings/briefing_1/", r.Focused);
        r.Key(Left);
        r.Key(Right);
        r.Key(Up);
        Assert.StartsWith("menu_ui/briefings/briefing_1/", r.Focused);
    }

    [Fact]
    public void On_a_slider_left_and_right_move_the_value_and_the_setting_follows()
    {
        var r = new Rig();
        r.Key(Down);
        // Goes up from start into the top bar and then right along it. The limit of 8 keeps a
        // broken path from looping forever, and the check below then reports where the focus
        // stopped.
        for (int i = 0; i < 8 && r.Focused != "menu_ui/home/top_bar/settings"; i++) r.Key(r.Focused == "menu_ui/home/start" ? Up : Right);
        Assert.Equal("menu_ui/home/top_bar/settings", r.Focused);
        r.Key(Enter);
        Assert.True(r.Shown("menu_ui/settings"));
        const string music = "menu_ui/settings/pages/general/music/slider";
        var seen = new List<string?>();
        // Collects each stop on the way down, so that a failure shows the whole path and not just
        // its end.
        for (int i = 0; i < 12 && r.Focused != music; i++) { r.Key(Down); seen.Add(r.Focused); }
        Assert.True(music == r.Focused, string.Join(" > ", seen));
        r.Key(Left);
        r.Key(Left);
        Assert.Equal(-2, r.Engine.Prefs.GetInt(Pref_keys.MusicVolume));
        // The preference and the sound mixer must agree: the two presses have to be heard as well
        // as stored.
        r.Engine.Audio.Mixer.GetFloat(MenuManager.Music_parameter, out var db);
        Assert.Equal(-2f, db);
        // A slider has nothing to press, so Enter must leave its value alone.
        r.Key(Enter);
        Assert.Equal(-2, r.Engine.Prefs.GetInt(Pref_keys.MusicVolume));
        r.Key(Esc);
        Assert.True(r.Shown("menu_ui/home"));
    }

    [Fact]
    public void A_confirmation_on_top_keeps_the_focus_and_its_back_keeps_the_progress()
    {
        var r = new Rig();
        // Some progress for a reset to wipe; it must still be 1 at the end.
        r.Engine.Prefs.SetInt("MISSION1", 1);
        r.Engine.Objects.First(o => o.Path == "menu_ui/home/top_bar/settings").GetComponent<Button>()!.Click();
        r.Frames(2);
        r.Engine.Objects.First(o => o.Path == "menu_ui/settings/pages/general/reset_progress").GetComponent<Button>()!.Click();
        r.Frames(2);
        r.Key(Down);
        // The focus starts on the refusing button, so pressing Enter straight away doesn't wipe
        // the progress.
        Assert.Equal("menu_ui/reset_confirm/panel/no", r.Focused);
        r.Key(Up);
        r.Key(Left);
        Assert.StartsWith("menu_ui/reset_confirm/", r.Focused);
        r.Key(Esc);
        Assert.False(r.Shown("menu_ui/reset_confirm"));
        Assert.Equal(1, r.Engine.Prefs.GetInt("MISSION1"));
    }

    [Fact]
    public void The_wheel_steps_the_carousel()
    {
        var r = new Rig();
        var launcher = r.Engine.FindFirst<Mission_to_load>()!;
        r.Focus.Apply(None with { Wheel = -1f }, true);
        r.Frames(30);
        Assert.Equal(1, launcher.Sceane_no);
        // Three steps with no frame between them, and none may be lost: from 1, the steps on, back
        // and on again end at 2.
        r.Focus.Apply(None with { Wheel = -1f }, true);
        r.Focus.Apply(None with { Wheel = 1f }, true);
        r.Focus.Apply(None with { Wheel = -2f }, true);
        r.Frames(30);
        Assert.Equal(2, launcher.Sceane_no);
        // The wheel counts as mouse use, so it must not bring up the keyboard focus.
        Assert.False(r.Focus.Visible);
    }

    [Fact]
    public void Using_the_mouse_hides_the_focus_and_the_next_key_only_shows_it_again()
    {
        var r = new Rig();
        r.Key(Enter);
        r.Key(Down);
        r.Key(Right);
        Assert.Equal("menu_ui/hangar_page/steps/next", r.Focused);
        r.Key(None, mouseUsed: true);
        Assert.False(r.Focus.Visible);
        // If this key also moved the focus it would land on select; it must only show next again,
        // the place remembered from before the mouse was used.
        r.Key(Left);
        Assert.True(r.Focus.Visible);
        Assert.Equal("menu_ui/hangar_page/steps/next", r.Focused);
    }

    [Fact]
    public void In_a_mission_the_keys_are_left_to_play_until_the_game_is_paused()
    {
        var r = new Rig(scene: 1);
        r.Frames(10);
        Assert.False(r.Focus.Active);
        // In play Enter belongs to the game, so it must neither press anything nor create a focus.
        r.Key(Enter);
        Assert.Null(r.Focused);
        var mech = r.Engine.FindFirst<Mech_Controller>()!;
        mech.Pause_game();
        r.Frames(2);
        Assert.True(r.Focus.Active);
        // The pause panel's back control is resume, so Esc starts the countdown and doesn't end
        // the pause at once.
        r.Key(Esc);
        Assert.False(mech.canvas[Mech_Controller.Pause_panel]!.ActiveSelf);
        Assert.True(mech.resume_timer!.Object.ActiveSelf);
        r.Frames(190);
        Assert.Equal(1f, r.Engine.Time.TimeScale);
        Assert.False(r.Focus.Active);
    }

    [Fact]
    public void Closing_a_page_on_top_gives_the_focus_back_to_the_control_that_opened_it()
    {
        var r = new Rig(scene: 1);
        r.Frames(10);
        r.Engine.FindFirst<Mech_Controller>()!.Pause_game();
        r.Frames(2);
        r.Key(Down);
        Assert.EndsWith("pause_panel/resume", r.Focused);
        r.Key(Down);
        r.Key(Down);
        Assert.EndsWith("pause_panel/controls", r.Focused);
        r.Key(Enter);
        var page = r.Engine.FindFirst<Controls_page>()!;
        Assert.True(page.Showing);
        r.Key(Down);
        Assert.DoesNotContain("pause_panel", r.Focused);
        r.Key(Esc);
        Assert.False(page.Showing);
        // A call without any key lets the focus notice that the page has closed and return to the
        // control that opened it.
        r.Key(None);
        Assert.EndsWith("pause_panel/controls", r.Focused);
        // The next Enter opens the page again rather than resuming the game.
        r.Key(Enter);
        Assert.True(page.Showing);
    }

    [Theory]
    [InlineData(0.9f, 0f, false, true)]
    [InlineData(-0.7f, 0.2f, true, false)]
    [InlineData(0.1f, -0.8f, false, false)]
    public void A_leaning_stick_counts_once_until_it_comes_back(float x, float y, bool left, bool right)
    {
        // Carried from call to call by the caller: it records that the stick is already leaning,
        // and so turns a long lean into one press.
        bool held = false;
        var first = default(MenuPad).WithStick(x, y, ref held);
        Assert.Equal((left, right), (first.Left, first.Right));
        // A negative y is up. Of the three cases only -0.8 passes the limit, while the smaller
        // lean on the other axis must add no second direction.
        Assert.Equal(y < -0.5f, first.Up);
        Assert.True(held);
        var again = default(MenuPad).WithStick(x, y, ref held);
        Assert.False(again.Left || again.Right || again.Up || again.Down);
        // The result is dropped because only the flag matters: back at the centre the stick is
        // free to count again.
        default(MenuPad).WithStick(0f, 0f, ref held);
        Assert.False(held);
    }
}

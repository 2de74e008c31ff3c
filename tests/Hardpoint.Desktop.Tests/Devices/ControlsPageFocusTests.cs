/*
 * Drives the controls page through simulated keys and pad buttons and checks the focus, the stored
 * bindings and the page's state. Rig builds an engine with fake devices, the menu focus and the
 * desktop controls, and runs them in a fixed order before each frame. Opened brings the page up
 * from the main menu or from a paused mission and leaves the focus on the first key row, where
 * each test begins. The tests then press, run frames through Tap or Pad, and read the results from
 * the preferences and the focused control.
 */
using Hardpoint.Desktop.Devices;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

/// <summary>The controls page by keyboard and gamepad alone, headless, with the window's order of the menu focus and the desktop controls.</summary>
public sealed class ControlsPageFocusTests
{
    private const string Rows = "rows/row_";

    private sealed class Rig
    {
        public readonly Engine Engine;
        public readonly FakeDevices Devices;
        public readonly DesktopControls Controls;
        public readonly MenuFocus Focus;
        public readonly HeadlessHost Host;
        /// <summary>
        /// The menu meaning of a pad press for the coming frame. BeforeFrame clears it once used,
        /// so one press cannot move the focus in two frames.
        /// </summary>
        private MenuPad _pad;

        /// <summary>Scene 0 (the main menu) or a mission.</summary>
        public Rig(int scene)
        {
            var options = GameSetup.Options(null, 3);
            options.LogOutput = null;
            Engine = GameSetup.CreateEngine(options);
            Engine.Prefs.SetFloat(Pref_keys.Sensitivity, Pref_keys.Menu_sensitivity);
            Control_bindings.Set_mouse_look(Engine.Prefs, false);
            Engine.Scenes.LoadSceneNow(scene);
            Devices = new FakeDevices(Engine);
            Controls = new DesktopControls(Engine, Devices);
            Focus = new MenuFocus(Engine);
            Host = new HeadlessHost(Engine)
            {
                BeforeFrame = _ =>
                {
                    // Sampling comes first because the menu keys are read from the engine's input.
                    // The focus then acts before the controls, so a different order here would
                    // test something the window does not do.
                    Devices.Sample();
                    Focus.Apply(MenuKeys.From(Engine.Input, _pad, 0f), false);
                    _pad = default;
                    Controls.Apply();
                },
            };
            Frames(30);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Host.RunFrame();
        }

        /// <summary>A key pressed and let go again, as a real tap.</summary>
        public void Tap(Key key)
        {
            Devices.QuickTap(key);
            Frames(2);
        }

        /// <summary>A gamepad press: its menu meaning and its button number, for one frame.</summary>
        public void Pad(MenuPad menu, int button)
        {
            _pad = menu;
            Engine.Input.SetPadButton(button, true);
            Frames(1);
            Engine.Input.SetPadButton(button, false);
            Frames(1);
        }

        public string? Focused => Focus.Focused?.Path;

        /// <summary>
        /// Throws when no page is showing, so it is only for use while the page is open.
        /// </summary>
        public Controls_page Page => Engine.FindAll<Controls_page>().First(p => p.Showing);

        public bool Shown(string path) => Engine.Objects.Any(o => !o.IsDestroyed && o.Path == path && o.ActiveInHierarchy);

        /// <summary>Arrows until the focus reaches the control whose path ends so; false when it never does.</summary>
        public bool MoveTo(string ending, params Key[] moves)
        {
            // Looks before each tap, so no key is pressed when the focus is already there. Several
            // moves are taken in turn, and 40 taps bound a search that goes round in circles.
            for (int i = 0; i < 40; i++)
            {
                if (Focused != null && Focused.EndsWith(ending, StringComparison.Ordinal)) return true;
                Tap(moves[i % moves.Length]);
            }
            return Focused != null && Focused.EndsWith(ending, StringComparison.Ordinal);
        }
    }

    /// <summary>Opens the page by keys: from the pause panel in a mission, from the settings' CONTROLS tab in the menu.</summary>
    private static Rig Opened(int scene)
    {
        var r = new Rig(scene);
        if (scene == 0)
        {
            r.Tap(Key.Down);
            r.Tap(Key.Up);
            // Only Right is pressed, so the settings button has to be reachable along the row the
            // focus is in.
            Assert.True(r.MoveTo("top_bar/settings", Key.Right), r.Focused);
            r.Tap(Key.Enter);
            Assert.True(r.MoveTo("settings/tabs/controls", Key.Up), r.Focused);
        }
        else
        {
            r.Tap(Key.Escape);
            // Esc has paused the mission; the page is opened on top of that pause and must give it
            // back unchanged.
            Assert.Equal(0f, r.Engine.Time.TimeScale);
            Assert.True(r.MoveTo("pause_panel/controls", Key.Down), r.Focused);
        }
        r.Tap(Key.Enter);
        Assert.Single(r.Engine.FindAll<Controls_page>(), p => p.Showing);
        // The first key shows the focus on the first row's key without pressing it.
        r.Tap(Key.Down);
        Assert.EndsWith(Rows + "0/key", r.Focused);
        Assert.False(r.Page.Listening);
        return r;
    }

    /// <summary>What lies under the page once it has gone: the pause panel, still paused, or the settings.</summary>
    private static void AssertBackWhereItOpened(Rig r, int scene)
    {
        Assert.DoesNotContain(r.Engine.FindAll<Controls_page>(), p => p.Showing);
        if (scene == 0)
        {
            Assert.True(r.Shown("menu_ui/settings"));
            return;
        }
        var mech = r.Engine.FindFirst<Mech_Controller>()!;
        // The panel is active, the resume timer is not and time stands still: the press that
        // closed the page did not also resume the game beneath it.
        Assert.True(mech.canvas[Mech_Controller.Pause_panel]!.ActiveSelf);
        Assert.False(mech.resume_timer!.Object.ActiveSelf);
        Assert.Equal(0f, r.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(0, Key.G)]
    [InlineData(1, Key.G)]
    [InlineData(1, Key.Enter)]
    [InlineData(0, Key.Right)]
    [InlineData(1, Key.Escape)]
    public void Enter_on_a_key_row_takes_the_next_key_and_esc_goes_back(int scene, Key answer)
    {
        var r = Opened(scene);
        // Row 5 belongs to Fire, and its key is the one compared before and after.
        Assert.True(r.MoveTo(Rows + "5/key", Key.Down), r.Focused);
        var before = Control_bindings.Key_of(r.Engine.Prefs, Control_action.Fire);
        r.Tap(Key.Enter);
        // The Enter that started the wait is not its answer.
        Assert.True(r.Page.Listening);
        Assert.Equal(before, Control_bindings.Key_of(r.Engine.Prefs, Control_action.Fire));

        // The answer may be a key that has a meaning in the menu. Enter must be bound without
        // starting a new wait, and Right without moving the focus off the row.
        r.Tap(answer);
        Assert.False(r.Page.Listening);
        Assert.Single(r.Engine.FindAll<Controls_page>(), p => p.Showing);
        // An arrow as the answer is bound, not a move; Esc cancels the wait and keeps the page.
        Assert.EndsWith(Rows + "5/key", r.Focused);
        // With G the binding becomes G; with Escape it stays what it was, and the label must agree
        // in both cases.
        var expected = answer == Key.Escape ? before : answer;
        Assert.Equal(expected, Control_bindings.Key_of(r.Engine.Prefs, Control_action.Fire));
        Assert.Equal(Control_bindings.Key_name(expected), r.Focus.Focused!.GetComponent<Text>()!.Value);

        // With no wait open, Esc now closes the page, and the new binding outlives it.
        r.Tap(Key.Escape);
        AssertBackWhereItOpened(r, scene);
        Assert.Equal(expected, Control_bindings.Key_of(r.Engine.Prefs, Control_action.Fire));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_arrows_reach_every_control_of_the_page_and_nothing_under_it(int scene)
    {
        var r = Opened(scene);
        // The focus is on rows/row_0/key, so three parents up is the page itself: the row, then
        // the rows, then the page.
        var root = r.Focus.Focused!.Parent!.Parent!.Parent!.Path;
        // Down the key column, up the pad column, the same on the right, then the bottom controls.
        var tour = new List<Key>();
        // The start and the first 23 moves cover 24 cells, the key and pad of twelve rows. Five
        // more Downs retrace the last column, and the last four moves each reach one of the four
        // bottom controls: 28 places in all.
        tour.AddRange(Enumerable.Repeat(Key.Down, 5));
        tour.Add(Key.Right);
        tour.AddRange(Enumerable.Repeat(Key.Up, 5));
        tour.Add(Key.Right);
        tour.AddRange(Enumerable.Repeat(Key.Down, 5));
        tour.Add(Key.Right);
        tour.AddRange(Enumerable.Repeat(Key.Up, 5));
        tour.AddRange(Enumerable.Repeat(Key.Down, 6));
        tour.AddRange(new[] { Key.Down, Key.Left, Key.Up });
        var visited = new HashSet<string> { r.Focused! };
        var path = new List<string>();
        foreach (var k in tour)
        {
            r.Tap(k);
            visited.Add(r.Focused!);
            // Cuts the page's own path and the slash off, so a failure lists the walk briefly, as
            // in "Down rows/row_1/key".
            path.Add(k + " " + r.Focused![(root.Length + 1)..]);
        }
        var wanted = new List<string> { "factor/slider", "invert", "reset", "back" };
        for (int row = 0; row < Control_bindings.Actions.Length; row++)
        {
            wanted.Add(Rows + row + "/key");
            wanted.Add(Rows + row + "/pad");
        }
        foreach (var w in wanted) Assert.True(visited.Contains(root + "/" + w), w + " missed: " + string.Join(" > ", path));
        // The prefix catches a focus that slipped to the menu beneath, and the equal count catches
        // any stop on the page that is not in the wanted list.
        Assert.All(visited, v => Assert.StartsWith(root + "/", v));
        Assert.Equal(wanted.Count, visited.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Left_and_right_move_the_speed_slider_and_flip_the_inversion(int scene)
    {
        var r = Opened(scene);
        var prefs = r.Engine.Prefs;
        float factor = Control_bindings.Mouse_look_factor(prefs);
        r.Tap(Key.Right);
        // The first Right goes from the key to the pad of row 0, the second on to the key of row 6
        // in the right half.
        r.Tap(Key.Right);
        Assert.EndsWith(Rows + "6/key", r.Focused);
        Assert.True(r.MoveTo("factor/slider", Key.Down), r.Focused);
        r.Tap(Key.Right);
        r.Tap(Key.Right);
        // The slider runs from 0.2 to 4, so one press is 3.8 divided by SliderSteps. Two presses
        // to the right add two steps, and the one to the left below takes one back.
        Assert.Equal(factor + 2f * (4f - 0.2f) / MenuFocus.SliderSteps, Control_bindings.Mouse_look_factor(prefs), 3);
        r.Tap(Key.Left);
        Assert.Equal(factor + (4f - 0.2f) / MenuFocus.SliderSteps, Control_bindings.Mouse_look_factor(prefs), 3);

        r.Tap(Key.Down);
        r.Tap(Key.Down);
        // The inversion is reached here by an Up, from the control beneath it.
        r.Tap(Key.Up);
        Assert.EndsWith("/invert", r.Focused);
        Assert.False(Control_bindings.Invert_look(prefs));
        // On this control Right and Left each flip the setting instead of moving the focus, and
        // Enter flips it too, which is why it ends switched on.
        r.Tap(Key.Right);
        Assert.True(Control_bindings.Invert_look(prefs));
        Assert.Equal("Invert vertical look: ON", r.Focus.Focused!.GetComponent<Text>()!.Value);
        r.Tap(Key.Left);
        Assert.False(Control_bindings.Invert_look(prefs));
        r.Tap(Key.Enter);
        Assert.True(Control_bindings.Invert_look(prefs));
        Assert.EndsWith("/invert", r.Focused);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_gamepad_binds_a_pad_row_cancels_a_key_wait_and_b_goes_back(int scene)
    {
        var r = Opened(scene);
        var a = new MenuPad(false, false, false, false, true, false);
        var b = new MenuPad(false, false, false, false, false, true);
        var right = new MenuPad(false, false, false, true, false, false);
        // Each press is given twice over, as a menu meaning for the focus and as a button number
        // for the bindings, because the page listens for the button while the focus acts on the
        // meaning.
        r.Pad(right, (int)PadButton.DpadRight);
        Assert.EndsWith(Rows + "0/pad", r.Focused);
        r.Pad(a, (int)PadButton.FaceDown);
        Assert.True(r.Page.Listening);
        // The press that opened the wait was not taken as the answer, so the default is still
        // bound.
        Assert.Equal(Control_bindings.Default_pad(Control_action.Walk_forward), Control_bindings.Pad_of(r.Engine.Prefs, Control_action.Walk_forward));
        // A d-pad press is the answer here, not a move.
        r.Pad(right, (int)PadButton.DpadRight);
        Assert.False(r.Page.Listening);
        Assert.EndsWith(Rows + "0/pad", r.Focused);
        Assert.Equal((int)PadButton.DpadRight, Control_bindings.Pad_of(r.Engine.Prefs, Control_action.Walk_forward));

        // On a key row a gamepad button cannot be the answer: it gives the wait up.
        r.Pad(new MenuPad(false, false, true, false, false, false), (int)PadButton.DpadLeft);
        Assert.EndsWith(Rows + "0/key", r.Focused);
        var key = Control_bindings.Key_of(r.Engine.Prefs, Control_action.Walk_forward);
        r.Pad(a, (int)PadButton.FaceDown);
        Assert.True(r.Page.Listening);
        // The first B only ends the wait and leaves the key as it was; it takes the second one
        // below to close the page.
        r.Pad(b, (int)PadButton.FaceRight);
        Assert.False(r.Page.Listening);
        Assert.Equal(key, Control_bindings.Key_of(r.Engine.Prefs, Control_action.Walk_forward));

        r.Pad(b, (int)PadButton.FaceRight);
        AssertBackWhereItOpened(r, scene);
    }
}

/*
 * Plays from the main menu into mission 1 and back in a real window, by a script of key presses
 * and checks. The test moves into a child process, queues all its steps on a Script and gives
 * Script.Frame to WindowRunner as the hook before each frame. Building the chain therefore runs
 * nothing; the steps run later, inside the window's loop, and set keys directly on the engine's
 * input. The last step quits the app, and Done and Last then tell whether the script finished and
 * where it stopped.
 */
using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>The main menu in the window, played by the keyboard alone: a mission, a loadout, the briefing,
/// the mission with that loadout, a pause, and back to the menu with the next mission open.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuKeyboardWindowTests
{
    /// <summary>Steps run one after the other from the window's frame hook; each may wait some frames.</summary>
    private sealed class Script
    {
        /// <summary>
        /// A step that returns true is finished and removed; one that returns false stays at the
        /// head and is called again in the next frame.
        /// </summary>
        private readonly Queue<Func<Engine, bool>> _steps = new();
        private int _wait;
        private Key _held;

        /// <summary>
        /// An empty queue is not enough: the last key pressed must have been released too.
        /// </summary>
        public bool Done => _steps.Count == 0 && _held == Key.None;
        public string Last = "";

        public Script Tap(Key key, string note = "")
        {
            // The key is down for two frames, the one of the press and the idle one that _wait
            // adds. The release comes in the third and four idle frames follow, so the next step
            // runs seven frames after the press.
            _steps.Enqueue(e => { Last = $"{key} {note}"; e.Input.SetKey(key, true); _held = key; _wait = 1; return true; });
            _steps.Enqueue(e => { e.Input.SetKey(key, false); _held = Key.None; _wait = 4; return true; });
            return this;
        }

        public Script Wait(int frames) { _steps.Enqueue(_ => { _wait = frames; return true; }); return this; }

        /// <summary>A step that runs until it returns true (or fails after <paramref name="limit"/> frames).</summary>
        public Script Until(string what, Func<Engine, bool> done, int limit = 600)
        {
            // Captured by the step, so each Until counts its own frames. With a limit of 30, the
            // thirtieth look that finds the condition unmet fails the test.
            int frames = 0;
            _steps.Enqueue(e =>
            {
                Last = what;
                if (done(e)) return true;
                Assert.True(++frames < limit, "waited too long for " + what);
                return false;
            });
            return this;
        }

        public Script Do(string what, Action<Engine> act) { _steps.Enqueue(e => { Last = what; act(e); return true; }); return this; }

        public void Frame(Engine e)
        {
            if (_wait > 0) { _wait--; return; }
            // Steps that set no wait run on in the same frame: a Do after a fulfilled Until sees
            // the very state that fulfilled it. A tap or a Wait sets _wait and so ends the loop.
            while (_steps.Count > 0 && _wait == 0)
                if (_steps.Peek()(e)) _steps.Dequeue();
                else return;
        }
    }

    /// <summary>
    /// An object that exists but is inactive, such as a page not open at the moment, does not count
    /// as shown.
    /// </summary>
    private static bool Shown(Engine e, string path) => e.Objects.Any(o => !o.IsDestroyed && o.Path == path && o.ActiveInHierarchy);

    [DisplayFact]
    public void The_keyboard_alone_plays_from_the_menu_into_mission_one_and_back()
    {
        // Only the child gets past this line, so the engine and the window are made there.
        if (OwnProcess.Ran(this)) return;
        // A new folder for each run, so nothing left by an earlier run can change the progress
        // count or the loadout. It is deleted only after the checks have passed.
        string dir = Path.Combine(Path.GetTempPath(), "hp-menukeys-" + Guid.NewGuid().ToString("N"));
        var options = GameSetup.Options(dir, 1);
        options.LogOutput = null;
        options.Clock = new SystemClock();
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(0);
        var s = new Script();
        // The first visit to the hangar only proves that Escape leads home, hence the second Enter
        // on start. A weapon step moves with Right, and its Enter taps choose the weapon and go on
        // to the next step. For the tertiary weapon no arrow is pressed, yet serpent must be
        // stored.
        s.Wait(30)
            .Tap(Key.Enter, "start")
            .Until("hangar", e => Shown(e, "menu_ui/hangar_page"))
            .Tap(Key.Escape, "back")
            .Until("home again", e => Shown(e, "menu_ui/home"))
            .Tap(Key.Enter, "start")
            .Until("hangar", e => Shown(e, "menu_ui/hangar_page"))
            .Tap(Key.Right).Tap(Key.Right).Tap(Key.Enter, "jaguar")
            .Do("jaguar", e => Assert.Equal("jaguar", e.Prefs.GetString(Pref_keys.MECH_NAME)))
            .Tap(Key.Left).Tap(Key.Enter, "primary step")
            .Tap(Key.Right).Tap(Key.Enter).Tap(Key.Enter, "electric_weapon")
            .Do("electric", e => Assert.Equal("electric_weapon", e.Prefs.GetString(Pref_keys.P_WEAPON_NAME)))
            .Tap(Key.Enter, "secondary step")
            .Tap(Key.Right).Tap(Key.Right).Tap(Key.Enter).Tap(Key.Enter, "quantum_weapon")
            .Tap(Key.Enter, "tertiary step")
            .Do("serpent", e => Assert.Equal("serpent", e.Prefs.GetString(Pref_keys.T_WEAPON_NAME)))
            .Tap(Key.Enter, "briefing")
            .Until("briefing", e => Shown(e, "menu_ui/briefings/briefing_1"))
            .Tap(Key.Enter, "launch")
            .Until("loading", e => Shown(e, "menu_ui/loading"), 30)
            .Until("mission 1", e => e.Scenes.ActiveIndex == 1 && e.FindFirst<Mech_Controller>() != null, 900)
            .Do("loadout", e =>
            {
                var gc = e.FindFirst<Game_controller>()!;
                Assert.Equal(1, gc.mech_no);
                // The choices made in the menu must have reached the mission: electric_weapon is
                // index 2, quantum_weapon 2 and serpent 1, in the order primary, secondary,
                // tertiary.
                Assert.Equal(new[] { 2, 2, 1 }, new[] { gc.controller!.p_weapon_index, gc.controller.s_weapon_index, gc.controller.t_weapon_index });
            })
            .Wait(30)
            .Tap(Key.Escape, "pause")
            .Do("paused", e => Assert.Equal(0f, e.Time.TimeScale))
            .Tap(Key.Escape, "resume")
            .Do("counting", e =>
            {
                // The second Escape does not resume at once: time still stands while the resume
                // timer shows, and the step after this waits for the scale to return to 1.
                Assert.Equal(0f, e.Time.TimeScale);
                Assert.True(e.FindFirst<Mech_Controller>()!.resume_timer!.Object.ActiveInHierarchy);
            })
            .Until("play again", e => e.Time.TimeScale == 1f, 400)
            .Do("finish", e => e.FindFirst<Game_controller>()!.Mission_finished())
            .Until("accomplished", e => e.FindFirst<Mech_Controller>()!.canvas[Mech_Controller.Accomplished_panel]!.ActiveInHierarchy, 30)
            .Tap(Key.Enter, "main menu")
            .Until("menu", e => e.Scenes.ActiveIndex == 0 && Shown(e, "menu_ui/home"), 60)
            .Wait(10)
            .Do("progress", e => Assert.Equal("mission completed : 1/5", e.Objects.First(o => o.Path == "menu_ui/home/progress/count").GetComponent<Text>()!.Value))
            .Tap(Key.Right, "show focus").Tap(Key.Right, "to the next item arrow").Tap(Key.Enter, "next item")
            .Wait(30)
            .Do("mission 2 open", e =>
            {
                // Mission 2 is number 1 here, so Sceane_no counts from 0, while in ActiveIndex
                // above mission 1 is 1.
                Assert.Equal(1, e.FindFirst<Mission_to_load>()!.Sceane_no);
                Assert.True(Shown(e, "menu_ui/home/start"));
            })
            .Do("quit", e => e.App.Quit());
        var hooks = new WindowRunHooks { BeforeFrame = s.Frame };
        int code = WindowRunner.Run(engine, new RunOptions { Scene = 0, Frames = 4000 }, hooks);
        Assert.Equal(0, code);
        // The exit code does not show how far the script got; Last names the latest tap, check or
        // awaited condition.
        Assert.True(s.Done, "the script stopped at: " + s.Last);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

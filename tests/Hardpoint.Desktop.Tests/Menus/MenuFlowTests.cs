using System.Numerics;
using Hardpoint.Desktop.Autopilot;
using Hardpoint.Desktop.Cli;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Menus;

/// <summary>
/// The whole way from a fresh store through the main menu into mission 1 and back, headless, by mouse presses
/// and releases at the controls' places on the screen only. The autopilot plays the mission part.
/// </summary>
public sealed class MenuFlowTests : IDisposable
{
    // Runs repeat exactly for a seed.
    private const ulong Seed = 1;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-menuflow-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;
    private readonly HeadlessHost _host;

    public MenuFlowTests()
    {
        var options = GameSetup.Options(_dir, Seed);
        options.LogOutput = null;
        _engine = GameSetup.CreateEngine(options);
        _host = new HeadlessHost(_engine);
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.RunFrame();
    }

    private SceneObject Control(string path)
    {
        var o = _engine.Objects.FirstOrDefault(x => !x.IsDestroyed && x.Path == path);
        Assert.True(o != null, $"no object {path}");
        Assert.True(o!.ActiveInHierarchy, $"{path} is not shown");
        return o;
    }

    /// <summary>The centre of the control, checked to be what a press there reaches.</summary>
    private Vector2 Where(string path)
    {
        var o = Control(path);
        var r = o.GetComponent<UiRect>()!.ScreenRect;
        var p = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var hit = _engine.Ui.Raycast(p);
        Assert.True(hit != null && (hit == o || hit.Path.StartsWith(path + "/", StringComparison.Ordinal)), $"{path} is covered by {hit?.Path}");
        return p;
    }

    private void Click(string path)
    {
        var p = Where(path);
        _engine.Input.SetMouse(p, true);
        Frames(1);
        _engine.Input.SetMouse(p, false);
        Frames(3);
    }

    private void Drag(string path, float dx)
    {
        var p = Where(path);
        _engine.Input.SetMouse(p, true);
        Frames(1);
        for (int i = 1; i <= 12; i++)
        {
            _engine.Input.SetMouse(p + new Vector2(dx * i / 12f, 0f), true);
            Frames(1);
        }
        _engine.Input.SetMouse(p + new Vector2(dx, 0f), false);
        Frames(40);
    }

    private bool Shown(string path) => _engine.Objects.Any(x => !x.IsDestroyed && x.Path == path && x.ActiveInHierarchy);

    private string Store(string key) => _engine.Prefs.GetString(key);

    [Fact]
    public void A_player_picks_a_mission_and_a_loadout_plays_it_and_finds_the_next_mission_open()
    {
        _engine.Scenes.LoadSceneNow(0);
        Frames(30);
        const string carousel = "menu_ui/home/carousel";
        const string start = "menu_ui/home/start";
        Assert.True(Shown(start));

        // A drag two items to the left reaches a locked mission: no start control there.
        float item = 320f * _engine.Screen.Height / 720f;
        Drag(carousel, -2f * item);
        Assert.Equal(2, _engine.FindFirst<Mission_to_load>()!.Sceane_no);
        Assert.False(Shown(start));
        Drag(carousel, 2f * item);
        Assert.Equal(0, _engine.FindFirst<Mission_to_load>()!.Sceane_no);
        Click(start);

        // The hangar: jaguar, then electric_weapon, quantum_weapon and serpent.
        const string steps = "menu_ui/hangar_page/steps";
        Assert.False(Shown(steps + "/previous"));
        Click(steps + "/next");
        Assert.Equal("jaguar", Store(Pref_keys.MECH_NAME));
        Assert.Equal("JAGUAR", Control("menu_ui/hangar_page/cards/card_1/name").GetComponent<Text>()!.Value);
        Click(steps + "/select");
        Assert.Equal("sf_high_energy", Store(Pref_keys.P_WEAPON_NAME));
        Click(steps + "/next");
        Click(steps + "/next");
        Assert.False(Shown(steps + "/next"));
        Assert.Equal("electric_weapon", Store(Pref_keys.P_WEAPON_NAME));
        Click(steps + "/select");
        Click(steps + "/next");
        Click(steps + "/next");
        Assert.Equal("quantum_weapon", Store(Pref_keys.S_WEAPON_NAME));
        Click(steps + "/select");
        Assert.Equal("serpent", Store(Pref_keys.T_WEAPON_NAME));
        Click(steps + "/select");

        // The briefing of mission 1, then the launch behind the loading view.
        const string briefing = "menu_ui/briefings/briefing_1";
        Assert.True(Shown(briefing));
        Assert.Contains("relay outpost", Control(briefing + "/panel/objectives").GetComponent<Text>()!.Value);
        var p = Where(briefing + "/panel/launch");
        _engine.Input.SetMouse(p, true);
        Frames(1);
        _engine.Input.SetMouse(p, false);
        Frames(1);
        Assert.True(Shown("menu_ui/loading"));
        Assert.False(Shown(briefing));
        // The loading view stays up a moment with a tip and a quote before the mission loads.
        Frames(90);
        Assert.Equal(0, _engine.Scenes.ActiveIndex);
        Assert.Contains(Control("menu_ui/loading/tip").GetComponent<Text>()!.Value, Tips.Texts);
        Assert.NotEqual("", Control("menu_ui/loading/quote").GetComponent<Text>()!.Value);
        for (int i = 0; i < 120 && _engine.Scenes.ActiveIndex != 1; i++) Frames(1);
        Assert.Equal(1, _engine.Scenes.ActiveIndex);

        // Mission 1 spawns that loadout.
        Frames(2);
        var gc = _engine.FindFirst<Game_controller>()!;
        Assert.Equal(1, gc.mech_no);
        var mc = gc.controller!;
        Assert.Equal(new[] { 2, 2, 1 }, new[] { mc.p_weapon_index, mc.s_weapon_index, mc.t_weapon_index });
        Assert.True(mc.Object.Find("mount/electric_weapon")!.ActiveSelf);
        Assert.True(mc.Object.Find("mount/quantum_weapon")!.ActiveSelf);
        Assert.True(mc.Object.Find("mount/serpent")!.ActiveSelf);
        Assert.Equal(2f, _engine.Prefs.GetFloat(Pref_keys.Sensitivity));
        // The menu's advertising manager came along to pay for revives.
        Assert.NotNull(gc.ad_Manager);

        // The autopilot plays the mission through the mech's controls. The mech is made sturdy so that the
        // run ends in success whatever the mission's balance: this test is about the way there and back.
        mc.full_health = 1_000_000;
        mc.SetMaxHealth();
        var pilot = new AutopilotPlayer(_engine, Seed);
        var outcome = new MissionOutcome(_engine);
        _host.BeforeFrame = pilot.BeforeFrame;
        while (!outcome.Decided() && _host.FramesRun < 60L * 60 * 12) _host.RunFrame();
        _host.BeforeFrame = null;
        _engine.Input.ClearTouches();
        Frames(2);
        Assert.True(MissionState.Accomplished == outcome.State, outcome.Describe() + " after " + _host.FramesRun + " frames; " + pilot.Describe());

        // The accomplished panel leads back to the main menu and records the mission.
        var panel = mc.canvas[Mech_Controller.Accomplished_panel]!;
        Assert.Equal(_engine.Prefs.GetInt(Pref_keys.ShowScore).ToString(), panel.Find("score")!.GetComponent<Text>()!.Value);
        Click(panel.Path + "/main_menu");
        Frames(5);
        Assert.Equal(0, _engine.Scenes.ActiveIndex);
        Assert.Equal(1f, _engine.Time.TimeScale);
        Assert.Equal("mission completed : 1/5", Control("menu_ui/home/progress/count").GetComponent<Text>()!.Value);
        Click("menu_ui/home/progress/entry_2/select");
        Frames(30);
        Assert.Equal(1, _engine.FindFirst<Mission_to_load>()!.Sceane_no);
        Assert.True(Shown(start));
        Drag(carousel, -item);
        Assert.False(Shown(start));
    }
}

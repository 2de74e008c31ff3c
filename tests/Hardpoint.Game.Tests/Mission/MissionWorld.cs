using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Mission;

/// <summary>The test mission loaded on a fresh engine, with the stored preferences a test asks for.</summary>
public sealed class MissionWorld
{
    public MissionWorld(Action<PreferenceStore>? prefs = null, string scene = "test_mission")
    {
        World = new TestWorld();
        prefs?.Invoke(World.Engine.Prefs);
        var list = new List<string>(GameSetup.SceneList) { scene };
        World.Engine.Scenes.Register(list);
        World.Engine.Scenes.LoadSceneNow(list.Count - 1);
    }

    public TestWorld World { get; }
    public Engine Engine => World.Engine;
    public PreferenceStore Prefs => World.Engine.Prefs;
    public float TimeScale => Engine.Time.TimeScale;

    public Game_controller Gm => World.Get<Game_controller>("Game_controller");
    public SceneObject Mech => Engine.FindWithTag("Player") ?? throw new InvalidOperationException("no player mech");
    public Mech_Controller Mc => Mech.GetComponent<Mech_Controller>()!;

    public Weapon_System Primary => Mc.weapon_control[0]!;
    public Weapon_System Secondary => Mc.weapon_control[1]!;
    public Weapon_System Tertiary => Mc.weapon_control[2]!;

    public bool PanelShown(int index) => Mc.canvas[index]!.ActiveSelf;

    public void Frames(int n) => World.Frames(n);
    public void Seconds(float s) => World.Seconds(s);

    /// <summary>Gives each mounted weapon a long looping firing sound, so a test can see whether it fires.</summary>
    public void Arm()
    {
        var clip = new AudioClip("test_loop", 100, new float[100 * 60]);
        foreach (var ws in Mc.weapon_control)
        {
            if (ws == null) continue;
            var src = ws.Object.AddComponent<AudioSource>();
            src.Clip = clip;
            src.Loop = true;
            ws.sound = src;
            ws.secondary_weapon = false;
            ws.rc_launcher = false;
        }
    }

    public static bool Firing(Weapon_System ws) => ws.sound != null && ws.sound.IsPlaying;

    /// <summary>The names of the weapon mounts that are active, in mount order.</summary>
    public List<string> ActiveMounts()
    {
        var names = new List<string>();
        foreach (var m in Mc.weapons)
            if (m != null && m.ActiveSelf) names.Add(m.Name);
        return names;
    }
}

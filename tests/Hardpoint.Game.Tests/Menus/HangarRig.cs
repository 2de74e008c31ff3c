/*
 * Builds the scene that the hangar camera script needs, without loading a real one, and gives
 * tests short ways to its parts. The constructor creates the briefings, the view targets, the
 * weapons and their placements, assigns them to the script and then runs one frame. Tests
 * therefore receive a script that has already seen a frame with its references filled.
 */
using System.Numerics;
using Hardpoint.Platform;
using Briefings = Hardpoint.Game.Objectives;

namespace Hardpoint.Game.Tests.Menus;

/// <summary>A hangar camera with three mech placements, three lists of nine weapon models, nine weapon
/// placements and a briefing holder with five panels, all built in code.</summary>
public sealed class HangarRig
{
    /// <summary>
    /// World is set by its property initializer, which runs before this body, so the engine can be
    /// used from the first statement.
    /// </summary>
    public HangarRig()
    {
        var e = World.Engine;
        Camera = e.CreateObject("camera");
        Camera.Position = new Vector3(0, 10, -30);
        Holder = e.CreateObject("briefings").AddComponent<Briefings>();
        for (int j = 0; j < 5; j++)
        {
            var b = e.CreateObject("briefing_" + j, Holder.Object);
            b.SetActive(false);
            Holder.objectives.Add(b);
        }
        Cam = Camera.AddComponent<Camera_movement>();
        Cam.objectives = Holder;
        Cam.speed = 4f;
        var targets = new Transform[3];
        for (int m = 0; m < 3; m++)
        {
            var t = e.CreateObject("view_" + m);
            t.Position = new Vector3(-12 + 12 * m, 5, -16);
            targets[m] = t.Transform;
            var list = m == 0 ? Cam.mech_0_weapons : m == 1 ? Cam.mech_01_weapons : Cam.mech_02_weapons;
            for (int n = 0; n < 9; n++)
            {
                var w = e.CreateObject($"mech{m}_weapon{n}");
                // Models 0, 3 and 6 start active, the first of each group of three.
                w.SetActive(n % 3 == 0);
                list.Add(w);
            }
            for (int s = 0; s < 3; s++)
            {
                var p = e.CreateObject($"place_{m}_{s}");
                p.Position = new Vector3(-12 + 12 * m + s, 4, -6);
                p.Transform.Rotation = Rotations.Euler(10f, 20f * (s - 1), 0f);
                // The nine placements go into one flat list, so mech m and slot s sit at m * 3 +
                // s; mech 2, slot 1 is entry 7.
                Cam.weapons_positions.Add(p.Transform);
            }
        }
        Cam.tgt_01 = targets[0];
        Cam.tgt_02 = targets[1];
        Cam.tgt_03 = targets[2];
        World.Frames(1);
    }

    public TestWorld World { get; } = new();
    public Engine Engine => World.Engine;
    public SceneObject Camera { get; }
    public Camera_movement Cam { get; }
    public Briefings Holder { get; }
    public PreferenceStore Prefs => Engine.Prefs;

    public List<SceneObject?> Weapons(int mech) => mech == 0 ? Cam.mech_0_weapons : mech == 1 ? Cam.mech_01_weapons : Cam.mech_02_weapons;

    public string Key(string key) => Prefs.GetString(key);
}

using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The hangar camera and the loadout selection in four steps: the mech, then its primary, secondary and
/// tertiary weapon. Every candidate is stored the moment it comes into view, so what the hangar shows and
/// what the mission reads always agree. The camera glides to the mech in view and, in the weapon steps, to
/// the placement of the open slot; after the fourth confirmation the selected mission's briefing shows.
/// </summary>
public sealed class Camera_movement : Component
{
    private static readonly string[] WeaponNames =
    {
        Loadout.sf_high_energy, Loadout.minigun, Loadout.electric_weapon,
        Loadout.heavy_weapon, Loadout.rc_launcher, Loadout.quantum_weapon,
        Loadout.serpent, Loadout.plasma_canon, Loadout.high_energy_weapon,
    };

    public Objectives? objectives;
    public Transform? tgt_01, tgt_02, tgt_03;
    public List<SceneObject?> mech_0_weapons = new();
    public List<SceneObject?> mech_01_weapons = new();
    public List<SceneObject?> mech_02_weapons = new();
    /// <summary>Glide rate per second, shared by the three glides.</summary>
    public float speed;
    public string mech_name = "";
    public string primary_weapon_name = "";
    public string secondary_weapon_name = "";
    public string tersiry_weapon_name = "";
    /// <summary>The weapon list of the mech in view: one of the three lists above, compared by identity.</summary>
    public List<SceneObject?> weapons = new();
    /// <summary>Entry 3m + s: the camera placement for slot s of mech m.</summary>
    public List<Transform?> weapons_positions = new();
    public Transform? destination;
    public Transform? wep_destination;
    public int Weapon_index;
    public int Weapon_type;
    public bool Mech_position_is_done;
    public bool weapon_position_is_done;
    public bool weapon_rotation_is_done;
    public int i;
    public int component;

    // ---- steps -------------------------------------------------------------------------------------

    public void Next()
    {
        if (component == 0) { i++; Apply_mech(); }
        else { Weapon_index++; Select_weapon(); }
    }

    public void Prv()
    {
        if (component == 0) { i--; Apply_mech(); }
        else { Weapon_index--; Select_weapon(); }
    }

    public void Weapon_index_positive() { Weapon_index++; Select_weapon(); }
    public void Weapon_index_negative() { Weapon_index--; Select_weapon(); }

    public void Select_button()
    {
        weapon_rotation_is_done = false;
        weapon_position_is_done = false;
        Mech_position_is_done = true;
        component++;
        Weapon_index = 0;
        Weapon_type++;
        Select_weapon();
        if (component >= 4) objectives?.Start_Objective();
    }

    public void Reset_things()
    {
        i = 0;
        component = 0;
        Weapon_index = 0;
        Weapon_type = 0;
        Tgt_01();
        wep_destination = null;
        weapon_rotation_is_done = true;
        Mech_position_is_done = false;
    }

    public void Mech_position_bool()
    {
        if (tgt_01 != null) Transform.Rotation = tgt_01.Rotation;
    }

    private void Apply_mech()
    {
        if (i == 0) Tgt_01();
        else if (i == 1) Tgt_02();
        else if (i == 2) Tgt_03();
    }

    public void Tgt_01() => Mech(tgt_01, mech_0_weapons, Loadout.leon);
    public void Tgt_02() => Mech(tgt_02, mech_01_weapons, Loadout.jaguar);
    public void Tgt_03() => Mech(tgt_03, mech_02_weapons, Loadout.eagle);

    private void Mech(Transform? target, List<SceneObject?> list, string name)
    {
        destination = target;
        // A glide that has arrived at one mech glides on to the next one applied.
        Mech_position_is_done = false;
        mech_name = name;
        weapons = list;
        Prefs.SetString(Pref_keys.MECH_NAME, mech_name);
    }

    public void Select_weapon()
    {
        int m = ReferenceEquals(weapons, mech_0_weapons) ? 0
            : ReferenceEquals(weapons, mech_01_weapons) ? 1
            : ReferenceEquals(weapons, mech_02_weapons) ? 2 : -1;
        if (m < 0) return;
        if (Weapon_type is >= 1 and <= 3 && Weapon_index is >= 0 and <= 2)
            Candidate(m, Weapon_type - 1, Weapon_index);
    }

    /// <summary>Weapon candidate k of slot s on mech m: camera placement, name and key, display step.</summary>
    private void Candidate(int m, int s, int k)
    {
        int entry = 3 * m + s;
        wep_destination = entry < weapons_positions.Count ? weapons_positions[entry] : null;
        var name = WeaponNames[3 * s + k];
        switch (s)
        {
            case 0: primary_weapon_name = name; Prefs.SetString(Pref_keys.P_WEAPON_NAME, name); break;
            case 1: secondary_weapon_name = name; Prefs.SetString(Pref_keys.S_WEAPON_NAME, name); break;
            default: tersiry_weapon_name = name; Prefs.SetString(Pref_keys.T_WEAPON_NAME, name); break;
        }
        Display(3 * s + k);
    }

    public void B0_wep_p0() => Candidate(0, 0, 0);
    public void B0_wep_p1() => Candidate(0, 0, 1);
    public void B0_wep_p2() => Candidate(0, 0, 2);
    public void B0_wep_s0() => Candidate(0, 1, 0);
    public void B0_wep_s1() => Candidate(0, 1, 1);
    public void B0_wep_s2() => Candidate(0, 1, 2);
    public void B0_wep_t0() => Candidate(0, 2, 0);
    public void B0_wep_t1() => Candidate(0, 2, 1);
    public void B0_wep_t2() => Candidate(0, 2, 2);
    public void B1_wep_p0() => Candidate(1, 0, 0);
    public void B1_wep_p1() => Candidate(1, 0, 1);
    public void B1_wep_p2() => Candidate(1, 0, 2);
    public void B1_wep_s0() => Candidate(1, 1, 0);
    public void B1_wep_s1() => Candidate(1, 1, 1);
    public void B1_wep_s2() => Candidate(1, 1, 2);
    public void B1_wep_t0() => Candidate(1, 2, 0);
    public void B1_wep_t1() => Candidate(1, 2, 1);
    public void B1_wep_t2() => Candidate(1, 2, 2);
    public void B2_wep_p0() => Candidate(2, 0, 0);
    public void B2_wep_p1() => Candidate(2, 0, 1);
    public void B2_wep_p2() => Candidate(2, 0, 2);
    public void B2_wep_s0() => Candidate(2, 1, 0);
    public void B2_wep_s1() => Candidate(2, 1, 1);
    public void B2_wep_s2() => Candidate(2, 1, 2);
    public void B2_wep_t0() => Candidate(2, 2, 0);
    public void B2_wep_t1() => Candidate(2, 2, 1);
    public void B2_wep_t2() => Candidate(2, 2, 2);

    // ---- display steps: show entry n of its group of three, hide the other two ----------------------

    public void Weapon_0() => Display(0);
    public void Weapon_01() => Display(1);
    public void Weapon_02() => Display(2);
    public void Weapon_03() => Display(3);
    public void Weapon_04() => Display(4);
    public void Weapon_05() => Display(5);
    public void Weapon_06() => Display(6);
    public void Weapon_07() => Display(7);
    public void Weapon_08() => Display(8);

    private void Display(int n)
    {
        int first = n / 3 * 3;
        for (int e = first; e < first + 3; e++)
            if (e < weapons.Count) weapons[e]?.SetActive(e == n);
    }

    // ---- glides ------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        float f = Math.Clamp(speed * Time.DeltaTime, 0f, 1f);
        if (!Mech_position_is_done && destination != null && Glide(destination.Position, f))
            Mech_position_is_done = true;
        if (!weapon_position_is_done && wep_destination != null && Glide(wep_destination.Position, f))
            weapon_position_is_done = true;
        if (!weapon_rotation_is_done && wep_destination != null)
        {
            var target = wep_destination.Rotation;
            var q = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, target, f));
            Transform.Rotation = q;
            if (Quaternion.Dot(q, target) > 0.999999f) weapon_rotation_is_done = true;
        }
    }

    /// <summary>Moves the camera the fraction <paramref name="f"/> of the way; true once it is within 0.00001.</summary>
    private bool Glide(Vector3 q, float f)
    {
        var p = Transform.Position;
        var next = p + (q - p) * f;
        Transform.Position = next;
        return Vector3.DistanceSquared(next, q) < 9.99999944e-11f;
    }
}

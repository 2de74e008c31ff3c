/*
 * Checks the loadout chooser that steps through mechs and weapons by index, shows the matching
 * models and stores names only on confirmation. The rig gives it three mechs with nine hidden
 * weapon models each, then runs one frame so the component has started before a test calls it.
 * Each list of nine is read as three slots of three: entries 0 to 2 are primary, 3 to 5 secondary
 * and 6 to 8 tertiary. Stepping changes the indices and the models, while the Selected methods
 * write to the preferences.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Menus;

public class LoadoutChangeTests
{
    private sealed class Rig
    {
        public readonly TestWorld World = new();
        public readonly Weapon_change Change;
        public readonly List<SceneObject> Mechs = new();
        public readonly List<List<SceneObject>> Weapons = new();

        public Rig()
        {
            var e = World.Engine;
            Change = e.CreateObject("change").AddComponent<Weapon_change>();
            for (int m = 0; m < 3; m++)
            {
                var mech = e.CreateObject("mech" + m);
                Mechs.Add(mech);
                Change.mechs.Add(mech);
                var list = new List<SceneObject>();
                for (int n = 0; n < 9; n++)
                {
                    var w = e.CreateObject($"m{m}w{n}", mech);
                    w.SetActive(false);
                    list.Add(w);
                }
                Weapons.Add(list);
                (m == 0 ? Change.mech_0_wepons : m == 1 ? Change.mech_1_wepons : Change.mech_2_wepons).AddRange(list);
            }
            World.Frames(1);
        }

        public bool[] Shown(int mech) => Weapons[mech].Select(w => w.ActiveSelf).ToArray();
        public string Key(string k) => World.Engine.Prefs.GetString(k);
    }

    [Fact]
    public void No_mech_shows_once_it_starts_and_stepping_past_the_last_hides_them_all_and_stores_nothing()
    {
        var r = new Rig();
        Assert.All(r.Mechs, m => Assert.False(m.ActiveSelf));
        r.Change.Activate_mech();
        Assert.True(r.Mechs[0].ActiveSelf);
        // Three steps from index 0 lead to 3, one past the last mech. The index does not wrap, so
        // no mech matches and confirming there has no name to store.
        for (int i = 0; i < 3; i++) r.Change.Selected_bot_positive();
        Assert.Equal(3, r.Change.active_mech_index);
        Assert.All(r.Mechs, m => Assert.False(m.ActiveSelf));
        r.Change.Selected_bot();
        Assert.Equal("", r.Key(Pref_keys.MECH_NAME));
    }

    [Fact]
    public void Switching_the_primary_shows_the_next_model_and_refreshes_the_other_slots()
    {
        var r = new Rig();
        r.Change.Activate_mech();
        Assert.Equal(new[] { true, false, false, true, false, false, true, false, false }, r.Shown(0));
        // Hiding the secondary model by hand makes the refresh visible: switching only the primary
        // must bring entry 3 back.
        r.Weapons[0][3].SetActive(false);
        r.Change.Switch_weapon_p_positive();
        Assert.Equal(new[] { false, true, false, true, false, false, true, false, false }, r.Shown(0));
    }

    [Fact]
    public void A_new_mech_shows_its_weapons_at_the_same_indices_and_nothing_is_stored_before_confirming()
    {
        var r = new Rig();
        r.Change.Activate_mech();
        r.Change.Switch_weapon_p_positive();
        r.Change.Switch_weapon_t_positive();
        r.Change.Switch_weapon_t_positive();
        r.Change.Selected_bot_positive();
        Assert.True(r.Mechs[1].ActiveSelf);
        Assert.False(r.Mechs[0].ActiveSelf);
        // Primary index 1, secondary 0 and tertiary 2 give entries 1, 3 + 0 = 3 and 6 + 2 = 8.
        Assert.Equal(new[] { false, true, false, true, false, false, false, false, true }, r.Shown(1));
        // The previous mech's models stay as they were.
        Assert.Equal(new[] { false, true, false, true, false, false, false, false, true }, r.Shown(0));
        Assert.Equal("", r.Key(Pref_keys.MECH_NAME));
        Assert.Equal("", r.Key(Pref_keys.P_WEAPON_NAME));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "leon", "sf_high_energy", "rc_launcher", "plasma_canon")]
    [InlineData(1, 1, 1, 1, "jaguar", "minigun", "heavy_weapon", "serpent")]
    [InlineData(2, 2, 2, 2, "eagle", "electric_weapon", "quantum_weapon", "high_energy_weapon")]
    [InlineData(1, 2, 0, 1, "jaguar", "electric_weapon", "rc_launcher", "serpent")]
    public void Confirming_stores_the_names_of_this_list_order(int mech, int p, int s, int t, string m, string pn, string sn, string tn)
    {
        var r = new Rig();
        // Indices are set directly, without stepping or showing models, so the names depend on the
        // indices alone.
        r.Change.active_mech_index = mech;
        r.Change.active_weapon_p_index = p;
        r.Change.active_weapon_s_index = s;
        r.Change.active_weapon_t_index = t;
        r.Change.Selected_bot();
        r.Change.Selected_weapon_p();
        r.Change.Selected_weapon_s();
        r.Change.Selected_weapon_t();
        Assert.Equal(new[] { m, pn, sn, tn }, new[] { r.Key(Pref_keys.MECH_NAME), r.Key(Pref_keys.P_WEAPON_NAME), r.Key(Pref_keys.S_WEAPON_NAME), r.Key(Pref_keys.T_WEAPON_NAME) });
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_slot_index_outside_the_list_shows_no_model_there_and_stores_nothing(int index)
    {
        var r = new Rig();
        r.Change.Activate_mech();
        // Both values lie just outside 0 to 2. Without a range check, 3 would reach into the
        // tertiary entries and -1 into the primary ones.
        r.Change.active_weapon_s_index = index;
        r.Change.Take_weapons();
        Assert.Equal(new[] { false, false, false }, r.Shown(0).Skip(3).Take(3));
        Assert.True(r.Shown(0)[0]);
        r.Change.Selected_weapon_s();
        Assert.Equal("", r.Key(Pref_keys.S_WEAPON_NAME));
    }
}

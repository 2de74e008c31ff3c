/*
 * Checks that HudReader.SelectedSlot follows the weapon chosen on the mech, 0 to 2 for the three
 * selectors and -1 once active_weapon_control is null. Find must succeed first, and a frame runs
 * after each change so the HUD can show it.
 */
using Hardpoint.Game.Pilot;

namespace Hardpoint.Game.Tests.Pilot;

public sealed class HudReaderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_selected_slot_is_the_one_the_selectors_show_lit(int slot)
    {
        var w = new TestWorld();
        w.Engine.Prefs.SetFloat(Pref_keys.Sensitivity, 2f);
        w.Load(1);
        var mech = w.Engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        var hud = new HudReader(w.Engine);
        Assert.True(hud.Find());
        w.Frames(2);

        if (slot == 0) mech.Primary_weapon();
        else if (slot == 1) mech.Secondary_weapon();
        else mech.Tertiery_weapon();
        w.Frames(1);
        Assert.Equal(slot, hud.SelectedSlot);

        // None active: none lit.
        mech.active_weapon_control = null;
        w.Frames(1);
        Assert.Equal(-1, hud.SelectedSlot);
    }
}

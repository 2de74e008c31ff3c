/*
 * Loads the test mission, taps a weapon selector through the pointer and checks that the highlight
 * colour moves with the active weapon.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class WeaponSelectViewTests
{
    [Fact]
    public void The_selector_of_the_active_weapon_is_highlighted()
    {
        var w = new TestWorld().LoadNamed("test_mission");
        w.Frames(2);
        var mech = w.Engine.FindWithTag("Player")!;
        var mc = mech.GetComponent<Mech_Controller>()!;
        var view = mech.GetComponentInChildren<Weapon_select_view>()!;
        Image Sel(string n) => w.Obj(n).GetComponent<Image>()!;

        // The secondary is active at start.
        Assert.Equal(view.selected, Sel("select_secondary").Color);
        Assert.Equal(view.normal, Sel("select_primary").Color);

        // A tap on the "1" selector, through the pointer.
        var at = w.Obj("select_primary").GetComponent<UiRect>()!.ScreenRect.Center;
        w.Engine.Input.SetMouse(at, primary: true);
        w.Frames(1);
        // The click completes on release, so the weapon and colours are checked only after these
        // frames.
        w.Engine.Input.SetMouse(at, primary: false);
        w.Frames(2);
        Assert.Same(mc.weapon_control[0], mc.active_weapon_control);
        Assert.Equal(view.selected, Sel("select_primary").Color);
        Assert.Equal(view.normal, Sel("select_secondary").Color);
        Assert.Equal(view.normal, Sel("select_tertiary").Color);
    }
}

/*
 * Checks the small components of the hangar menu, each on its own TestWorld. The Mech_info tests
 * share Cards, which supplies twelve hidden images, and Shown, which turns their visibility into
 * an index; they move only through the component's own step methods. The remaining tests cover the
 * arrow buttons, the menus that follow mech visibility and the storing of selected names.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Menus;

public class SmallHangarPartsTests
{
    private static (TestWorld, Mech_info, List<SceneObject>) Cards()
    {
        var w = new TestWorld();
        var info = w.Engine.CreateObject("info").AddComponent<Mech_info>();
        var imgs = new List<SceneObject>();
        for (int n = 0; n < 12; n++)
        {
            var o = w.Engine.CreateObject("img" + n);
            o.SetActive(false);
            imgs.Add(o);
            info.img.Add(o);
        }
        return (w, info, imgs);
    }

    /// <summary>
    /// Gives the index of the first visible image, or -1 when none is visible.
    /// </summary>
    private static int Shown(List<SceneObject> imgs) => imgs.FindIndex(o => o.ActiveSelf);

    [Fact]
    public void Going_back_from_group_two_returns_to_the_first_card_of_group_zero()
    {
        var (_, info, imgs) = Cards();
        info.Change_main_p();
        info.Change_main_p();
        info.Change_slave_p();
        // Groups hold three cards, so the index is group * 3 + item: group 2, item 1 gives 2 * 3 +
        // 1 = 7.
        Assert.Equal(7, Shown(imgs));
        info.Change_main_n();
        // One step back from group 2 lands in group 0, not group 1, and the item index returns to
        // 0 as well.
        Assert.Equal((0, 0), (info.main_index, info.slave_index));
        Assert.Equal(0, Shown(imgs));
        Assert.Single(imgs, o => o.ActiveSelf);
    }

    /// <summary>
    /// The item index is not held within its group. Group 1 with item -1 gives 3 - 1 = 2, the last
    /// card of group 0; group 3 with item 3 gives 12, past the twelve images, so nothing shows.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(1, -1, 2)]
    [InlineData(3, 3, -1)]
    public void An_item_past_its_group_shows_the_neighbouring_card_or_nothing_past_the_list(int group, int item, int expected)
    {
        var (_, info, imgs) = Cards();
        for (int g = 0; g < group; g++) info.Change_main_p();
        while (info.slave_index < item) info.Change_slave_p();
        while (info.slave_index > item) info.Change_slave_n();
        Assert.Equal(expected, Shown(imgs));
    }

    [Fact]
    public void Manual_start_shows_the_current_card_without_hiding_others()
    {
        var (_, info, imgs) = Cards();
        // Switched on by hand, to show that Manual_start only turns a card on, unlike the step
        // methods, which leave a single card visible.
        imgs[5].SetActive(true);
        info.Manual_start();
        Assert.True(imgs[0].ActiveSelf);
        Assert.True(imgs[5].ActiveSelf);
    }

    /// <summary>
    /// The counter starts at 0, where the previous arrow is hidden, and the next arrow disappears
    /// from 2 upward. Stepping back from 2 to 1 shows both again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, true, true)]
    [InlineData(new[] { 1, 1 }, true, false)]
    [InlineData(new[] { 1, 1, -1 }, true, true)]
    [InlineData(new[] { 1, 1, 1, 1 }, true, false)]
    [InlineData(new[] { -1 }, false, true)]
    [InlineData(new[] { 1, 1, 0 }, false, true)]
    public void The_arrows_follow_their_own_counter(int[] steps, bool previousShown, bool nextShown)
    {
        var w = new TestWorld();
        var op = w.Engine.CreateObject("arrows").AddComponent<Button_op>();
        op.nxt_btn = w.Engine.CreateObject("next");
        op.prv_btn = w.Engine.CreateObject("previous");
        w.Frames(1);
        Assert.False(op.prv_btn.ActiveSelf);
        // A positive step means Next, a negative one Prev, and 0 means a reset, which returns the
        // arrows to their starting state.
        foreach (var s in steps)
        {
            if (s > 0) op.Next();
            else if (s < 0) op.Prev();
            else op.Reset_things();
        }
        Assert.Equal((previousShown, nextShown), (op.prv_btn.ActiveSelf, op.nxt_btn.ActiveSelf));
    }

    [Fact]
    public void Check_menu_shows_the_menu_of_each_visible_mech_only()
    {
        var w = new TestWorld();
        var back = w.Engine.CreateObject("back").AddComponent<Mech_Back_menu>();
        for (int j = 0; j < 3; j++)
        {
            var parent = w.Engine.CreateObject("stand" + j);
            back.mechs.Add(w.Engine.CreateObject("mech" + j, parent));
            back.menus.Add(w.Engine.CreateObject("menu" + j));
        }
        // A mech under a hidden parent is not visible either.
        back.mechs[0]!.Parent!.SetActive(false);
        back.mechs[2]!.SetActive(false);
        back.CheckMenu();
        Assert.Equal(new[] { false, true, false }, back.menus.Select(m => m!.ActiveSelf));
    }

    [Fact]
    public void Handed_over_names_are_stored_exactly()
    {
        var w = new TestWorld();
        var mw = w.Engine.CreateObject("names").AddComponent<Mech_Weapons>();
        mw.Select_Mech("Jaguar MK-2");
        mw.Select_Weapon("");
        Assert.Equal("Jaguar MK-2", w.Engine.Prefs.GetString(Pref_keys.Mech_Name));
        // Asks whether the key exists, which proves the write happened whatever text was handed
        // over.
        Assert.True(w.Engine.Prefs.HasString(Pref_keys.Weapon_Name));
        // Mech_Name and MECH_NAME are different keys, so the name stored by Select_Mech does not
        // turn up under the second one.
        Assert.Equal("", w.Engine.Prefs.GetString(Pref_keys.MECH_NAME));
    }
}

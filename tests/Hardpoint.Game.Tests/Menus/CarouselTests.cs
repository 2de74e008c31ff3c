/*
 * Checks how the mission carousel turns a scrollbar value into a selected item, and what that
 * selection drives: the launcher's number, the briefing number, item scales and the start button.
 * A private rig wires scrollbar, launcher, briefings and start object to the menu in a new world
 * for each test. Tests place the bar with the mouse held, let go, then run frames so the snap can
 * act. Releasing only changes the input, so nothing moves until further frames run.
 */
using System.Numerics;
using Hardpoint.Platform;
using Briefings = Hardpoint.Game.Objectives;

namespace Hardpoint.Game.Tests.Menus;

public class CarouselTests
{
    private sealed class Rig
    {
        public readonly TestWorld World = new();
        public readonly Swipe_Menu Menu;
        public readonly Scrollbar Bar;
        public readonly Mission_to_load Launcher;
        public readonly SceneObject Start;

        /// <summary>
        /// The store callback runs before the menu component exists, so preset mission keys are in
        /// place for its first frame. The items are children of the content object that carries the
        /// menu, and their order gives their index.
        /// </summary>
        public Rig(int items = 5, Action<PreferenceStore>? store = null)
        {
            var e = World.Engine;
            store?.Invoke(e.Prefs);
            Bar = e.CreateObject("scroll").AddComponent<Scrollbar>();
            Launcher = e.CreateObject("launcher").AddComponent<Mission_to_load>();
            Launcher.objectives = e.CreateObject("briefings").AddComponent<Briefings>();
            Start = e.CreateObject("start");
            var content = e.CreateObject("content");
            for (int j = 0; j < items; j++) e.CreateObject("item" + j, content);
            Menu = content.AddComponent<Swipe_Menu>();
            Menu.Scrollview = Bar.Object;
            Menu.missions = Launcher;
            Menu.start_button = Start;
        }

        /// <summary>
        /// Pressing the button before setting the value keeps the bar where the test puts it,
        /// because the snap does not pull while the mouse is held.
        /// </summary>
        public void Hold(float at)
        {
            World.Engine.Input.SetMouse(Vector2.Zero, true);
            Bar.Value = at;
            World.Frames(1);
        }

        public void Release() { World.Engine.Input.SetMouse(Vector2.Zero, false); }

        public Vector3 Scale(int j) => Menu.Object.GetChild(j).Transform.LocalScale;
    }

    [Fact]
    public void Five_items_sit_a_quarter_apart_and_a_release_at_0_3_snaps_60_percent_a_frame_to_item_1()
    {
        var r = new Rig();
        r.Hold(0.3f);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, r.Menu.Pos);
        Assert.Equal(0.3f, r.Bar.Value);
        r.Release();
        r.World.Frames(1);
        // The gap to item 1 is 0.05 and 40 percent of it is left after a frame: 0.25 + 0.02 =
        // 0.27, then 0.25 + 0.008 = 0.258.
        Assert.Equal(0.27f, r.Bar.Value, 5);
        r.World.Frames(1);
        Assert.Equal(0.258f, r.Bar.Value, 5);
        r.World.Frames(20);
        Assert.Equal(0.25f, r.Bar.Value, 4);
        Assert.Equal(1, r.Launcher.Sceane_no);
        Assert.Equal(1, r.Launcher.objectives!.mission_number);
        Assert.Equal(1f, r.Scale(1).X, 3);
        Assert.Equal(0.8f, r.Scale(3).Y, 3);
        Assert.Equal(0f, r.Scale(0).Z);
    }

    [Fact]
    public void A_held_position_on_a_window_edge_selects_nothing_and_keeps_the_last_state()
    {
        var r = new Rig();
        r.Hold(0.5f);
        r.Release();
        r.World.Frames(3);
        var scale = r.Scale(2);
        // 0.125 lies exactly halfway between items 0 and 1, so neither window takes it: the bar
        // stays put and item 2, selected earlier, remains the launcher's choice.
        r.Hold(0.125f);
        r.Release();
        r.World.Frames(5);
        Assert.Equal(0.125f, r.Bar.Value);
        Assert.Equal(2, r.Launcher.Sceane_no);
        Assert.Equal(scale, r.Scale(2));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_start_control_shows_for_the_first_mission_and_for_those_whose_key_holds_1(int item, bool shown)
    {
        var r = new Rig(store: p => p.SetInt("MISSION3", 1));
        r.Hold(item * 0.25f);
        Assert.Equal(shown, r.Start.ActiveSelf);
    }

    [Fact]
    public void On_a_fresh_store_only_the_first_item_can_start()
    {
        var r = new Rig();
        var startable = new List<bool>();
        for (int j = 0; j < 5; j++)
        {
            r.Hold(j * 0.25f);
            startable.Add(r.Start.ActiveSelf);
        }
        Assert.Equal(new[] { true, false, false, false, false }, startable);
    }

    [Fact]
    public void One_item_is_never_selected()
    {
        var r = new Rig(items: 1);
        // The only index here is 0, so a 7 that survives shows that no selection was written.
        r.Launcher.Sceane_no = 7;
        r.Hold(0f);
        r.Release();
        r.World.Frames(2);
        Assert.Equal(7, r.Launcher.Sceane_no);
    }

    [Theory]
    [InlineData(2, 0.5f)]
    [InlineData(4, 1f)]
    [InlineData(9, 0.25f)]
    public void Select_item_moves_the_selection_and_the_snap_follows(int index, float expected)
    {
        var r = new Rig();
        r.Hold(0.25f);
        r.Release();
        // Index 9 is past the last item and is ignored, so the bar settles back on item 1 at 0.25.
        r.Menu.Select_item(index);
        r.World.Frames(30);
        Assert.Equal(expected, r.Bar.Value, 3);
    }

    [Fact]
    public void Next_and_previous_step_one_item_and_stop_at_the_ends()
    {
        var r = new Rig();
        r.World.Frames(1);
        r.Menu.Previous_item();
        r.World.Frames(30);
        Assert.Equal(0, r.Launcher.Sceane_no);
        // Two steps without a frame between them both count, taking the selection from 0 to 2. Six
        // more from there stop at 4.
        r.Menu.Next_item();
        r.Menu.Next_item();
        r.World.Frames(30);
        Assert.Equal(2, r.Launcher.Sceane_no);
        Assert.Equal(0.5f, r.Bar.Value, 3);
        for (int i = 0; i < 6; i++) r.Menu.Next_item();
        r.World.Frames(30);
        Assert.Equal(4, r.Launcher.Sceane_no);
    }
}

/*
 * Checks the small components that reveal or hide scene objects: Triggers, Enemies_trigger,
 * Enemy_placement, TriggerActions and Disabled. All but the last test load the Helpers scene,
 * where bridge, squad and convoy start inactive. A test moves a visitor into a zone, or acts on an
 * object or component directly, and then uses Find, which sees only active objects, to learn what
 * was revealed.
 */
using System.Numerics;

namespace Hardpoint.Game.Tests.Objectives;

public class SceneHelperTests
{
    /// <summary>
    /// The zones stand 30 units apart with boxes 4 wide, so a visitor in one cannot set off
    /// another.
    /// </summary>
    private const string Helpers = """
        objects:
          - name: bridge
            active: false
          - name: squad
            active: false
          - name: convoy
            active: false
          - name: gate_zone
            components:
              - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
              - { type: Triggers, active_object: bridge }
          - name: ambush_zone
            position: [30, 0, 0]
            components:
              - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
              - { type: Enemies_trigger, enemy_p: squad }
          - name: radio
            components: [{ type: Enemy_placement, enemies: convoy }]
          - name: radio_zone
            position: [-30, 0, 0]
            components:
              - { type: BoxCollider, IsTrigger: true, Size: [4, 4, 4] }
              - { type: TriggerActions, OnEnter: [{ Target: radio, Component: Enemy_placement, Operation: Enemies_start }] }
        """;

    [Fact]
    public void Passing_through_a_trigger_zone_swaps_it_for_the_revealed_object()
    {
        var w = new TestWorld().LoadInline(Helpers);
        var visitor = MissionFixture.Visitor(w, "crate", new Vector3(0, 0.5f, -20));
        w.Frames(2);
        // The visitor is moved only after frames have run with it outside, so the zone sees a real
        // entry.
        visitor.Transform.Position = new Vector3(0, 0.5f, 0);
        w.Frames(3);
        Assert.Null(w.Engine.Find("gate_zone"));
        Assert.NotNull(w.Engine.Find("bridge"));
    }

    [Fact]
    public void An_enemy_zone_entered_twice_keeps_its_group_and_spawns_nothing()
    {
        var w = new TestWorld().LoadInline(Helpers);
        var visitor = MissionFixture.Visitor(w, "crate", new Vector3(30, 0.5f, -20));
        w.Frames(2);
        // Counted after the visitor is created, so that only spawned objects could change the
        // number.
        int before = w.Engine.Objects.Count;
        for (int i = 0; i < 2; i++)
        {
            visitor.Transform.Position = new Vector3(30, 0.5f, 0);
            w.Frames(3);
            // Stepping 20 units out between rounds makes the second pass a new entry and not a
            // continued stay.
            visitor.Transform.Position = new Vector3(30, 0.5f, -20);
            w.Frames(3);
        }
        Assert.NotNull(w.Engine.Find("squad"));
        Assert.NotNull(w.Engine.Find("ambush_zone"));
        // The count is unchanged although squad appeared: the group is switched on in place, and
        // inactive objects are already part of Objects.
        Assert.Equal(before, w.Engine.Objects.Count);
    }

    [Fact]
    public void Any_deactivation_of_a_trigger_zone_reveals_its_object()
    {
        var w = new TestWorld().LoadInline(Helpers);
        w.Frames(1);
        // There is no visitor here, so the reveal hangs on the deactivation itself and not on
        // contact.
        w.Obj("gate_zone").SetActive(false);
        Assert.NotNull(w.Engine.Find("bridge"));
    }

    [Fact]
    public void Tearing_down_a_trigger_zone_reveals_nothing()
    {
        var w = new TestWorld().LoadInline(Helpers);
        w.Frames(1);
        // Destroying must not act like SetActive(false), or unloading a scene would reveal
        // objects. The frame that follows lets the removal take effect.
        w.Engine.Destroy(w.Obj("gate_zone"));
        w.Frames(1);
        Assert.Null(w.Engine.Find("gate_zone"));
        Assert.Null(w.Engine.Find("bridge"));
    }

    [Fact]
    public void Enemies_start_reveals_the_group()
    {
        var w = new TestWorld().LoadInline(Helpers);
        w.Frames(1);
        // Calls the operation directly; the next test reaches the same one through the zone's
        // OnEnter binding.
        w.Get<Enemy_placement>("radio").Enemies_start();
        Assert.NotNull(w.Engine.Find("convoy"));
    }

    [Fact]
    public void A_zone_bound_to_Enemies_start_reveals_the_group_when_entered_and_not_before()
    {
        var w = new TestWorld().LoadInline(Helpers);
        var visitor = MissionFixture.Visitor(w, "crate", new Vector3(-30, 0.5f, -20));
        w.Frames(3);
        // Guards against the binding firing on load instead of on entry.
        Assert.Null(w.Engine.Find("convoy"));
        visitor.Transform.Position = new Vector3(-30, 0.5f, 0);
        w.Frames(3);
        Assert.NotNull(w.Engine.Find("convoy"));
        // Unlike gate_zone, a zone with TriggerActions stays active after it fires.
        Assert.NotNull(w.Engine.Find("radio_zone"));
    }

    [Fact]
    public void Disabled_hides_its_object_one_second_of_game_time_after_it_starts()
    {
        var w = new TestWorld().LoadInline("""
            objects:
              - name: smoke
                components: [{ type: Disabled }]
            """);
        // One frame lets the component start its delay before time is stopped.
        w.Frames(1);
        w.Engine.Time.TimeScale = 0f;
        w.Seconds(3f);
        Assert.NotNull(w.Engine.Find("smoke"));
        w.Engine.Time.TimeScale = 1f;
        // The three stopped seconds count for nothing, so 0.9 is still short of one second and the
        // further 0.15 passes it.
        w.Seconds(0.9f);
        Assert.NotNull(w.Engine.Find("smoke"));
        w.Seconds(0.15f);
        Assert.Null(w.Engine.Find("smoke"));
    }
}

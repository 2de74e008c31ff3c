/*
 * Checks the state of mission 1 right after loading, with the objectives tied to fixed places in
 * the controller's list: the first a zone to hold, the second a set of targets, the last the
 * finish. Each test takes its own world from Loaded and runs no frames itself. Two helpers climb
 * the parent chain: Under asks whether one transform lies below another, and IsStatic whether an
 * object or one of its parents is static.
 */
using System.Numerics;
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Levels;

/// <summary>What the components of mission 1 look up by name, tag and link is there, and the level holds together.</summary>
public class MissionOneContractTests
{
    /// <summary>
    /// A new world per call keeps the tests independent of each other.
    /// </summary>
    private static TestWorld Loaded()
    {
        var w = new TestWorld();
        w.Load(1);
        return w;
    }

    [Fact]
    public void The_named_objects_and_tags_the_mission_components_find_exist_and_are_active_at_start()
    {
        var w = Loaded();
        var gc = w.Obj("Game_controller");
        Assert.Equal("GameController", gc.Tag);
        var controller = gc.GetComponent<Game_controller>()!;
        Assert.Equal(1, controller.mission_no);
        Assert.Equal(3, controller.mech.Count);
        Assert.All(controller.mech, t => Assert.NotNull(t));

        // Found by name at creation; all four must be active then.
        Assert.NotNull(w.Get<Direction_script>("direction_ind"));
        // The controller must hold the same instance that the name lookup finds, not just some
        // Direction_script.
        Assert.Same(w.Get<Direction_script>("direction_ind"), controller.gps);
        Assert.NotNull(controller.countdown);
        Assert.Equal("countdown_slider", controller.countdown!.Name);
        Assert.NotNull(controller.countdown.GetComponent<Countdown_slider>());
        Assert.NotNull(controller.countdown.GetComponent<Slider>());
        Assert.Equal("popup", controller.popup!.Name);
        // Only the popup's first child is examined, so the Text has to stay at index 0.
        Assert.NotNull(controller.popup.Transform.GetChild(0).Object.GetComponent<Text>());
        Assert.NotNull(controller.score_board);
        Assert.Equal("0", controller.score_board!.Value);

        var cam = w.Engine.FindWithTag("MainCamera");
        Assert.NotNull(cam?.GetComponent<Camera>());
        var player = w.Engine.FindWithTag("Player");
        Assert.NotNull(player?.GetComponent<Mech_Controller>());
        Assert.NotNull(w.Engine.Find("target_aim"));
        Assert.NotNull(player!.GetComponent<Mech_Controller>()!.gm);
    }

    [Fact]
    public void Three_objectives_of_three_kinds_run_in_order_with_the_first_alone_active()
    {
        var w = Loaded();
        var objectives = w.Get<Game_controller>("Game_controller").objectives;
        // The minimum of three keeps the first, second and last places distinct. With a fourth
        // objective, index 2 would only be checked for being inactive.
        Assert.True(objectives.Count >= 3);
        Assert.True(objectives[0]!.ActiveSelf);
        for (int i = 1; i < objectives.Count; i++) Assert.False(objectives[i]!.ActiveSelf);

        // 1: a zone to hold.
        var hold = objectives[0]!.GetComponent<Ob_trigger>()!;
        Assert.False(hold.mission_complete);
        Assert.InRange(hold.timer, 0.5f, 5f); // completes before the 5 s countdown bar hides itself

        // 2: a number of marked targets, counted by the objective's own "ob_counter".
        var kill = objectives[1]!;
        // Fixed at index 1: moving the targets to another place in the list breaks this test even
        // if the mission is otherwise unchanged.
        var counter = kill.Transform.Find("ob_counter")!.Object.GetComponent<Ob_counter>()!;
        var counted = new List<Death_task>();
        // includeInactive is needed because this objective, and so its targets, are switched off
        // until play reaches it.
        foreach (var d in w.Engine.FindAll<Death_task>(includeInactive: true))
            if (d.objective && Under(d.Transform, kill.Transform)) counted.Add(d);
        Assert.True(counter.total > 0);
        // Equality catches both directions: a total above the number of targets and a total below
        // it.
        Assert.Equal(counter.total, counted.Count);
        Assert.All(counted, d => Assert.Equal("Finish", d.Object.Tag));
        Assert.All(counted, d => Assert.NotNull(d.GetComponent<Enemy_indicator>()?.target_indicator));
        // No counted target outside it: one stray kill would complete another objective.
        foreach (var d in w.Engine.FindAll<Death_task>(includeInactive: true))
            if (d.objective) Assert.True(Under(d.Transform, kill.Transform), d.Object.Name);

        // 3: the finish zone, with its red marker.
        var finish = objectives[^1]!;
        // The finish is taken from the end of the list, not from index 2, so further objectives
        // may be inserted before it.
        Assert.True(finish.GetComponent<Ob_trigger>()!.mission_complete);
        Assert.Equal("Finish", finish.Tag);
    }

    [Fact]
    public void The_level_holds_turrets_scene_helpers_a_truck_and_spinning_props()
    {
        var w = Loaded();
        var e = w.Engine;
        Assert.NotEmpty(e.FindAll<LASER>(includeInactive: true));
        Assert.NotEmpty(e.FindAll<Simple_rotation>(includeInactive: true));
        Assert.NotEmpty(e.FindAll<Rotate>(includeInactive: true));

        // The ambush and the convoy wait, hidden, for their zones.
        var ambush = e.FindAll<Enemies_trigger>();
        // Assert.All passes on an empty collection, so the presence of at least one trigger has to
        // be asserted first. The same holds for the Triggers below.
        Assert.NotEmpty(ambush);
        Assert.All(ambush, t => Assert.False(t.enemy_p!.ActiveSelf));
        var reveal = e.FindAll<Triggers>();
        Assert.NotEmpty(reveal);
        Assert.All(reveal, t => Assert.False(t.active_object!.ActiveSelf));
        var truck = e.FindAll<Truck_control>(includeInactive: true);
        // Assert.Contains asks for one matching truck, hidden by itself or by a parent, with its
        // rb link set.
        Assert.Contains(truck, t => !t.Object.ActiveInHierarchy && t.rb != null);

        // Every enemy shows a marker, and kinds a player can tell apart: brackets for enemies, rings for objectives.
        foreach (var ai in e.FindAll<Enemy_ai_v2>(includeInactive: true))
            Assert.NotNull(ai.GetComponent<Enemy_indicator>()?.target_indicator);
        foreach (var laser in e.FindAll<LASER>(includeInactive: true))
        {
            // Marker and Death_task are expected on the direct parent of the LASER, so an extra
            // object between the two would fail.
            var root = laser.Transform.Parent!.Object;
            Assert.NotNull(root.GetComponent<Enemy_indicator>()?.target_indicator);
            Assert.NotNull(root.GetComponent<Death_task>());
        }
    }

    [Fact]
    public void Terrain_bounds_and_navigation_cover_the_play_area_and_nothing_walks_off()
    {
        var w = Loaded();
        var e = w.Engine;
        var terrain = e.FindFirst<Terrain>()!;
        Assert.InRange(terrain.Resolution, 2, 129);
        // More than 3 units must lie between the lowest and the highest point of the ground.
        Assert.True(terrain.HighestHeight - terrain.LowestHeight > 3f, "the ground has relief");

        var settings = e.Scenes.Settings;
        Assert.True(settings.BakeNavigation);
        var spawn = w.Obj("Game_controller").Transform.Position;
        foreach (var o in w.Get<Game_controller>("Game_controller").objectives)
        {
            var p = o!.Transform.Position;
            Assert.InRange(p.X, settings.NavBoundsMin.X, settings.NavBoundsMax.X);
            // Z is compared with the Y of the bounds, since they are two-dimensional and lie flat
            // on the world's X and Z.
            Assert.InRange(p.Z, settings.NavBoundsMin.Y, settings.NavBoundsMax.Y);
            // Height is dropped before measuring, so an objective on a hill gains no distance from
            // it. The starting point is the Game_controller object.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spawn.X, spawn.Z)) > 60f);
        }

        // From the landing site, a ray along the ground in any direction meets a wall before the terrain ends.
        float half = terrain.Size.X * 0.5f;
        // Steps of 15 degrees give 24 rays; a gap narrower than the spacing between two of them
        // can go unseen.
        for (int deg = 0; deg < 360; deg += 15)
        {
            float r = deg * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
            // The rays start 20 units above the origin and dir has no Y part, so they stay at that
            // height. A wall is met only if it reaches up to it.
            var from = new Vector3(0f, 20f, 0f);
            // The first collider of the Default layer counts as the wall, whether or not it is
            // static.
            Assert.True(e.Physics.Raycast(from, dir, out var hit, 600f, Layers.Mask("Default").Value), $"open at {deg} degrees");
            Assert.True(MathF.Abs(hit.Point.X) < half && MathF.Abs(hit.Point.Z) < half, $"the wall at {deg} degrees stands off the ground");
        }
    }

    [Fact]
    public void Level_geometry_is_static_and_the_shape_count_stays_moderate()
    {
        var w = Loaded();
        int shapes = 0, dynamicShapes = 0;
        foreach (var s in w.Engine.FindAll<Shape>(includeInactive: true))
        {
            shapes++;
            // Inherited flags count here, while the check on box colliders below wants the flag on
            // the object that carries the collider.
            if (!IsStatic(s.Object)) dynamicShapes++;
        }
        foreach (var b in w.Engine.FindAll<BoxCollider>())
            if (b.Object.Layer == Layers.Default && !b.IsTrigger && b.Object.GetComponent<Shape>() != null)
                Assert.True(b.Object.Static, b.Object.Name + " is level geometry and should be static");
        // The range includes both ends; the lower one also catches a level that loaded almost
        // empty.
        Assert.InRange(shapes, 50, 1500);
        Assert.True(dynamicShapes < 900, $"{dynamicShapes} dynamic shapes");
    }

    /// <summary>
    /// Starts at the parent, so a transform is not under itself; it returns true at any depth below
    /// the ancestor and false once the root is passed.
    /// </summary>
    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Unlike Under, this starts with the object itself before it climbs to the root.
    /// </summary>
    private static bool IsStatic(SceneObject o)
    {
        for (var t = o; t != null; t = t.Parent) if (t.Static) return true;
        return false;
    }
}

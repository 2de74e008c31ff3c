/*
 * Loads missions 1 to 5 and checks the names, tags, links and counts that their components rely
 * on. The theories take the scene number from Missions and get a fresh world from Loaded; none of
 * them steps a frame itself, so they describe the state a load leaves behind. The objectives list
 * of the Game_controller component is the thread through several tests: its order, its positions
 * and its length are all checked. The briefing test opens scene 0 in a second world, and the test
 * of enemy kinds loops over the scenes itself because it compares them with each other.
 */
using System.Numerics;
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Levels;

/// <summary>What the components of each mission look up by name, tag and link is there, and the level holds together.</summary>
public class MissionContractTests
{
    /// <summary>
    /// Other test classes name this method in MemberData, so a scene added here is also played by
    /// them. The test of enemy kinds has its own loop from 1 to 5 and must be extended separately.
    /// </summary>
    public static TheoryData<int> Missions() => new() { 1, 2, 3, 4, 5 };

    /// <summary>
    /// Each call builds a new TestWorld, so a test that needs several scenes can hold them side by
    /// side.
    /// </summary>
    private static TestWorld Loaded(int scene)
    {
        var w = new TestWorld();
        w.Load(scene);
        return w;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_named_objects_and_tags_the_mission_components_find_exist_and_are_active_at_start(int scene)
    {
        var w = Loaded(scene);
        var gc = w.Obj("Game_controller");
        Assert.Equal("GameController", gc.Tag);
        var controller = gc.GetComponent<Game_controller>()!;
        Assert.Equal(scene, controller.mission_no);
        Assert.Equal(3, controller.mech.Count);
        Assert.All(controller.mech, t => Assert.NotNull(t));

        // Found by name at creation; all four must be active then.
        Assert.NotNull(w.Get<Direction_script>("direction_ind"));
        // Assert.Same demands the very component found by name; a second Direction_script
        // elsewhere in the scene would not do.
        Assert.Same(w.Get<Direction_script>("direction_ind"), controller.gps);
        Assert.NotNull(controller.countdown);
        Assert.Equal("countdown_slider", controller.countdown!.Name);
        Assert.NotNull(controller.countdown.GetComponent<Countdown_slider>());
        Assert.NotNull(controller.countdown.GetComponent<Slider>());
        Assert.Equal("popup", controller.popup!.Name);
        // The Text is reached as child 0, so the order of the popup's children matters: another
        // child placed before it breaks this.
        Assert.NotNull(controller.popup.Transform.GetChild(0).Object.GetComponent<Text>());
        Assert.NotNull(controller.score_board);
        Assert.Equal("0", controller.score_board!.Value);

        var cam = w.Engine.FindWithTag("MainCamera");
        // With ?. a missing tagged object fails the assertion as null instead of throwing.
        Assert.NotNull(cam?.GetComponent<Camera>());
        var player = w.Engine.FindWithTag("Player");
        Assert.NotNull(player?.GetComponent<Mech_Controller>());
        Assert.NotNull(w.Engine.Find("target_aim"));
        Assert.NotNull(player!.GetComponent<Mech_Controller>()!.gm);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void At_least_three_objectives_of_the_three_kinds_run_in_order_with_the_first_alone_active(int scene)
    {
        var w = Loaded(scene);
        var objectives = w.Get<Game_controller>("Game_controller").objectives;
        Assert.True(objectives.Count >= 3);
        Assert.True(objectives[0]!.ActiveSelf);
        for (int i = 1; i < objectives.Count; i++) Assert.False(objectives[i]!.ActiveSelf);

        int holds = 0, kills = 0;
        // Stops one short of the end because the last objective is the finish, checked after the
        // loop. With three objectives it visits indices 0 and 1.
        for (int i = 0; i < objectives.Count - 1; i++)
        {
            var o = objectives[i]!;
            // An Ob_trigger decides the kind: with one the objective is a zone to hold, without
            // one it must own an "ob_counter".
            var hold = o.GetComponent<Ob_trigger>();
            if (hold != null)
            {
                // A zone to hold, that completes before the 5 s countdown bar hides itself.
                holds++;
                Assert.False(hold.mission_complete);
                Assert.InRange(hold.timer, 0.5f, 5f);
                continue;
            }
            // A number of marked targets, counted by the objective's own "ob_counter".
            kills++;
            // An objective with neither an Ob_trigger nor an "ob_counter" child throws here, which
            // fails the test.
            var counter = o.Transform.Find("ob_counter")!.Object.GetComponent<Ob_counter>()!;
            var counted = new List<Death_task>();
            // Objectives after the first are inactive at start, and their targets with them, so a
            // search without includeInactive would miss targets that must be counted.
            foreach (var d in w.Engine.FindAll<Death_task>(includeInactive: true))
                if (d.objective && ContentCheck.Under(d.Object, o)) counted.Add(d);
            Assert.True(counter.total > 0);
            // The two must be equal, not merely enough: a total of 3 over 2 counted targets fails,
            // and so does a total of 2 over 3.
            Assert.Equal(counter.total, counted.Count);
            Assert.All(counted, d => Assert.Equal("Finish", d.Object.Tag));
            Assert.All(counted, d => Assert.NotNull(d.GetComponent<Enemy_indicator>()?.target_indicator));
        }
        // The HUD names each objective under the arrow.
        foreach (var o in objectives)
        {
            // The zone's own title is preferred, then that of the counter. If both are absent the
            // result is null, which fails the assertion below under the objective's name.
            var title = o!.GetComponent<Ob_trigger>()?.title ?? o.Transform.Find("ob_counter")?.Object.GetComponent<Ob_counter>()?.title;
            Assert.False(string.IsNullOrWhiteSpace(title), $"objective '{o.Name}' has no title");
        }
        // The loop accepts any mix of the two kinds, so these counts are what demands at least one
        // of each.
        Assert.True(holds >= 1, "no zone to hold");
        Assert.True(kills >= 1, "no targets to destroy");

        // The last: the finish zone, with its red marker.
        var finish = objectives[^1]!;
        // The same flag that must be false on a zone to hold must be true here; it is what tells
        // the finish from the other zones.
        Assert.True(finish.GetComponent<Ob_trigger>()!.mission_complete);
        Assert.Equal("Finish", finish.Tag);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_level_holds_turrets_hidden_enemies_for_the_scene_helpers_a_truck_spinning_props_and_marked_enemies(int scene)
    {
        var w = Loaded(scene);
        var e = w.Engine;
        Assert.NotEmpty(e.FindAll<LASER>(includeInactive: true));
        Assert.NotEmpty(e.FindAll<Simple_rotation>(includeInactive: true));
        Assert.NotEmpty(e.FindAll<Rotate>(includeInactive: true));

        // Groups wait, hidden, for their zones or their call.
        int hidden = 0;
        // The helpers are searched for without includeInactive, while the group each one links to
        // must be switched off. The counter rises once per helper, over all three helper types
        // together.
        foreach (var t in e.FindAll<Enemies_trigger>()) { Assert.False(t.enemy_p!.ActiveSelf); hidden++; }
        foreach (var t in e.FindAll<Triggers>()) { Assert.False(t.active_object!.ActiveSelf); hidden++; }
        foreach (var t in e.FindAll<Enemy_placement>()) { Assert.False(t.enemies!.ActiveSelf); hidden++; }
        // The loops above pass when they find no helper, so the floor of two is checked
        // separately.
        Assert.True(hidden >= 2, $"{hidden} hidden groups");
        var truck = e.FindAll<Truck_control>(includeInactive: true);
        // One such truck is enough. ActiveInHierarchy also counts a truck as hidden when only a
        // parent is switched off.
        Assert.Contains(truck, t => !t.Object.ActiveInHierarchy && t.rb != null);
        var withEnemies = 0;
        // Enemies in a hidden group may have their own flag on, so the test asks
        // ActiveInHierarchy, which takes the parents into account.
        foreach (var ai in e.FindAll<Enemy_ai_v2>(includeInactive: true))
            if (!ai.Object.ActiveInHierarchy) withEnemies++;
        Assert.True(withEnemies >= 2, "the hidden groups hold enemies");

        // Every enemy shows a marker, and kinds a player can tell apart: brackets for enemies, rings for objectives.
        foreach (var ai in e.FindAll<Enemy_ai_v2>(includeInactive: true))
            Assert.NotNull(ai.GetComponent<Enemy_indicator>()?.target_indicator);
        foreach (var laser in e.FindAll<LASER>(includeInactive: true))
        {
            // The LASER sits on a child, while the marker and the Death_task belong to its direct
            // parent. A LASER on a root object would throw here.
            var root = laser.Transform.Parent!.Object;
            Assert.NotNull(root.GetComponent<Enemy_indicator>()?.target_indicator);
            Assert.NotNull(root.GetComponent<Death_task>());
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Terrain_bounds_and_navigation_cover_the_play_area_and_nothing_walks_off(int scene)
    {
        var w = Loaded(scene);
        var e = w.Engine;
        var terrain = e.FindFirst<Terrain>()!;
        Assert.InRange(terrain.Resolution, 2, 129);
        Assert.True(terrain.HighestHeight - terrain.LowestHeight > 0.5f, "the ground has relief");

        var settings = e.Scenes.Settings;
        Assert.True(settings.BakeNavigation);
        // The position of the Game_controller object serves as the landing site, both for the
        // distances and for the rays below.
        var spawn = w.Obj("Game_controller").Transform.Position;
        foreach (var o in w.Get<Game_controller>("Game_controller").objectives)
        {
            var p = o!.Transform.Position;
            Assert.InRange(p.X, settings.NavBoundsMin.X, settings.NavBoundsMax.X);
            // The navigation bounds are two-dimensional: their Y holds the world's Z, and height
            // plays no part.
            Assert.InRange(p.Z, settings.NavBoundsMin.Y, settings.NavBoundsMax.Y);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spawn.X, spawn.Z)) > 60f);
        }

        // From the landing site, a ray at the mech's height in any direction meets a wall before the terrain ends.
        float half = terrain.Size.X * 0.5f;
        var from = spawn + new Vector3(0f, 2f, 0f);
        // Gives 24 directions, from 0 to 345 degrees. 0 points along +Z and 90 along +X, as the
        // sine goes into X.
        for (int deg = 0; deg < 360; deg += 15)
        {
            float r = deg * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
            bool hit = false;
            // Past level geometry in the way, on to the bounds.
            var at = from;
            // The limit of 20 casts ends the walk even if movable colliders keep turning up.
            for (int k = 0; k < 20 && !hit; k++)
            {
                // Leaving the loop with hit still false makes the assertion after it report this
                // direction as open.
                if (!e.Physics.Raycast(at, dir, out var h, 800f, Layers.Mask("Default").Value)) break;
                // A collider that is not static cannot count as the wall. The next cast starts 0.1
                // beyond the hit point, so that it does not stop at the same surface again, and
                // has the full 800 units ahead of it.
                if (!h.Collider.Object.Static) { at = h.Point + dir * 0.1f; continue; }
                Assert.True(MathF.Abs(h.Point.X - terrain.Transform.Position.X) < half && MathF.Abs(h.Point.Z - terrain.Transform.Position.Z) < half,
                    $"the wall at {deg} degrees stands off the ground");
                hit = true;
            }
            Assert.True(hit, $"open at {deg} degrees");
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Level_geometry_is_static_and_the_shape_count_stays_moderate(int scene)
    {
        var w = Loaded(scene);
        int shapes = 0, dynamicShapes = 0;
        foreach (var s in w.Engine.FindAll<Shape>(includeInactive: true))
        {
            shapes++;
            // IsStatic accepts a flag on any parent, whereas the collider check below asks for the
            // flag on the object itself.
            if (!IsStatic(s.Object)) dynamicShapes++;
        }
        foreach (var b in w.Engine.FindAll<BoxCollider>())
            if (b.Object.Layer == Layers.Default && !b.IsTrigger && b.Object.GetComponent<Shape>() != null)
                Assert.True(b.Object.Static, b.Object.Name + " is level geometry and should be static");
        Assert.InRange(shapes, 50, 1500);
        Assert.True(dynamicShapes < 900, $"{dynamicShapes} dynamic shapes");
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_briefing_in_the_main_menu_lists_one_line_per_objective(int scene)
    {
        var objectives = Loaded(scene).Get<Game_controller>("Game_controller").objectives.Count;
        var menu = new TestWorld();
        menu.Load(0);
        // The scene number is part of the path, so mission 2 is looked up under
        // briefings/briefing_2.
        var briefing = menu.Engine.Find("menu_ui")!.Transform.Find($"briefings/briefing_{scene}/panel/objectives")!;
        var text = briefing.Object.GetComponent<Text>()!.Value;
        var lines = text.Split('\n');
        // An exact count: a newline at the end of the text would add an empty last line and fail.
        Assert.Equal(objectives, lines.Length);
        // Numbering starts at 1 and two spaces follow the dot, so the first line must begin with
        // "1.  ".
        for (int i = 0; i < lines.Length; i++) Assert.StartsWith($"{i + 1}.  ", lines[i]);
    }

    [Fact]
    public void Every_kind_of_enemy_appears_in_some_mission_and_the_later_missions_field_more_heavy_mechs()
    {
        var kinds = new HashSet<string>();
        var heavies = new List<int>();
        for (int scene = 1; scene <= 5; scene++)
        {
            var e = Loaded(scene).Engine;
            int heavy = 0;
            foreach (var d in e.FindAll<Death_task>(includeInactive: true))
            {
                if (d.player) continue;
                var ai = d.GetComponent<Enemy_ai_v2>();
                var laser = d.GetComponentInChildren<LASER>(includeInactive: true);
                // The order of the tests matters: an Enemy_ai_v2 outranks a LASER, and man
                // outranks low_level. Something with neither component counts as a plain target.
                string kind = ai != null ? (ai.man ? "soldier" : ai.low_level ? "light mech" : "heavy mech")
                    : laser != null ? (laser.firing_2 != null ? "twin turret" : "laser turret")
                    : "target";
                kinds.Add(kind);
                if (kind == "heavy mech") heavy++;
            }
            // Scenes are visited in order, so heavies[0] belongs to mission 1. The comparison
            // below begins at index 2, mission 3 against mission 2, and leaves mission 1 out.
            heavies.Add(heavy);
        }
        // The set is sorted and compared whole, so an unexpected kind fails as well as a missing
        // one. The array must stay in alphabetical order.
        Assert.Equal(new[] { "heavy mech", "laser turret", "light mech", "soldier", "target", "twin turret" }, kinds.Order());
        // From mission 2 on, no mission fields fewer heavy mechs than the one before, and the finale the most.
        for (int i = 2; i < heavies.Count; i++) Assert.True(heavies[i] >= heavies[i - 1], string.Join(",", heavies));
        // A tie is allowed: 1, 2, 3, 4, 4 would pass.
        Assert.Equal(heavies.Max(), heavies[^1]);
    }

    /// <summary>
    /// The object itself is looked at first, then each parent up to the root, so a part of a static
    /// object counts as static without a flag of its own.
    /// </summary>
    private static bool IsStatic(SceneObject o)
    {
        for (var t = o; t != null; t = t.Parent) if (t.Static) return true;
        return false;
    }
}

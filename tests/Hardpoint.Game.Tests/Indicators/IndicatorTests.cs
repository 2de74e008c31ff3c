/*
 * Checks the on-screen markers that Enemy_indicator and Target_Indicator put up for objects in the
 * world. World and Enemy write scene text with a fixed camera and one entry per object; the tests
 * let about two seconds pass, the delay before a marker appears, and then read the marker's
 * rectangle, parent, colour or active state. Expected positions come either from the camera's own
 * projection or from the 1280 × 720 screen edges. The two components differ behind the camera and
 * on deactivation, so several tests set them side by side or in matching pairs.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Indicators;

public class IndicatorTests
{
    private const float Half = 22f; // half of the marker template's 44-pixel size
    /// <summary>
    /// Must equal the colour in the marker template, because the colour test compares it exactly.
    /// </summary>
    private static readonly Color TemplateColour = new(1f, 0.85f, 0.1f, 0.9f);

    /// <summary>A camera at the origin looking along +z (1280 × 720 screen) and the objects given.</summary>
    private static TestWorld World(string objects) => new TestWorld().LoadInline($$"""
        objects:
          - name: main_camera
            tag: MainCamera
            components: [{ type: Camera, FieldOfView: 60 }]
        {{objects}}
        """);

    /// <summary>
    /// Writes one scene entry. The extra text lands inside the component's braces, so it has to
    /// begin with a comma, as in ", isObjective: true". The blank line at the end leaves a line
    /// break, which lets entries be joined with + without running into each other.
    /// </summary>
    private static string Enemy(string name, Vector3 at, string component = "Enemy_indicator", string extra = "",
        string tag = "Untagged", float yaw = 0, bool active = true) => $$"""
          - name: {{name}}
            tag: {{tag}}
            active: {{(active ? "true" : "false")}}
            position: [{{at.X}}, {{at.Y}}, {{at.Z}}]
            rotation: [0, {{yaw}}, 0]
            components:
              - { type: {{component}}, target_indicator: objectives/marker{{extra}} }

        """;

    /// <summary>
    /// Counts instead of just finding, so that a second canvas of the same name is noticed.
    /// Destroyed objects are skipped because the list may still hold them.
    /// </summary>
    private static int CountNamed(TestWorld w, string name)
    {
        int n = 0;
        foreach (var o in w.Engine.Objects) if (!o.IsDestroyed && o.Name == name) n++;
        return n;
    }

    [Fact]
    public void No_marker_for_two_seconds_then_one_shared_canvas_holds_every_marker()
    {
        var w = World(
            Enemy("mech_a", new Vector3(-3, 0, 20)) +
            Enemy("mech_b", new Vector3(3, 0, 20), "Target_Indicator") +
            Enemy("mech_c", new Vector3(0, 0, 30), active: false));
        w.Seconds(1.9f);
        Assert.Null(w.Engine.Find("enemy_canvas"));
        Assert.Null(w.Get<Enemy_indicator>("mech_a").highlighter);

        w.Seconds(0.2f);
        var canvas = w.Obj("enemy_canvas");
        Assert.NotNull(canvas.GetComponent<Canvas>());
        // Only the two active objects count here; mech_c is inactive and has no marker yet.
        Assert.Equal(2, canvas.ChildCount);

        // Switched on at 2.1 s, mech_c gets a full delay of its own and must then join the
        // existing canvas.
        w.Engine.Objects.First(o => o.Name == "mech_c").SetActive(true);
        w.Seconds(2.1f);
        Assert.Equal(1, CountNamed(w, "enemy_canvas"));
        Assert.Equal(3, canvas.ChildCount);
        Assert.Same(canvas, w.Get<Enemy_indicator>("mech_c").highlighter!.Parent);
    }

    [Fact]
    public void A_scene_canvas_named_enemy_canvas_is_used_as_it_is()
    {
        var w = World("""
              - name: enemy_canvas
                components: [{ type: Canvas }]

            """ + Enemy("mech_a", new Vector3(0, 0, 20)));
        var sceneCanvas = w.Obj("enemy_canvas");
        w.Seconds(2.1f);
        Assert.Equal(1, CountNamed(w, "enemy_canvas"));
        Assert.Same(sceneCanvas, w.Get<Enemy_indicator>("mech_a").highlighter!.Parent);
    }

    [Fact]
    public void The_marker_follows_the_projection_of_the_object_plus_offset()
    {
        var w = World(Enemy("mech_a", new Vector3(4, 1, 25), extra: ", offset: [0, 3, 0]"));
        w.Seconds(2.1f);
        var ind = w.Get<Enemy_indicator>("mech_a");
        // The object moves after its marker is up, so a position computed only once would fail.
        // With the offset (0, 3, 0) the point to project is (-6, 3, 15).
        ind.Transform.Position = new Vector3(-6, 0, 15);
        w.Frames(3);
        var s = w.Get<Camera>("main_camera").WorldToScreenPoint(new Vector3(-6, 3, 15));
        Assert.Equal(new Vector2(s.X, s.Y), ind.rt!.ScreenPosition);
        Assert.True(ind.highlighter!.ActiveSelf);
        Assert.Same(ind.rt.Object.GetComponent<Image>(), ind.rt_img);
    }

    [Fact]
    public void Behind_the_camera_the_enemy_marker_hides_and_the_target_marker_shows_the_mirrored_projection()
    {
        // Both objects stand at the same point behind the camera, so the different results come
        // from the component alone.
        var w = World(
            Enemy("mech_a", new Vector3(3, 1, -10)) +
            Enemy("crate", new Vector3(3, 1, -10), "Target_Indicator"));
        w.Seconds(2.1f);
        var enemy = w.Get<Enemy_indicator>("mech_a");
        var target = w.Get<Target_Indicator>("crate");
        Assert.False(enemy.highlighter!.ActiveSelf);
        Assert.True(target.highlighter!.ActiveSelf);

        var s = w.Get<Camera>("main_camera").WorldToScreenPoint(new Vector3(3, 1, -10));
        Assert.True(s.Z < 0);
        Assert.Equal(new Vector2(s.X, s.Y), target.rt!.ScreenPosition);
        Assert.True(s.X < 640, "a point to the right behind the camera mirrors to the left half");

        // Hiding is not final: once the object is in front of the camera again, the same marker
        // returns.
        enemy.Transform.Position = new Vector3(3, 1, 10);
        w.Frames(2);
        Assert.True(enemy.highlighter.ActiveSelf);
    }

    [Theory]
    [InlineData(-400f, 0f, 20f, Half, 360f)]          // far left
    [InlineData(400f, 0f, 20f, 1280f - Half, 360f)]   // far right
    [InlineData(0f, 300f, 20f, 640f, 720f - Half)]    // far above
    [InlineData(0f, -300f, 20f, 640f, Half)]          // far below
    [InlineData(-400f, 300f, 20f, Half, 720f - Half)] // corner
    public void An_objective_marker_stays_half_its_size_inside_the_screen(float x, float y, float z, float wantX, float wantY)
    {
        // The objects lie far outside the view, so the marker is held at the edge: 22 or 1258
        // across, 22 or 698 up. The axis that is not out of view stays at the screen's middle, 640
        // or 360.
        var w = World(Enemy("target", new Vector3(x, y, z), extra: ", isObjective: true"));
        w.Seconds(2.1f);
        var rt = w.Get<Enemy_indicator>("target").rt!;
        Assert.Equal(wantX, rt.ScreenPosition.X, 3);
        Assert.Equal(wantY, rt.ScreenPosition.Y, 3);
    }

    [Fact]
    public void The_edge_margins_come_from_the_marker_s_drawn_size_in_pixels()
    {
        // A scene canvas scaled 1.5 (1920 × 1080 against 1280 × 720) draws the 44-unit marker 66 pixels wide.
        var w = World("""
              - name: enemy_canvas
                components: [{ type: Canvas, ReferenceWidth: 1280, ReferenceHeight: 720 }]

            """ + Enemy("target", new Vector3(-400, -300, 20), extra: ", isObjective: true"));
        // The screen size changes before the markers go up. At scale 1.5 the drawn width is 44 ×
        // 1.5 = 66, so the margin is 33; a margin taken from the unscaled size would give 22.
        w.Engine.Screen.Width = 1920;
        w.Engine.Screen.Height = 1080;
        w.Seconds(2.1f);
        var rt = w.Get<Enemy_indicator>("target").rt!;
        Assert.Equal(66f, rt.ScreenRect.Width);
        Assert.Equal(33f, rt.ScreenPosition.X, 3);
        Assert.Equal(33f, rt.ScreenPosition.Y, 3);
    }

    [Theory]
    [InlineData(-5f, 1280f - Half)] // projects in the left half: jumps to the right edge
    [InlineData(5f, Half)]          // right half: jumps to the left edge
    [InlineData(0f, Half)]          // the exact middle counts as the right half
    public void An_objective_facing_the_camera_flips_to_the_opposite_edge(float x, float wantX)
    {
        // Yaw 180 turns the object's forward toward the camera, which looks along +z. That facing
        // causes the flip even though the object itself is in view: at x = -5 it projects left of
        // 640 and the marker goes to 1258.
        var w = World(Enemy("target", new Vector3(x, 0, 20), extra: ", isObjective: true", yaw: 180));
        w.Seconds(2.1f);
        var rt = w.Get<Enemy_indicator>("target").rt!;
        Assert.Equal(wantX, rt.ScreenPosition.X, 3);
        Assert.Equal(360f, rt.ScreenPosition.Y, 2);
    }

    [Fact]
    public void A_non_objective_marker_is_neither_pinned_nor_flipped()
    {
        // This object is off screen and also faces the camera, so an objective here would be both
        // pinned and flipped. The marker must instead keep its raw, negative x.
        var w = World(Enemy("mech_a", new Vector3(-400, 0, 20), yaw: 180));
        w.Seconds(2.1f);
        var s = w.Get<Camera>("main_camera").WorldToScreenPoint(new Vector3(-400, 0, 20));
        Assert.True(s.X < 0);
        Assert.Equal(s.X, w.Get<Enemy_indicator>("mech_a").rt!.ScreenPosition.X, 3);
    }

    [Theory]
    [InlineData("Enemy_indicator", "Finish", true)]
    [InlineData("Target_Indicator", "Finish", true)]
    [InlineData("Enemy_indicator", "Untagged", false)]
    [InlineData("Target_Indicator", "Player", false)]
    public void Finish_objects_get_a_red_marker_and_others_keep_the_template_colour(string component, string tag, bool red)
    {
        var w = World(Enemy("thing", new Vector3(0, 0, 20), component, tag: tag));
        w.Seconds(2.1f);
        // The scene has a single marked object, so the canvas's first child is its marker.
        var marker = w.Obj("enemy_canvas").GetChild(0);
        Assert.Equal(red ? new Color(1f, 0f, 0f, 1f) : TemplateColour, marker.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void An_enemy_marker_goes_when_its_object_is_deactivated_and_does_not_come_back()
    {
        var w = World(Enemy("mech_a", new Vector3(0, 0, 20)));
        w.Seconds(2.1f);
        var canvas = w.Obj("enemy_canvas");
        var mech = w.Obj("mech_a");
        mech.SetActive(false);
        w.Frames(1);
        Assert.Equal(0, canvas.ChildCount);
        mech.SetActive(true);
        // Three seconds is longer than the first delay, so a marker that was merely put up again
        // late would be caught.
        w.Seconds(3f);
        Assert.Equal(0, canvas.ChildCount);
        Assert.NotNull(w.Engine.Find("enemy_canvas"));
    }

    [Fact]
    public void A_target_marker_freezes_when_its_object_is_deactivated_and_goes_when_it_is_destroyed()
    {
        var w = World(Enemy("crate", new Vector3(2, 0, 20), "Target_Indicator"));
        w.Seconds(2.1f);
        var ind = w.Get<Target_Indicator>("crate");
        var marker = ind.highlighter!;
        var frozen = ind.rt!.ScreenPosition;
        ind.Object.SetActive(false);
        // The object moves while inactive, so an unchanged marker position proves that the marker
        // no longer follows it, rather than that nothing moved.
        ind.Transform.Position = new Vector3(-8, 0, 20);
        w.Frames(5);
        Assert.True(marker.ActiveInHierarchy);
        Assert.Equal(frozen, marker.GetComponent<UiRect>()!.ScreenPosition);

        w.Engine.Destroy(ind.Object);
        w.Frames(2);
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void An_enemy_hidden_before_its_marker_was_due_leaves_no_marker_behind()
    {
        var w = World(Enemy("mech_a", new Vector3(0, 0, 20)));
        w.Seconds(1f);
        // Hidden at 1 s, halfway through the delay. The canvas is made only when a first marker
        // needs it, so neither may exist afterwards.
        w.Obj("mech_a").SetActive(false);
        w.Seconds(2f);
        Assert.Null(w.Engine.Find("enemy_canvas"));
        Assert.Equal(0, CountNamed(w, "marker"));
    }

    /// <summary>
    /// Shifts an entry four spaces to the right so that it becomes a child of the group instead of
    /// a top-level object. Empty lines stay empty.
    /// </summary>
    private static string Indented(string lines)
        => string.Concat(lines.Split('\n').Select(l => l.Length == 0 ? "\n" : "    " + l + "\n"));

    /// <summary>
    /// Returns the bytes allocated on this thread from switching the group on until its four
    /// markers are up.
    /// </summary>
    private static long WakeBytes()
    {
        // Enemies on screen from the start give the canvas its first markers; a group of four starts switched off.
        var w = World(
            Enemy("mech_a", new Vector3(-3, 0, 20)) +
            Enemy("mech_b", new Vector3(3, 0, 20), "Target_Indicator") + """
              - name: group
                active: false
                children:

            """ + string.Concat(Enumerable.Range(0, 4).Select(i =>
                Indented(Enemy("late" + i, new Vector3(i * 2 - 3, 0, 25), i % 2 == 0 ? "Enemy_indicator" : "Target_Indicator")))));
        // Lets the canvas and the first two markers be finished before measuring, so their cost is
        // left out. The group is also looked up before the first reading.
        w.Seconds(3f);
        var group = w.Engine.Objects.First(o => o.Name == "group");
        long before = GC.GetAllocatedBytesForCurrentThread();
        group.SetActive(true);
        w.Seconds(2.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two early markers plus four late ones make six; without this check a run that put up no
        // markers would pass as free of allocations. It comes after the second reading, so its own
        // allocations do not count.
        Assert.Equal(6, w.Obj("enemy_canvas").ChildCount);
        return bytes;
    }

    [Fact]
    public void A_group_switched_on_in_play_puts_up_its_markers_without_building_them()
    {
        // Once in a world of its own first (the runtime's first run of this code is not the game's), then the
        // least of two fresh worlds: every frame from the switch to the markers counts.
        WakeBytes();
        Assert.Equal(0, Math.Min(WakeBytes(), WakeBytes()));
    }
}

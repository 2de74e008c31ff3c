/*
 * Runs ContentCheck.Problems over the five mission scenes and over Fixture, a small inline mission
 * that has no problems as written. The fault tests break Fixture by one text replacement, load the
 * result and look for the expected message, so each row depends on Fixture's exact wording and
 * spacing. Faults the loader rejects surface earlier, as a ContentException carrying a line
 * number. One test needs no scene: it instantiates each listed template in turn and checks the
 * markers of those that can be destroyed.
 */
using System.Numerics;
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Levels;

/// <summary>Every mission scene and template holds together beyond what the loader checks.</summary>
public class ContentCheckTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_mission_scene_has_no_content_problems(int scene)
    {
        var w = new TestWorld().Load(scene);
        Assert.Empty(ContentCheck.Problems(w.Engine));
    }

    /// <summary>
    /// Names are gathered in a list rather than asserted one by one, so a failure shows all the
    /// templates lacking a marker at once.
    /// </summary>
    [Fact]
    public void Every_template_that_can_be_destroyed_carries_its_marker()
    {
        var w = new TestWorld();
        var missing = new List<string>();
        int destructible = 0;
        foreach (var name in w.Engine.Content.ListAll().Templates)
        {
            var o = w.Engine.Instantiate(w.Engine.Content.GetTemplate(name), new Vector3(0f, -500f, 0f), Quaternion.Identity);
            var d = o.GetComponent<Death_task>();
            // A template that yields no Death_task, or whose Death_task is flagged as the
            // player's, needs no marker here and is not counted.
            if (d != null && !d.player)
            {
                destructible++;
                // The null test covers two cases: no Enemy_indicator at all, and an
                // Enemy_indicator whose target_indicator is unset.
                if (o.GetComponent<Enemy_indicator>()?.target_indicator == null) missing.Add(name);
            }
            w.Engine.Destroy(o);
            // A frame runs after each Destroy, so the engine takes a step between one template and
            // the next.
            w.Frames(1);
        }
        // Without this floor the test would also pass when the listing is empty or no template
        // yields a Death_task, since nothing would then be added to missing.
        Assert.True(destructible >= 6, $"only {destructible} destructible templates");
        Assert.Empty(missing);
    }

    /// <summary>A small mission that passes the check: a zone, two counted targets, the finish, a guard.</summary>
    private const string Fixture = """
        settings: { NavBoundsMin: [-50, -50], NavBoundsMax: [50, 50] }
        objects:
          - template: mission/game_controller
            position: [0, 0, -30]
            components: [{ type: Game_controller, mission_no: 1, objectives: [objectives/hold, objectives/kill, objectives/finish] }]
          - { template: mission/hud }
          - { template: mission/camera }
          - name: ground
            layer: Ground
            static: true
            components: [{ type: Terrain, Size: [120, 120], Resolution: 25, MaxHeight: 6, Seed: 2, NoiseScale: 40 }]
          - name: objectives
            children:
              - { template: objectives/zone, name: hold, on_ground: true, position: [0, 0, 0] }
              - name: kill
                active: false
                children:
                  - { template: objectives/kill_counter, name: ob_counter, components: [{ type: Ob_counter, total: 2 }] }
                  - { template: enemies/target, name: t1, on_ground: true, position: [10, 0, 10] }
                  - { template: enemies/target, name: t2, on_ground: true, position: [-10, 0, 10] }
              - { template: objectives/finish, name: finish, active: false, on_ground: true, position: [0, 0, 30] }
          - { template: enemies/soldier, name: guard, on_ground: true, position: [30, 0, -20] }
          - name: switch
            components: [{ type: Button, OnClick: [{ Target: Game_controller, Component: Game_controller, Operation: OnPause }] }]
        """;

    /// <summary>
    /// The baseline for the fault tests: because the unchanged text gives no problems, a problem
    /// found after a replacement comes from that replacement.
    /// </summary>
    [Fact]
    public void The_fixture_mission_passes()
    {
        var w = new TestWorld().LoadInline(Fixture);
        Assert.Empty(ContentCheck.Problems(w.Engine));
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and a part of the expected message. The
    /// 'kill' row spans two lines, so it needs the indentation left once the raw string drops the 8
    /// spaces of its closing quotes: 14 in the source become 6. In the first row the total rises to
    /// 3 while t1 and t2 remain the only counted targets; in the fourth, x = 70 passes the bound of
    /// 50.
    /// </summary>
    [Theory]
    [InlineData("total: 2", "total: 3", "objective 'kill': counter total 3 but 2 counted targets")]
    [InlineData("{ template: objectives/zone, name: hold,", "{ name: hold,", "objective 'hold' has no Ob_trigger and no ob_counter")]
    [InlineData("      - name: kill\n        active: false", "      - name: kill\n        active: true", "objective 'kill' is active at start")]
    [InlineData("name: guard, on_ground: true, position: [30, 0, -20]", "name: guard, on_ground: true, position: [70, 0, 5]", "enemy 'guard' at (70, 5) is outside the level")]
    [InlineData("name: guard, on_ground: true, position: [30, 0, -20]", "name: guard, position: [30, -3, -20]", "enemy 'guard' is")]
    [InlineData("name: finish, active: false, on_ground: true, position: [0, 0, 30]", "name: finish, active: false, position: [0, -2, 30]", "zone 'objectives/finish' is")]
    [InlineData("name: guard,", "name: guard, components: [{ type: Death_task, objective: true }],", "counted target 'guard' is outside every kill objective")]
    [InlineData("name: t2, on_ground: true,", "name: t2, components: [{ type: Enemy_indicator, target_indicator: ~ }], on_ground: true,", "'objectives/kill/t2' can be destroyed but shows no marker")]
    [InlineData("name: guard, on_ground: true, position: [30, 0, -20]", "name: guard, on_ground: true, position: [5, 0, 36]", "enemy 'guard' patrols into the zone 'objectives/finish'")]
    public void A_fault_in_a_mission_is_reported(string from, string to, string expected)
    {
        // Replace returns its input unchanged when nothing matches. This stops a row that no
        // longer fits Fixture here, rather than later as a problem that was not reported.
        Assert.Contains(from, Fixture);
        var w = new TestWorld().LoadInline(Fixture.Replace(from, to));
        var problems = ContentCheck.Problems(w.Engine);
        // One matching problem is enough, so a replacement may cause further problems without
        // failing the row.
        Assert.Contains(problems, p => p.Contains(expected));
    }

    // A control's call that names no such operation or component already stops the load, at its line.
    [Theory]
    [InlineData("Operation: OnPause", "Operation: On_pause", "Game_controller has no operation 'On_pause'")]
    [InlineData("Component: Game_controller, Operation", "Component: Ob_counter, Operation", "'Game_controller' has no Ob_counter")]
    public void A_misnamed_control_call_stops_the_load_at_its_line(string from, string to, string expected)
    {
        Assert.Contains(from, Fixture);
        // The exception comes out of LoadInline itself, so ContentCheck never runs for these rows.
        var error = Assert.Throws<ContentException>(() => new TestWorld().LoadInline(Fixture.Replace(from, to)));
        Assert.Contains(expected, error.Message);
        Assert.Equal(Fixture.Split('\n').ToList().FindIndex(l => l.Contains("name: switch")) + 2, error.Line);
    }
}

using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Objectives;

/// <summary>A small mission: the HUD objects the controller expects, the controller, and the objectives given.</summary>
internal static class MissionFixture
{
    /// <summary>
    /// <paramref name="objectives"/> are YAML object entries (already indented by four spaces);
    /// <paramref name="objectiveNames"/> lists them for the controller in order.
    /// </summary>
    public static TestWorld Load(string objectives, string objectiveNames, string extra = "")
    {
        var yaml = $$"""
            objects:
              - name: hud
                components: [{ type: Canvas }]
                children:
                  - name: countdown_slider
                    components:
                      - { type: UiRect }
                      - { type: Slider, MinValue: 0, MaxValue: 5 }
                      - { type: Countdown_slider, time: 5 }
                  - name: popup
                    components: [{ type: UiRect }, { type: Text }]
                  - name: score_board
                    components: [{ type: UiRect }, { type: Text }]
              - name: direction_ind
                components: [{ type: Direction_script, speed: 2 }]
              - name: Game_controller
                tag: GameController
                components:
                  - type: Game_controller
                    mission_no: 1
                    objectives: [{{objectiveNames}}]
            {{objectives}}
            {{extra}}
            """;
        return new TestWorld().LoadInline(yaml);
    }

    /// <summary>Something that trigger volumes notice: a small kinematic body with a sphere.</summary>
    public static SceneObject Visitor(TestWorld w, string name, Vector3 position)
    {
        var o = w.Engine.CreateObject(name);
        o.Transform.Position = position;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        return o;
    }
}

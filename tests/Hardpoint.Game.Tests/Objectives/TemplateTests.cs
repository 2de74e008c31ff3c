/*
 * Instantiates content templates and checks what comes out: the root's name, the expected
 * component and, for the finish zone and the truck, their settings and references. No frames are
 * run, so the tests see each object as it stands right after being built. A new template is
 * covered by adding a row to the theory.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Objectives;

public class TemplateTests
{
    [Theory]
    [InlineData("objectives/zone", "objective_zone", typeof(Ob_trigger))]
    [InlineData("objectives/finish", "finish_zone", typeof(Ob_trigger))]
    [InlineData("objectives/kill_counter", "ob_counter", typeof(Ob_counter))]
    [InlineData("objectives/reveal_zone", "reveal_zone", typeof(Triggers))]
    [InlineData("objectives/enemy_zone", "enemy_zone", typeof(Enemies_trigger))]
    [InlineData("objectives/marker", "marker", typeof(Image))]
    [InlineData("props/truck", "truck", typeof(Truck_control))]
    [InlineData("props/radar", "radar", typeof(Simple_rotation))]
    [InlineData("props/beacon", "beacon", typeof(Rotate))]
    [InlineData("props/god", "god", typeof(God_Script))]
    public void Each_template_builds_with_its_component(string template, string rootName, Type component)
    {
        var w = new TestWorld();
        var o = w.Engine.Instantiate(w.Engine.Content.GetTemplate(template), Vector3.Zero, Quaternion.Identity);
        Assert.Equal(rootName, o.Name);
        // The search includes children, so a template may carry the component below its root.
        Assert.NotNull(o.GetComponentInChildren(component));
    }

    [Fact]
    public void The_finish_zone_is_a_tagged_trigger_that_ends_the_mission()
    {
        var w = new TestWorld();
        var o = w.Engine.Instantiate(w.Engine.Content.GetTemplate("objectives/finish"), Vector3.Zero, Quaternion.Identity);
        Assert.Equal("Finish", o.Tag);
        Assert.True(o.GetComponent<BoxCollider>()!.IsTrigger);
        // This flag makes the zone finish the mission on entry instead of after a timed stay, so a
        // template without it would load but behave as an ordinary zone.
        Assert.True(o.GetComponent<Ob_trigger>()!.mission_complete);
        Assert.True(o.GetComponent<Enemy_indicator>()!.isObjective);
    }

    [Fact]
    public void The_truck_drives_its_own_body()
    {
        var w = new TestWorld();
        var o = w.Engine.Instantiate(w.Engine.Content.GetTemplate("props/truck"), Vector3.Zero, Quaternion.Identity);
        // Compares references, because each truck must hold the body of its own instance and not
        // one that belongs to the template or another copy.
        Assert.Same(o.GetComponent<RigidBody>(), o.GetComponent<Truck_control>()!.rb);
    }
}

/*
 * Checks that scenes and templates can be loaded and run. The two data methods list the content
 * through a temporary TestWorld, so a newly added scene or template becomes a test case without a
 * change here. Two further tests compare that content and the shipped folder with
 * GameSetup.SceneList.
 */
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Mission;

public class ContentLoadTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in new TestWorld().Engine.Content.ListAll().Scenes) data.Add(s);
        return data;
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var t in new TestWorld().Engine.Content.ListAll().Templates) data.Add(t);
        return data;
    }

    [Fact]
    public void The_content_holds_every_listed_scene()
    {
        // Only requires that listed scenes are present; additional ones, such as test scenes, are
        // allowed here.
        var scenes = new TestWorld().Engine.Content.ListAll().Scenes;
        foreach (var name in GameSetup.SceneList) Assert.Contains(name, scenes);
    }

    [Fact]
    public void The_shipped_content_holds_the_listed_scenes_and_no_test_scene()
    {
        var shipped = Directory.GetFiles(Path.Combine(GameSetup.DefaultContentRoot, "scenes"), "*.yaml")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);
        // Both sides are sorted the same way, so order is ignored, but a missing or extra file
        // fails.
        Assert.Equal(GameSetup.SceneList.Order(StringComparer.Ordinal), shipped);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_loads_and_runs_a_second(string scene)
    {
        var world = new TestWorld();
        // The scene goes after the regular list, which keeps the usual indices unchanged and makes
        // it the last one to load.
        var list = new List<string>(GameSetup.SceneList) { scene };
        world.Engine.Scenes.Register(list);
        world.Engine.Scenes.LoadSceneNow(list.Count - 1);
        world.Frames(60);
        Assert.NotEmpty(world.Engine.Objects);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_instantiates(string template)
    {
        var world = new TestWorld();
        var t = world.Engine.Content.GetTemplate(template);
        var root = world.Engine.Instantiate(t, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        world.Frames(10);
        // Fails for a template whose root destroys itself within the ten frames.
        Assert.True(root.IsAlive);
    }
}

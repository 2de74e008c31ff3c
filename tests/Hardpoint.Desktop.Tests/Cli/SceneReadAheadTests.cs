/*
 * Compares a scene prepared by SceneReadAhead with one loaded directly, and checks what happens
 * when its file is bad. Start begins the reading, and only Activate on the test's own thread makes
 * the scene active or throws the content error.
 */
using Hardpoint.Desktop.Cli;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Cli;

public sealed class SceneReadAheadTests
{
    private static Engine NewEngine()
    {
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        return GameSetup.CreateEngine(options);
    }

    /// <summary>
    /// Sorted, so the order of creation does not matter, but an object made twice or left out still
    /// shows.
    /// </summary>
    private static List<string> Names(Engine e) => e.Objects.Select(o => o.Name).Order(StringComparer.Ordinal).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_scene_read_on_a_worker_builds_the_same_world_as_a_load_on_the_main_thread(int scene)
    {
        var direct = NewEngine();
        direct.Scenes.LoadSceneNow(scene);

        var engine = NewEngine();
        int mainThread = Environment.CurrentManagedThreadId;
        var readAhead = SceneReadAhead.Start(engine, scene);
        readAhead.Activate(engine);

        Assert.Equal(scene, engine.Scenes.ActiveIndex);
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
        Assert.NotEmpty(engine.Objects);
        Assert.Equal(Names(direct), Names(engine));
    }

    [Fact]
    public void A_bad_scene_file_read_ahead_throws_its_content_error_where_it_is_activated()
    {
        var engine = NewEngine();
        // Takes the place of the menu's scene file and must be added before Start, which begins
        // the read.
        engine.Content.AddInline("scenes/main_menu.yaml", "objects:\n  - name: broken\n    components:\n      - { type: NoSuchComponent }\n");
        var readAhead = SceneReadAhead.Start(engine, 0);

        var e = Assert.Throws<ContentException>(() => readAhead.Activate(engine));
        Assert.Contains("NoSuchComponent", e.Message);
        // The failed scene leaves nothing half built: no scene is active and no object exists.
        Assert.Equal(-1, engine.Scenes.ActiveIndex);
        Assert.Empty(engine.Objects);
        // Settling after the error was already thrown must not throw it again.
        readAhead.Settle();
    }
}

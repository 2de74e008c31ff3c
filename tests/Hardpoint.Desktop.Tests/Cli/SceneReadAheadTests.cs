/*
 * Checks that reading a scene ahead of time gives the same result as loading it directly, and that
 * a failed read reports its error at a predictable point. The reference world comes from
 * LoadSceneNow on one engine; a second engine goes through SceneReadAhead, and the two are
 * compared by object names. A read starts either in one call with an existing engine, or with
 * Begin on the options, then CreateEngine, then Start. Both paths end in Activate, which builds
 * the scene or throws the read's ContentException.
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
    /// Sorting by ordinal makes the comparison independent of build order and culture. Duplicates
    /// stay in the list, so a missing or doubled object still shows.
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
    public void A_read_begun_before_its_engine_was_made_builds_the_same_world_and_waits_to_be_started()
    {
        var direct = NewEngine();
        direct.Scenes.LoadSceneNow(0);

        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        var readAhead = SceneReadAhead.Begin(options, 0);
        // With loadLayers false the engine is created without reading the layer list, so an error
        // in that list surfaces from Activate and not from here.
        var engine = GameSetup.CreateEngine(options, loadLayers: false);
        // Nothing to build before the scene's read is started.
        Assert.Throws<InvalidOperationException>(() => readAhead.Activate(engine));
        readAhead.Start(engine);
        // A read can be started once only; the refused second call must leave the first intact, as
        // Activate below still succeeds.
        Assert.Throws<InvalidOperationException>(() => readAhead.Start(engine));
        readAhead.Activate(engine);

        Assert.Equal(0, engine.Scenes.ActiveIndex);
        Assert.Equal(Names(direct), Names(engine));
    }

    /// <summary>
    /// A valid layer list, so the rows using it get past the layers and fail on the scene file.
    /// </summary>
    const string GoodLayers = "layers:\n  - { name: Ground, number: 8, world: true }\n";

    // The scene's file is parsed beside the layers' load: a broken layer list is still the error told first, as
    // when the layers were loaded before the scene was read.
    [Theory]
    [InlineData("layers: [ { name: Ground, number: 8 }\n", null, "layers.yaml", "not valid YAML")]
    [InlineData("layers:\n  - { name: Ground, numbr: 8 }\n", "objects: [ { name: x\n", "layers.yaml", "numbr")]
    [InlineData(GoodLayers, "objects: [ { name: x\n", "scenes/main_menu.yaml", "not valid YAML")]
    [InlineData(GoodLayers, "objects:\n  - name: x\n    layer: NoSuchLayer\n", "scenes/main_menu.yaml", "NoSuchLayer")]
    [InlineData(GoodLayers, null, "scenes/main_menu.yaml", "unknown scene")]
    public void A_bad_layer_list_or_scene_file_begun_before_the_engine_is_the_reads_error_where_it_is_activated(string layers, string? scene, string file, string reason)
    {
        string root = Path.Combine(Path.GetTempPath(), "hp-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, GameSetup.LayerFile), layers);
            // A null scene leaves the file absent, which is the "unknown scene" case.
            if (scene != null) File.WriteAllText(Path.Combine(root, "scenes", "main_menu.yaml"), scene);
            var options = GameSetup.Options(null, 1, root);
            options.LogOutput = null;
            var readAhead = SceneReadAhead.Begin(options, 0);
            var engine = GameSetup.CreateEngine(options, loadLayers: false);
            // Start must not throw even when the files are broken: the error is held until
            // Activate.
            readAhead.Start(engine);

            var e = Assert.Throws<ContentException>(() => readAhead.Activate(engine));
            Assert.StartsWith(file, e.Message);
            Assert.Contains(reason, e.Message);
            // An index of -1 shows that the failed scene did not become the active one.
            Assert.Equal(-1, engine.Scenes.ActiveIndex);
            readAhead.Settle();
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_bad_scene_file_read_ahead_throws_its_content_error_where_it_is_activated()
    {
        var engine = NewEngine();
        // Valid YAML naming an unknown component, put in place before Start so that the read of
        // scene 0 finds it.
        engine.Content.AddInline("scenes/main_menu.yaml", "objects:\n  - name: broken\n    components:\n      - { type: NoSuchComponent }\n");
        var readAhead = SceneReadAhead.Start(engine, 0);

        var e = Assert.Throws<ContentException>(() => readAhead.Activate(engine));
        Assert.Contains("NoSuchComponent", e.Message);
        Assert.Equal(-1, engine.Scenes.ActiveIndex);
        // A failed activation must leave no partly built objects behind.
        Assert.Empty(engine.Objects);
        readAhead.Settle();
    }
}

/*
 * Checks when a baked grid is taken from the cache folder and when it is baked anew, by loading a
 * small scene into fresh engines that share the folder. Load does not touch the grid: reading
 * Navigation.Grid bakes or fetches it, and only then does LastBakeFromCache tell which it was.
 * Grids baked without a cache folder are the reference for AssertSameGrid. The class belongs to
 * the layer registry collection because a layer added between two loads would change the cache's
 * key.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Navigation;

[Collection(LayerRegistryCollection.Name)]
public sealed class NavBakeCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a folder name of its own.
    /// Nothing is created here.
    /// </summary>
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "hp-navcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test leads to a folder, and deleting one that does not exist would throw.
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    /// <summary>
    /// The bounds and cell size give 40 by 40 cells. The wall is centred at y = 2 and 6 m high, so
    /// its top is at 5 m, above the terrain's 3 m limit. The invariant culture keeps a decimal
    /// comma out of the position, where it would read as one more list entry.
    /// </summary>
    private static string Scene(float wallX = 0f) => $$"""
        settings:
          NavCellSize: 1
          NavBoundsMin: [-20, -20]
          NavBoundsMax: [20, 20]
        objects:
          - name: ground
            layer: Ground
            static: true
            components: [{ type: Terrain, Size: [60, 60], Resolution: 33, MaxHeight: 3, Seed: 4 }]
          - name: wall
            static: true
            position: [{{wallX.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 2, 0]
            components: [{ type: BoxCollider, Size: [2, 6, 24] }]
          - name: crate
            static: true
            position: [8, 2, 8]
            rotation: [0, 30, 0]
            components: [{ type: BoxCollider, Size: [3, 4, 3] }]
        """;

    private Engine Load(string scene, string? cache)
    {
        var e = new Engine(new EngineOptions { LogOutput = null, CacheDirectory = cache });
        e.Content.AddInline("scenes/arena.yaml", scene);
        e.Scenes.Register(new[] { "arena" });
        e.Scenes.LoadSceneNow(0);
        return e;
    }

    /// <summary>
    /// Equal cell counts are checked first, so that the loop's indices fit both grids. Heights are
    /// compared exactly, with no tolerance, so a kept grid must give back the same floats.
    /// </summary>
    private static void AssertSameGrid(NavGrid expected, NavGrid actual)
    {
        Assert.Equal(expected.CellCount, actual.CellCount);
        Assert.Equal(expected.WalkableCount, actual.WalkableCount);
        Assert.Equal(expected.RegionCount, actual.RegionCount);
        for (int c = 0; c < expected.CellCount; c++)
        {
            Assert.Equal(expected.RegionOf(c), actual.RegionOf(c));
            Assert.Equal(expected.HeightOf(c), actual.HeightOf(c));
            Assert.Equal(expected.LinksOf(c), actual.LinksOf(c));
        }
    }

    /// <summary>
    /// Also a check: it fails if the folder holds no file or more than one.
    /// </summary>
    private string CacheFile => Assert.Single(Directory.GetFiles(Path.Combine(_cache, "nav")));

    [Fact]
    public void A_second_load_of_the_same_scene_takes_the_grid_from_the_cache_and_it_is_the_baked_one()
    {
        var fresh = Load(Scene(), null).Navigation.Grid!;

        var first = Load(Scene(), _cache);
        var baked = first.Navigation.Grid!;
        Assert.False(first.Navigation.LastBakeFromCache);
        Assert.True(File.Exists(CacheFile));

        // A new engine shares nothing with the first but the folder, so the grid can only come
        // from the file.
        var second = Load(Scene(), _cache);
        var kept = second.Navigation.Grid!;
        Assert.True(second.Navigation.LastBakeFromCache);

        // Rules out a scene that is all open or nearly all blocked, for which the comparisons
        // below would show little.
        Assert.True(fresh.WalkableCount > 100 && fresh.WalkableCount < fresh.CellCount, "the wall and the crate block cells");
        AssertSameGrid(fresh, baked);
        AssertSameGrid(fresh, kept);
        // The kept grid finds the same way round the wall.
        var a = new List<System.Numerics.Vector3>();
        var b = new List<System.Numerics.Vector3>();
        fresh.FindPath(new(-10, 0, 0), new(10, 0, 0), a);
        kept.FindPath(new(-10, 0, 0), new(10, 0, 0), b);
        // A straight path has two points, so more than two means that the wall was in the way.
        Assert.True(a.Count > 2);
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_changed_scene_is_baked_again_and_replaces_the_kept_grid()
    {
        var before = Load(Scene(wallX: 0f), _cache).Navigation.Grid!;
        // The scene keeps its name and only the wall moves, so a cache that went by name alone
        // would return the old grid.
        var moved = Load(Scene(wallX: 5f), _cache);
        var grid = moved.Navigation.Grid!;

        Assert.False(moved.Navigation.LastBakeFromCache);
        AssertSameGrid(Load(Scene(wallX: 5f), null).Navigation.Grid!, grid);
        // The ground rays meet the top of the wall (5 m up) where it stands now, and the terrain where it stood.
        Assert.Equal(5f, grid.HeightOf(grid.CellAt(5.5f, 0.5f)), 3);
        Assert.Equal(5f, before.HeightOf(before.CellAt(0.5f, 0.5f)), 3);
        // The terrain rises to 3 m at most, so a height under 4 m means that the ray met no wall
        // here.
        Assert.True(grid.HeightOf(grid.CellAt(0.5f, 0.5f)) < 4f);
        Assert.True(before.HeightOf(before.CellAt(5.5f, 0.5f)) < 4f);

        // The moved wall's grid is the one kept now.
        var again = Load(Scene(wallX: 5f), _cache);
        // A property read alone is not a valid statement in C#; ToString is there only to make the
        // grid load.
        again.Navigation.Grid!.ToString();
        Assert.True(again.Navigation.LastBakeFromCache);
        // The file for the old wall must be gone, so a scene that is edited often does not pile up
        // files.
        Assert.Single(Directory.GetFiles(Path.Combine(_cache, "nav")));
    }

    public static TheoryData<string> Damages => new() { "flip a byte", "cut short", "empty", "garbage", "other settings" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_ignored_and_baked_again(string damage)
    {
        var fresh = Load(Scene(), null).Navigation.Grid!;
        // Fills the cache, so that there is a good file to damage.
        Load(Scene(), _cache).Navigation.Grid!.ToString();
        string file = CacheFile;
        byte[] data = File.ReadAllBytes(file);
        switch (damage)
        {
            // XOR with a value other than zero is sure to change the byte, which a fixed value
            // would not be.
            case "flip a byte": data[data.Length / 2] ^= 0x5A; break;
            case "cut short": data = data[..(data.Length - 100)]; break;
            case "empty": data = Array.Empty<byte>(); break;
            // Random bytes of the same length, so the file's size does not give the damage away.
            case "garbage": new Random(3).NextBytes(data); break;
            case "other settings":
                // A file written for another scene's settings under this scene's name.
                Load(Scene().Replace("NavCellSize: 1", "NavCellSize: 2"), _cache).Navigation.Grid!.ToString();
                // The load above has overwritten the same file with a grid of 2 m cells, and
                // writing these bytes back below leaves it so.
                data = File.ReadAllBytes(file);
                break;
        }
        File.WriteAllBytes(file, data);

        var e = Load(Scene(), _cache);
        var grid = e.Navigation.Grid!;

        Assert.False(e.Navigation.LastBakeFromCache);
        AssertSameGrid(fresh, grid);
        // The damaged file was replaced by a good one.
        var next = Load(Scene(), _cache);
        AssertSameGrid(fresh, next.Navigation.Grid!);
        // Without this check, a cache that was never repaired would pass too, since a new bake
        // gives the same grid.
        Assert.True(next.Navigation.LastBakeFromCache);
    }

    [Fact]
    public void Without_a_cache_folder_or_with_a_bake_source_of_its_own_nothing_is_kept()
    {
        var e = Load(Scene(), null);
        e.Navigation.Grid!.ToString();
        Assert.False(e.Navigation.LastBakeFromCache);

        var own = new Engine(new EngineOptions { LogOutput = null, CacheDirectory = _cache });
        own.Navigation.Source = new FakeNavWorld();
        own.Navigation.Bake(FakeNavWorld.Settings());
        // Baked twice with equal settings, since only a second bake could have come from a cache.
        own.Navigation.Bake(FakeNavWorld.Settings());
        Assert.False(own.Navigation.LastBakeFromCache);
        Assert.False(Directory.Exists(_cache));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_a_baked_grid()
    {
        // A file where the folder should be.
        File.WriteAllText(_cache + "-file", "x");
        try
        {
            // No folder can be made where a file already has the name, so the grid cannot be kept,
            // and the load must not fail for it.
            var e = Load(Scene(), _cache + "-file");
            AssertSameGrid(Load(Scene(), null).Navigation.Grid!, e.Navigation.Grid!);
            Assert.False(e.Navigation.LastBakeFromCache);
        }
        finally
        {
            // Dispose removes only the folder, not this file beside it.
            File.Delete(_cache + "-file");
        }
    }
}

/*
 * Loads small YAML lists into the layer registry and checks what it then answers, or how it
 * refuses them. Each test writes its text to a temporary file, calls Layers.Load and deletes the
 * file even when an assertion throws. The registry is static, so loaded names outlive a test; the
 * collection keeps classes that share it from running at the same time.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

[Collection(LayerRegistryCollection.Name)]
public class LayersTests
{
    private static string Write(string yaml)
    {
        string path = Path.Combine(Path.GetTempPath(), $"hp-layers-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(path, yaml);
        return path;
    }

    [Fact]
    public void A_layer_file_adds_names_and_marks_the_static_world()
    {
        string path = Write("""
            layers:
              - { name: Rubble, number: 20, world: true }
              - { name: Ghosts, number: 21 }
            """);
        try
        {
            Layers.Load(path);
            Layers.Load(path); // loading the same list again changes nothing
        }
        finally { File.Delete(path); }
        Assert.Equal(20, Layers.Number("Rubble"));
        Assert.Equal("Ghosts", Layers.NameOf(21));
        Assert.True(Layers.World.Contains(20));
        Assert.False(Layers.World.Contains(21));
        Assert.True(Layers.World.Contains(Layers.Default));
        // A mask has one bit per layer number: 1048576 for 20 plus 2097152 for 21 gives 3145728.
        Assert.Equal(new LayerMask((1 << 20) | (1 << 21)), Layers.Mask("Rubble", "Ghosts"));
        Assert.Equal("Ignore Raycast", Layers.NameOf(Layers.IgnoreRaycast));
        Assert.Throws<KeyNotFoundException>(() => Layers.Number("Nowhere"));
    }

    [Theory]
    [InlineData("layers:\n  - { name: Ground, number: 22 }\n", 2, "already 8")]   // a name keeps its number
    [InlineData("layers:\n  - { name: Other, number: 8 }\n", 2, "already 'Ground'")] // a number keeps its name
    [InlineData("layers:\n  - { name: Far, number: 40 }\n", 2, "outside 0..31")]
    [InlineData("layers:\n  - { name: Odd, number: x }\n", 2, "bad layer field")]
    [InlineData("layers:\n  - { number: 23 }\n", 2, "needs a name")]
    [InlineData("names: []\n", 1, "expected 'layers:'")]
    public void A_bad_layer_file_is_reported_with_its_line(string yaml, int line, string message)
    {
        string path = Write(yaml);
        try
        {
            var e = Assert.Throws<ContentException>(() => Layers.Load(path));
            Assert.Contains(message, e.Message);
            Assert.Contains(":" + line, e.Message);
        }
        finally { File.Delete(path); }
    }
}

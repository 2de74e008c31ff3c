namespace Hardpoint.Platform.Tests;

/// <summary>Tests that add layers to the process-wide registry, and tests whose results depend on the static
/// world's layers staying put (the navigation cache's key holds them), do not run side by side.</summary>
[CollectionDefinition(Name)]
public sealed class LayerRegistryCollection
{
    public const string Name = "Layer registry";
}

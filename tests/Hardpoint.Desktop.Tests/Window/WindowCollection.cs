namespace Hardpoint.Desktop.Tests.Window;

/// <summary>raylib has one global window: tests that open it never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

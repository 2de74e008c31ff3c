using System.Runtime.CompilerServices;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests;

/// <summary>Layers the platform tests' scenes name, defined before any test runs, as a game defines its own.</summary>
internal static class TestLayers
{
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int Prop = 14;

#pragma warning disable CA2255 // a test assembly's own set-up, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Define()
    {
        Layers.Define("Ground", Ground, world: true);
        Layers.Define("Player", Player);
        Layers.Define("Enemy", Enemy);
        Layers.Define("Prop", Prop, world: true);
    }
}

namespace Hardpoint.Platform;

/// <summary>What an ad load asks the network for; the default request asks for nothing in particular.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Default() => new();
}

namespace Hardpoint.Platform;

/// <summary>What a watched rewarded ad pays: an amount and a type, as the network reports them.</summary>
public readonly record struct AdReward(double Amount, string Type);

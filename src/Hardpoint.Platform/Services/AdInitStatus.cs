namespace Hardpoint.Platform;

/// <summary>How the ad network's set-up ended.</summary>
public enum AdInitStatus
{
    Ready,
    Failed,
}

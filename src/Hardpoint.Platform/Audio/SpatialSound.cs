using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>How loud and where left-to-right a sound in the world is heard from the camera.</summary>
public static class SpatialSound
{
    /// <summary>Within this distance a sound plays at full volume.</summary>
    public const float NearDistance = 12f;

    /// <summary>Beyond this distance a sound is not heard at all.</summary>
    public const float FarDistance = 160f;

    /// <summary>How far a sound can lean to one side (1 would be one ear only).</summary>
    public const float MaxPan = 0.8f;

    /// <summary>
    /// Gain in 0..1 (inverse-distance falloff past <see cref="NearDistance"/>, faded to 0 at
    /// <see cref="FarDistance"/>) and pan in -1 (left) .. 1 (right) from the listener's right axis.
    /// </summary>
    public static (float Gain, float Pan) Place(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var offset = source - listener;
        float d = offset.Length();
        if (!float.IsFinite(d)) return (0f, 0f);
        if (d >= FarDistance) return (0f, 0f);
        float gain = d <= NearDistance ? 1f : NearDistance / d;
        // The last quarter of the range fades out, so nothing drops away with a step.
        float fadeStart = FarDistance * 0.75f;
        if (d > fadeStart) gain *= 1f - (d - fadeStart) / (FarDistance - fadeStart);

        float pan = 0f;
        float rightLength = listenerRight.Length();
        if (d > 1e-4f && rightLength > 1e-6f && float.IsFinite(rightLength))
        {
            float side = Vector3.Dot(offset / d, listenerRight / rightLength);
            // Close sounds are heard by both ears; the lean grows with distance up to the near range.
            float closeness = Math.Clamp(d / 2f, 0f, 1f);
            pan = Math.Clamp(side, -1f, 1f) * MaxPan * closeness;
        }
        return (gain, pan);
    }
}

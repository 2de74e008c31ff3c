using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Turns its object about the vertical at 100 degrees per second, keeping its starting tilt.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected override void OnStarted()
    {
        angle = Transform.EulerAngles;
    }

    protected override void OnFrame()
    {
        angle.Y += Time.DeltaTime * 100.0f;
        Transform.EulerAngles = angle;
    }
}

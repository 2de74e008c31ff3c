namespace Hardpoint.Platform;

/// <summary>How an agent moves along its path.</summary>
public struct NavSteeringSettings
{
    public NavSteeringSettings(float speed, float acceleration, float angularSpeed, float stoppingDistance)
    {
        Speed = speed;
        Acceleration = acceleration;
        AngularSpeed = angularSpeed;
        StoppingDistance = stoppingDistance;
    }

    /// <summary>Top speed in metres per second.</summary>
    public float Speed;

    /// <summary>Metres per second squared, for speeding up and braking; 0 or less changes speed at once.</summary>
    public float Acceleration;

    /// <summary>Turning speed of the facing in degrees per second.</summary>
    public float AngularSpeed;

    /// <summary>The agent stops this far (along the path) before the destination.</summary>
    public float StoppingDistance;
}

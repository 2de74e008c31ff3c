using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Drives straight ahead for 20 to 30 seconds each time it is enabled or performed.</summary>
public sealed class Truck_control : Component
{
    public RigidBody? rb;
    public float force;
    public int code;
    public float time;

    protected override void OnEnabled()
    {
        Perform();
    }

    public void Perform()
    {
        code = 1;
        time = Random.Range(20.0f, 30.0f);
    }

    protected override void OnFrame()
    {
        if (code != 1) return;
        float dt = Time.DeltaTime;
        if (rb != null) rb.Velocity = Transform.Forward * force * dt;
        time -= dt;
        if (time <= 0f) code = 0;
    }
}

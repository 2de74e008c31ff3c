using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Stationary laser turret: once it knows the player it turns toward the aim point at a bounded rate
/// while the player is in reach, and fires in a cycle of equal fire and pause phases.
/// </summary>
public sealed class LASER : Component
{
    public Transform? player;
    public Transform? aim;
    public float attack_dist = 900f;
    public float speed;
    public Weapon_System? firing;
    public Weapon_System? firing_2;
    public float next_attack_time;
    public Transform? slot1;
    public Transform? slot2;
    public Vector3 distance;
    public bool isdone;

    protected override void OnStarted() => Schedule(nameof(Find_player), 5f);

    public void Find_player()
    {
        player = FindWithTag("Player")?.Transform;
        aim = FindObject("target_aim")?.Transform;
    }

    protected override void OnFrame()
    {
        // Frozen time: no turning and no new fire phase while the game is paused.
        if (Time.DeltaTime <= 0f) return;
        bool aimKnown = aim != null && aim.Object.IsAlive;
        if (slot1 != null && slot2 != null && aimKnown)
        {
            var a = aim!.Position;
            Face(slot1, a);
            Face(slot2, a);
        }
        if (player == null || !player.Object.IsAlive || !aimKnown) return;

        var pos = Transform.Position;
        distance = pos - player.Position;
        if (!(distance.Length() < attack_dist)) return;

        var to = aim!.Position - pos;
        if (to.LengthSquared() > 1e-12f)
        {
            var desired = Rotations.LookRotation(to, Vector3.UnitY);
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, desired, speed * Time.DeltaTime);
        }

        if (!isdone)
        {
            Fire();
            isdone = true;
        }
    }

    private static void Face(Transform part, Vector3 point)
    {
        if ((point - part.Position).LengthSquared() < 1e-12f) return;
        part.LookAt(point, Vector3.UnitY);
    }

    public void Fire()
    {
        firing?.Start_Weapon();
        firing_2?.Start_Weapon();
        Schedule(nameof(Stop_fire), next_attack_time);
    }

    public void Stop_fire()
    {
        firing?.Stop_Weapon();
        Schedule(nameof(StartFire), next_attack_time);
    }

    public void StartFire() => isdone = false;
}

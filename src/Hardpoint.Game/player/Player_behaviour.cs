using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Walks the player's mech with the joystick, applies gravity with a ground probe, yaws the upper body
/// with the look drag, turns the legs toward the walking direction and keeps the walk animation and
/// footsteps in step with the stick.
/// </summary>
public sealed class Player_behaviour : Component
{
    private const float DeadZone = 0.4f;
    private const float GroundedFallSpeed = -20f;

    public CharacterMover? Controller;
    public Weapon_rotation? wep_rot;
    /// <summary>World units per second per unit of stick deflection.</summary>
    public float speed;
    public float rotspeed;
    public Transform? body;
    public Transform? foot_body;
    public Joystick? Joystick;
    public Fixed_touch_field? Touch_Field;
    /// <summary>Accumulated body yaw in degrees, never wrapped.</summary>
    public float BodyAngleY;
    /// <summary>Degrees of body yaw per pixel of horizontal drag.</summary>
    public float sensetivity = 0.2f;
    private Animator? animator;
    private int walkingHash;
    public float health;
    public float gunheat;
    /// <summary>Vertical acceleration in units/s²; negative pulls down.</summary>
    public float gravity;
    public Transform? ground_check;
    public float ground_distance = 0.4f;
    public LayerMask ground_mask;
    public bool isgrounded;
    public SceneObject? player;
    /// <summary>Leg-facing convention and height limit of the mech model.</summary>
    public bool alt_direction;
    public AudioSource? foot_step;
    /// <summary>"isWalking" as read at the start of this frame's step.</summary>
    public bool walking;
    private Vector3 velocity;

    protected override void OnCreated()
    {
        player = Object;
        Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
        animator = GetComponent<Animator>();
        walkingHash = Animator.ParameterKey("isWalking");
        Set_Sense();
    }

    public void Set_Sense()
    {
        sensetivity = Prefs.GetFloat(Pref_keys.Sensitivity) * 0.1f;
        if (wep_rot != null) wep_rot.seancevity = sensetivity;
    }

    public void Playsound()
    {
        if (walking && foot_step != null && !foot_step.IsPlaying) foot_step.Play();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;

        isgrounded = ground_check != null && Engine.Physics.CheckSphere(ground_check.Position, ground_distance, ground_mask);
        if (isgrounded && velocity.Y < 0f) velocity.Y = GroundedFallSpeed;

        float h = Joystick?.Horizontal ?? 0f;
        float v = Joystick?.Vertical ?? 0f;

        walking = animator != null && animator.GetBool(walkingHash);
        bool moving = OutsideDeadZone(h, v);
        if (animator != null)
        {
            if (moving && !walking) animator.SetBool(walkingHash, true);
            else if (!moving && walking) animator.SetBool(walkingHash, false);
        }

        velocity.Y += gravity * dt;
        Controller?.Move(velocity * dt);

        if (Touch_Field != null) BodyAngleY += Touch_Field.TouchDist.X * sensetivity;

        if (h != 0f || v != 0f) Rotate();

        if (body != null) body.Rotation = Rotations.Euler(0f, BodyAngleY, 180f);
    }

    /// <summary>The walk step: move along the body's axes, clamp the height, face the legs, step sounds.</summary>
    public void Rotate()
    {
        float dt = Time.DeltaTime;
        float h = Joystick?.Horizontal ?? 0f;
        float v = Joystick?.Vertical ?? 0f;

        if (OutsideDeadZone(h, v) && body != null)
        {
            var f = body.Forward;
            var r = body.Right;
            Vector3 d;
            if (alt_direction)
            {
                d = h * r - v * f;
                Controller?.Move(d * speed * dt);
            }
            else
            {
                d = v * f - h * r;
                Controller?.Move(-d * speed * dt);
            }

            float limit = alt_direction ? 80f : 40f;
            var p = Transform.Position;
            p.Y = Math.Clamp(p.Y, -limit, limit);
            Transform.Position = p;

            float yaw = SignedYaw(d) + (alt_direction ? 180f : -90f);
            if (foot_body != null) foot_body.Rotation = Rotations.Euler(0f, yaw, 180f);
        }

        // A paused game stands still: a held stick walks no steps, and starts no sound after the pause stopped it.
        if (walking && dt > 0f && foot_step != null && !foot_step.IsPlaying) foot_step.Play();
    }

    private static bool OutsideDeadZone(float h, float v) =>
        h > DeadZone || h < -DeadZone || v > DeadZone || v < -DeadZone;

    /// <summary>Signed angle in degrees from world forward to <paramref name="d"/> about world up.</summary>
    private static float SignedYaw(Vector3 d)
    {
        var forward = Vector3.UnitZ;
        float n = MathF.Sqrt(forward.LengthSquared() * d.LengthSquared());
        if (n < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, d) / n, -1f, 1f)) * 57.29578f;
        return Vector3.Dot(Vector3.Cross(forward, d), Vector3.UnitY) >= 0f ? angle : -angle;
    }
}

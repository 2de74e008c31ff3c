using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// A procedural walk cycle. While the <see cref="Animator"/> on this object or a parent has "isWalking"
/// true, the legs and parts swing about their local x axis: angle = <see cref="SwingAngle"/> × sin(2π ×
/// (cycle + phase)), the cycle advancing <see cref="CycleSpeed"/> cycles per second of game time. The
/// right leg runs half a cycle behind the left. When walking stops, the swing eases back to the rest
/// pose over <see cref="BlendTime"/> seconds. Rest poses are the parts' local rotations at creation.
/// </summary>
public sealed class WalkAnimator : Component
{
    public Transform? LeftLeg;
    public Transform? RightLeg;
    public List<WalkPart> Parts = new();
    /// <summary>Largest swing either way, in degrees.</summary>
    public float SwingAngle = 25f;
    /// <summary>Walk cycles per second.</summary>
    public float CycleSpeed = 1.2f;
    /// <summary>Seconds to blend in and out of the walk.</summary>
    public float BlendTime = 0.25f;

    private static readonly int WalkingKey = Animator.ParameterKey("isWalking");

    private Animator? _animator;
    private Quaternion _leftRest = Quaternion.Identity, _rightRest = Quaternion.Identity;
    private readonly List<Quaternion> _rest = new();
    private float _cycle, _weight;

    /// <summary>0 at rest, 1 in full swing.</summary>
    public float Weight => _weight;
    /// <summary>Position in the cycle, 0..1.</summary>
    public float Cycle => _cycle;

    protected internal override void OnCreated()
    {
        if (LeftLeg != null) _leftRest = LeftLeg.LocalRotation;
        if (RightLeg != null) _rightRest = RightLeg.LocalRotation;
        _rest.Clear();
        for (int i = 0; i < Parts.Count; i++)
            _rest.Add(Parts[i]?.Part?.LocalRotation ?? Quaternion.Identity);
        _animator = Object.GetComponentInParent<Animator>();
    }

    protected internal override void OnFrame()
    {
        if (_animator == null || _animator.IsDestroyed) _animator = Object.GetComponentInParent<Animator>();
        bool walking = _animator != null && _animator.GetBool(WalkingKey);
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        float target = walking ? 1f : 0f;
        float step = BlendTime > 0f ? dt / BlendTime : 1f;
        _weight = _weight < target ? MathF.Min(target, _weight + step) : MathF.Max(target, _weight - step);
        if (_weight > 0f || walking)
            _cycle = (_cycle + dt * CycleSpeed) % 1f;
        else
            _cycle = 0f;

        Swing(LeftLeg, _leftRest, 0f, 1f);
        Swing(RightLeg, _rightRest, 0.5f, 1f);
        for (int i = 0; i < Parts.Count && i < _rest.Count; i++)
        {
            var p = Parts[i];
            if (p != null) Swing(p.Part, _rest[i], p.Phase, p.Scale);
        }
    }

    /// <summary>The swing angle in degrees for a phase, at the current cycle and blend.</summary>
    public float AngleAt(float phase, float scale = 1f)
        => SwingAngle * scale * _weight * MathF.Sin(2f * MathF.PI * (_cycle + phase));

    private void Swing(Transform? part, Quaternion rest, float phase, float scale)
    {
        if (part == null || part.Object.IsDestroyed) return;
        float deg = AngleAt(phase, scale);
        part.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Rotations.Deg2Rad);
    }
}

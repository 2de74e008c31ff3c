using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Stand-ins for platform members that are still being written. The platform's own instance members
/// take precedence over these as soon as they exist; then this file goes.
/// </summary>
internal static class Platform_pending
{
    public static void Play(this ParticleEmitter emitter) { }

    public static void Stop(this ParticleEmitter emitter) { }

    public static int GetCollisionEvents(this ParticleEmitter emitter, SceneObject other, List<ParticleCollisionEvent> events)
    {
        events.Clear();
        return 0;
    }

    /// <summary>Moves without collision.</summary>
    public static void Move(this CharacterMover mover, Vector3 displacement) => mover.Transform.Position += displacement;

    /// <summary>Pixels from the bottom-left, with the depth in front of the camera in z.</summary>
    public static Vector3 WorldToScreenPoint(this Camera camera, Vector3 world)
    {
        var screen = camera.Engine.Screen;
        var local = camera.Transform.InverseTransformDirection(world - camera.Transform.Position);
        float w = screen.Width, h = screen.Height;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f || tan <= 0f || h <= 0f) return new Vector3(w * 0.5f, h * 0.5f, local.Z);
        float aspect = w / h;
        float sx = (1f + local.X / (local.Z * tan * aspect)) * 0.5f * w;
        float sy = (1f + local.Y / (local.Z * tan)) * 0.5f * h;
        return new Vector3(sx, sy, local.Z);
    }
}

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
}

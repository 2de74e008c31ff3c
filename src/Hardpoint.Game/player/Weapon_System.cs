using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>One weapon: up to four particle emitters and a firing sound, started and stopped together.</summary>
public sealed class Weapon_System : Component
{
    private const int Slots = 4;

    /// <summary>Four slots, any of which may be empty; entries past the fourth are ignored.</summary>
    public ParticleEmitter?[] weapon_effect = new ParticleEmitter?[Slots];
    public AudioSource? sound;
    /// <summary>A second sound the scene may link; firing does not play it.</summary>
    public AudioSource? sound1;
    /// <summary>Stopping leaves the firing sound playing to its end.</summary>
    public bool secondary_weapon;
    /// <summary>Take the firing sound from the launcher's own emitters when the weapon starts.</summary>
    public bool rc_launcher;

    protected override void OnStarted()
    {
        if (!rc_launcher) return;
        // The second launcher tube carries the sound; the first serves when the second is missing.
        var emitter = Slot(1) ?? Slot(0);
        sound = emitter?.GetComponent<AudioSource>();
    }

    /// <summary>Started and not stopped since (for the HUD).</summary>
    public bool Firing { get; private set; }

    public void Start_Weapon()
    {
        Firing = true;
        for (int i = 0; i < Slots; i++) Slot(i)?.Play();
        sound?.Play();
    }

    public void Stop_Weapon()
    {
        Firing = false;
        for (int i = 0; i < Slots; i++) Slot(i)?.Stop();
        if (sound != null && !secondary_weapon) sound.Stop();
    }

    private ParticleEmitter? Slot(int i)
    {
        if (weapon_effect == null || i >= weapon_effect.Length) return null;
        var e = weapon_effect[i];
        return e == null || e.IsDestroyed ? null : e;
    }
}

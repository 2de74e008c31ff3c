using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>A mech's figures as its mission template gives them.</summary>
public readonly record struct Mech_stats(int Health, float Speed);

/// <summary>
/// A weapon's figures as its mission template gives them: damage of one hit, hits a second (a weapon that
/// fires while held) or a press (a salvo), and how far a round flies before it is spent.
/// </summary>
public readonly record struct Weapon_stats(int Damage, float Rate, bool Per_press, float Range)
{
    /// <summary>Damage a second while held, or of a whole salvo.</summary>
    public float Total => Damage * Rate;
}

/// <summary>Reads the figures of the hangar's cards from the templates the missions spawn, so a card never lies.</summary>
public static class Loadout_stats
{
    /// <summary>Height above the ground the weapons fire from; a round that falls this far is spent.</summary>
    public const float Mount_height = 3f;

    public static Mech_stats Mech(Engine engine, Template template)
    {
        Mech_stats stats = default;
        Inspect(engine, template, root =>
        {
            var controller = root.GetComponentInChildren<Mech_Controller>(true);
            var walk = root.GetComponentInChildren<Player_behaviour>(true);
            stats = new Mech_stats(controller?.full_health ?? 0, walk?.speed ?? 0f);
        });
        return stats;
    }

    public static Weapon_stats Weapon(Engine engine, Template template)
    {
        Weapon_stats stats = default;
        float gravity = -engine.Scenes.Settings.Gravity.Y;
        Inspect(engine, template, root =>
        {
            var hits = new List<Projectile_controller>();
            root.GetComponentsInChildren(hits, includeInactive: true);
            int damage = 0;
            float rate = 0f, range = 0f;
            bool perPress = false;
            foreach (var h in hits)
            {
                var e = h.projectile;
                if (e == null || h.damage <= 0) continue;
                damage = Math.Max(damage, h.damage);
                int burst = 0;
                foreach (var b in e.Bursts) burst += b.Count;
                if (e.Looping)
                {
                    rate += e.Rate + (e.Duration > 0f ? burst / e.Duration : 0f);
                }
                else
                {
                    perPress = true;
                    rate += burst + e.Rate * e.Duration;
                }
                range = Math.Max(range, Reach(e, gravity));
            }
            stats = new Weapon_stats(damage, rate, perPress, range);
        });
        return stats;
    }

    /// <summary>Level flight: speed times lifetime, cut short where a falling round reaches the ground.</summary>
    private static float Reach(ParticleEmitter e, float gravity)
    {
        float t = e.Lifetime;
        float g = e.Gravity * gravity;
        if (g > 0f) t = MathF.Min(t, MathF.Sqrt(2f * Mount_height / g));
        float speed = e.SpeedMax > e.Speed ? (e.Speed + e.SpeedMax) * 0.5f : e.Speed;
        return speed * t;
    }

    // A copy under an inactive holder never comes to life: its components keep the template's values and never run.
    private static void Inspect(Engine engine, Template template, Action<SceneObject> read)
    {
        var holder = engine.CreateObject("stats_probe");
        holder.SetActive(false);
        try
        {
            var copy = engine.Instantiate(template, holder.Transform);
            read(copy);
        }
        finally
        {
            engine.Destroy(holder);
        }
    }
}

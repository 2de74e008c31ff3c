/*
 * Spawns the real weapon and impact templates into an empty scene and checks that each is wired
 * completely. The weapon table supplies a name, a damage and a secondary flag; the name serves
 * both as the template under weapons/ and as the name of the firing clip, so a new row needs both
 * to match.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class WeaponTemplateTests
{
    public static TheoryData<string, int, bool> Weapons => new()
    {
        // name, damage per hit, secondary
        { "minigun", 4, false },
        { "sf_high_energy", 10, false },
        { "electric_weapon", 3, false },
        { "rc_launcher", 40, true },
        { "heavy_weapon", 150, true },
        { "quantum_weapon", 25, true },
        { "plasma_canon", 45, false },
        { "serpent", 15, false },
        { "high_energy_weapon", 6, false },
    };

    private static SceneObject Spawn(TestWorld w, string template) =>
        w.Engine.Instantiate(w.Engine.Content.GetTemplate(template), Vector3.Zero, Quaternion.Identity);

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Every_weapon_mounts_with_damaging_emitters_a_firing_sound_and_a_model(string name, int damage, bool secondary)
    {
        var w = new TestWorld();
        w.LoadInline("objects: []");
        var mount = Spawn(w, "weapons/" + name);
        // References and the launcher's clip are settled when the components start, so the checks
        // wait for a frame.
        w.Frames(1);

        var weapon = mount.GetComponent<Weapon_System>();
        Assert.NotNull(weapon);
        Assert.Equal(secondary, weapon!.secondary_weapon);
        Assert.Equal(4, weapon.weapon_effect.Length);
        // The array always has four slots, but only the first must be filled; a weapon may use
        // fewer emitters.
        Assert.NotNull(weapon.weapon_effect[0]);

        // The firing sound is the weapon's own clip (the launcher takes it from a tube when it starts).
        Assert.NotNull(weapon.sound);
        Assert.Equal(name, weapon.sound!.Clip?.Name);

        var shots = new List<Projectile_controller>();
        mount.GetComponentsInChildren(shots);
        // Without this check a template with no projectiles would pass, as the loop below would
        // have nothing to look at.
        Assert.NotEmpty(shots);
        foreach (var shot in shots)
        {
            Assert.Equal(damage, shot.damage);
            Assert.NotNull(shot.impact_effect);
            Assert.NotNull(shot.GetComponent<ParticleEmitter>());
        }
        Assert.NotNull(mount.GetComponentInChildren<Shape>());
    }

    [Theory]
    [InlineData("effects/impact_bullet")]
    [InlineData("effects/impact_energy")]
    [InlineData("effects/impact_electric")]
    [InlineData("effects/impact_plasma")]
    [InlineData("effects/impact_explosion")]
    public void Impact_effects_remove_themselves(string template)
    {
        var w = new TestWorld();
        w.LoadInline("objects: []");
        var fx = Spawn(w, template);
        // Still alive after two frames and gone 2 s later: the effect must be seen, but must not
        // pile up in a long fight.
        w.Frames(2);
        Assert.True(fx.IsAlive);
        w.Seconds(2f);
        Assert.True(fx.IsDestroyed);
    }
}

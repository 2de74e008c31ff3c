using System.Numerics;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>
/// A fight of a chosen size in the test mission: enemy mechs on rings inside their attack range round the
/// player's mech and laser turrets on wider rings, everyone firing. The player's health is refilled before
/// every frame and the enemies' topped up, so the fight keeps its size while it is measured.
/// </summary>
public sealed class FightBench
{
    public const string Scene = "test_mission";
    private static readonly string[] EnemyKinds = { "enemies/enemy_mech", "enemies/enemy_mech", "enemies/enemy_mech_low" };
    private static readonly string[] TurretKinds = { "enemies/laser_turret", "enemies/laser_turret_twin" };

    private readonly Mech_Controller _player;
    private readonly Death_task[] _health;
    private readonly SceneObject[] _fighters;

    private FightBench(Engine engine, int enemies, int turrets)
    {
        Engine = engine;
        var mech = engine.FindWithTag("Player") ?? throw new InvalidOperationException("the test mission spawned no player mech");
        _player = mech.GetComponent<Mech_Controller>()!;
        var at = mech.Transform.Position;
        _health = new Death_task[enemies + turrets];
        _fighters = new SceneObject[enemies + turrets];
        // Rings 6 m apart from 18 m out, fighters at least 3.5 m apart on a ring; turrets from 45 m, 6 m apart.
        int slot = 0;
        foreach (var (radius, degrees) in Rings(enemies, 18f, 6f, 3.5f))
        {
            Place(engine, slot, EnemyKinds[slot % EnemyKinds.Length], at, radius, degrees);
            slot++;
        }
        foreach (var (radius, degrees) in Rings(turrets, 45f, 8f, 6f))
        {
            Place(engine, slot, TurretKinds[slot % TurretKinds.Length], at, radius, degrees + 18f);
            slot++;
        }
        Host = new HeadlessHost(engine) { BeforeFrame = BeforeFrame };
        _player.Primary_weapon();
        _player.Fire();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public int Fighters => _fighters.Length;

    /// <summary>Loads the test mission and places the fighters.</summary>
    public static FightBench Start(ulong seed, int enemies, int turrets)
    {
        var options = GameSetup.Options(null, seed);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Content.AddFolder(BenchRunner.TestContentRoot);
        var scenes = new List<string>(GameSetup.SceneList) { Scene };
        engine.Scenes.Register(scenes);
        engine.Scenes.LoadSceneNow(scenes.Count - 1);
        return new FightBench(engine, enemies, turrets);
    }

    /// <summary>Fighters still standing.</summary>
    public int LiveFighters()
    {
        int n = 0;
        for (int i = 0; i < _fighters.Length; i++)
            if (_fighters[i] != null && _fighters[i].ActiveSelf && !_fighters[i].IsDestroyed) n++;
        return n;
    }

    private static IEnumerable<(float Radius, float Degrees)> Rings(int count, float first, float step, float spacing)
    {
        float radius = first;
        while (count > 0)
        {
            int fit = Math.Max(1, (int)(2f * MathF.PI * radius / spacing));
            int here = Math.Min(fit, count);
            for (int i = 0; i < here; i++) yield return (radius, i * (360f / here) + radius);
            count -= here;
            radius += step;
        }
    }

    private void Place(Engine engine, int slot, string template, Vector3 centre, float radius, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var pos = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        var facing = Rotations.LookRotation(new Vector3(centre.X - pos.X, 0f, centre.Z - pos.Z), Vector3.UnitY);
        var o = engine.Instantiate(engine.Content.GetTemplate(template), pos, facing);
        _fighters[slot] = o;
        _health[slot] = o.GetComponent<Death_task>()!;
    }

    private void BeforeFrame(Engine engine)
    {
        _player.SetMaxHealth();
        for (int i = 0; i < _health.Length; i++)
        {
            var d = _health[i];
            if (d != null && d.current_health < d.health) d.current_health = d.health;
        }
    }
}

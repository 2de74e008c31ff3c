using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>
/// The headless frame cost of a big fight: 50 enemy mechs and 10 laser turrets around the player's mech in
/// the test mission, everyone firing. The player's health bar is refilled before every frame and the
/// enemies' health is topped up, so the fight stays the same size while it is measured.
/// </summary>
public static class FightBench
{
    public const string Scene = "test_mission";
    public const int Enemies = 50;
    public const int Turrets = 10;

    /// <summary>Runs the fight; without <paramref name="impacts"/> no hit clones an impact effect, which leaves
    /// the frame loop's own allocations.</summary>
    public static FightBenchResult Run(ulong seed = 1, int warmupFrames = 1800, int frames = 1200, bool impacts = true)
    {
        var options = GameSetup.Options(null, seed);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Content.AddFolder(BenchRunner.TestContentRoot);
        var scenes = new List<string>(GameSetup.SceneList) { Scene };
        engine.Scenes.Register(scenes);
        var loadWatch = Stopwatch.StartNew();
        engine.Scenes.LoadSceneNow(scenes.Count - 1);
        loadWatch.Stop();

        var fight = new Fight(engine);
        if (!impacts)
        {
            foreach (var p in engine.FindAll<Projectile_controller>(includeInactive: true)) p.impact_effect = null;
        }
        var host = new HeadlessHost(engine) { BeforeFrame = fight.BeforeFrame };
        for (int i = 0; i < warmupFrames; i++) host.RunFrame();
        // The grid is baked on its first use, by the first agent that walks.
        double bakeMs = engine.Navigation.LastBakeMilliseconds;

        var ticks = new long[frames];
        int particlesBefore = engine.Particles.LiveParticleCount;
        long gcBefore = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long total = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long collections = GC.CollectionCount(0) - gcBefore;

        Array.Sort(ticks);
        double usPerTick = 1_000_000.0 / Stopwatch.Frequency;
        return new FightBenchResult
        {
            Impacts = impacts,
            Frames = frames,
            MeanMicroseconds = total * usPerTick / frames,
            P99Microseconds = ticks[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * usPerTick,
            HeapBytesPerFrame = allocated / (double)frames,
            Gen0Collections = collections,
            LiveEnemies = fight.LiveEnemies(),
            LiveParticles = (engine.Particles.LiveParticleCount + particlesBefore) / 2,
            PlayerDamage = fight.PlayerDamage,
            NavBakeMilliseconds = bakeMs,
            LoadMilliseconds = loadWatch.Elapsed.TotalMilliseconds,
        };
    }

    /// <summary>The fighters and the per-frame upkeep that keeps them all alive.</summary>
    private sealed class Fight
    {
        private static readonly string[] EnemyKinds = { "enemies/enemy_mech", "enemies/enemy_mech", "enemies/enemy_mech_low" };
        private static readonly string[] TurretKinds = { "enemies/laser_turret", "enemies/laser_turret_twin" };

        private readonly Mech_Controller _player;
        private readonly Death_task _playerHealth;
        private readonly Death_task[] _enemies;
        private readonly SceneObject[] _enemyObjects;

        public Fight(Engine engine)
        {
            var mech = engine.FindWithTag("Player") ?? throw new InvalidOperationException("the test mission spawned no player mech");
            _player = mech.GetComponent<Mech_Controller>()!;
            _playerHealth = mech.GetComponent<Death_task>()!;
            var at = mech.Transform.Position;

            _enemies = new Death_task[Enemies + Turrets];
            _enemyObjects = new SceneObject[Enemies + Turrets];
            // Enemies on two rings inside their attack range, turrets on a wider ring inside theirs.
            for (int i = 0; i < Enemies; i++)
            {
                float radius = i % 2 == 0 ? 18f : 26f;
                Place(engine, i, EnemyKinds[i % EnemyKinds.Length], at, radius, i * (360f / Enemies));
            }
            for (int i = 0; i < Turrets; i++)
                Place(engine, Enemies + i, TurretKinds[i % TurretKinds.Length], at, 45f, 18f + i * (360f / Turrets));

            _player.Primary_weapon();
            _player.Fire();
        }

        /// <summary>Damage the player's mech has taken since the fight began (its damage component is never refilled).</summary>
        public int PlayerDamage => _playerHealth.health - _playerHealth.current_health;

        private void Place(Engine engine, int slot, string template, Vector3 centre, float radius, float degrees)
        {
            float a = degrees * (MathF.PI / 180f);
            var pos = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            var facing = Rotations.LookRotation(new Vector3(centre.X - pos.X, 0f, centre.Z - pos.Z), Vector3.UnitY);
            var o = engine.Instantiate(engine.Content.GetTemplate(template), pos, facing);
            _enemyObjects[slot] = o;
            _enemies[slot] = o.GetComponent<Death_task>()!;
        }

        public void BeforeFrame(Engine engine)
        {
            _player.SetMaxHealth();
            for (int i = 0; i < _enemies.Length; i++)
            {
                var d = _enemies[i];
                if (d != null && d.current_health < d.health) d.current_health = d.health;
            }
        }

        public int LiveEnemies()
        {
            int n = 0;
            for (int i = 0; i < _enemyObjects.Length; i++)
                if (_enemyObjects[i] != null && _enemyObjects[i].ActiveSelf && !_enemyObjects[i].IsDestroyed) n++;
            return n;
        }
    }
}

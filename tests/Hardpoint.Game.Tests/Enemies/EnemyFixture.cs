/*
 * Builds the small world that the enemy tests share. The constructor writes a YAML scene line by
 * line, loads it, and then finds the objects by name for the properties. Callers shape the scene
 * through text: ai adds fields to the Enemy_ai_v2 component and extraObjects adds whole objects.
 * The constructor steps no frame itself, so a test can still move objects or set flags before it
 * advances the world.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Enemies;

/// <summary>
/// A player, its aim point and one enemy with three weapons and a look part. Each weapon's firing sound
/// loops, so a playing sound means a firing weapon and its play count is the number of bursts it began.
/// </summary>
internal sealed class EnemyFixture
{
    /// <summary>
    /// Text passed as ai replaces this line instead of adding to it, so a caller that gives only
    /// timings leaves man out of the scene.
    /// </summary>
    public const string AiDefaults = "man: false";

    public EnemyFixture(string ai = AiDefaults, Vector3? playerAt = null, ulong seed = 1, string extraObjects = "", bool agent = true)
    {
        var p = playerAt ?? new Vector3(0f, 0f, 10f);
        World = new TestWorld(seed: seed);
        // Registered before loading, because the weapons in the scene refer to the clip by name.
        World.Engine.Audio.AddClip(new AudioClip("test_loop", 1000, new float[1000]));
        var y = new System.Text.StringBuilder();
        y.AppendLine("objects:");
        y.AppendLine("  - name: player_mech");
        y.AppendLine("    tag: Player");
        y.AppendLine("    layer: Player");
        y.AppendLine($"    position: [{F(p.X)}, {F(p.Y)}, {F(p.Z)}]");
        y.AppendLine("    components:");
        y.AppendLine("      - type: SphereCollider");
        y.AppendLine("        Radius: 0.5");
        y.AppendLine("    children:");
        y.AppendLine("      - name: target_aim");
        y.AppendLine("        position: [0, 2, 0]");
        y.AppendLine("  - name: enemy");
        y.AppendLine("    layer: Enemy");
        y.AppendLine("    components:");
        y.AppendLine("      - type: Animator");
        if (agent) y.AppendLine("      - type: NavAgent");
        y.AppendLine("      - type: Enemy_ai_v2");
        y.AppendLine("        weapon01: enemy/w1");
        y.AppendLine("        weapon02: enemy/w2");
        y.AppendLine("        weapon03: enemy/w3");
        y.AppendLine("        lookobject: [enemy/head]");
        y.AppendLine("        whatIsGround: [Ground]");
        y.AppendLine("        whatIsPlayer: [Player]");
        y.AppendLine("        walkPointRange: 5");
        // Each line is trimmed and then placed at the depth of the component's fields, so callers
        // write flat lines joined by a line break. Nested YAML would lose its structure here.
        foreach (var line in ai.Split('\n')) y.AppendLine("        " + line.Trim());
        y.AppendLine("    children:");
        y.AppendLine("      - name: head");
        y.AppendLine("        position: [0, 1.5, 0]");
        y.AppendLine("        components:");
        y.AppendLine("          - type: Look_player");
        foreach (var w in new[] { "w1", "w2", "w3" })
        {
            y.AppendLine($"      - name: {w}");
            y.AppendLine("        components:");
            y.AppendLine("          - type: AudioSource");
            y.AppendLine("            Clip: test_loop");
            y.AppendLine("            Loop: true");
            y.AppendLine("          - type: Weapon_System");
            y.AppendLine($"            sound: enemy/{w}");
        }
        // Goes in unchanged, so the text must bring the indentation of the object list: two spaces
        // before each dash.
        y.Append(extraObjects);
        World.LoadInline(y.ToString());
        Enemy = World.Engine.Objects.First(o => o.Name == "enemy");
        Player = World.Engine.Objects.First(o => o.Name == "player_mech");
        Ai = Enemy.GetComponent<Enemy_ai_v2>()!;
        Sounds = new[] { Sound("w1"), Sound("w2"), Sound("w3") };
    }

    /// <summary>
    /// The invariant culture keeps the decimal point. With a comma, 0.5 would become 0,5 and read
    /// as two entries of the position list.
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// First throws when the name is missing, so a broken scene fails here and not later in a test.
    /// </summary>
    private AudioSource Sound(string name) => World.Engine.Objects.First(o => o.Name == name).GetComponent<AudioSource>()!;

    public TestWorld World { get; }
    public SceneObject Enemy { get; }
    public SceneObject Player { get; }
    public Enemy_ai_v2 Ai { get; }
    public AudioSource[] Sounds { get; }
    /// <summary>
    /// Looked up again on each access, unlike the properties filled in by the constructor.
    /// </summary>
    public Look_player Head => World.Engine.Objects.First(o => o.Name == "head").GetComponent<Look_player>()!;

    /// <summary>Bursts begun so far, over all three weapons.</summary>
    public int Bursts => Sounds[0].PlayCount + Sounds[1].PlayCount + Sounds[2].PlayCount;

    public bool AnyFiring => Sounds[0].IsPlaying || Sounds[1].IsPlaying || Sounds[2].IsPlaying;

    /// <summary>Fixes the range flags: with a check marked pending, no check runs to replace them.</summary>
    public void Freeze(bool sight, bool attack)
    {
        Ai.isdone = true;
        Ai.playerInSightRange = sight;
        Ai.playerInAttackRange = attack;
    }

    /// <summary>Horizontal angle in degrees between the enemy's facing and the way to the player.</summary>
    public float AngleToPlayer()
    {
        var to = Player.Transform.Position - Enemy.Transform.Position;
        // Both vectors are flattened, so a difference in height adds nothing to the angle. The
        // result means something only while the player is not straight above or below the enemy.
        to.Y = 0f;
        var f = Enemy.Transform.Forward;
        f.Y = 0f;
        return Rotations.Angle(f, to);
    }
}

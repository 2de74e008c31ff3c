/*
 * Checks what Death_task does with damage: the delayed removal, blasts, score, objective count,
 * shield, and the hand-over to the mech controller. Most tests build their scene text with Scene
 * and load it through World, then damage, deactivate or destroy the enemy, let simulated time pass
 * and read the other components. Points and the objective count follow from the enemy being
 * deactivated or destroyed, not from the hit itself, so they are read only after that has
 * happened.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Enemies;

public class DeathTaskTests
{
    /// <summary>
    /// The scene refers to this template by its path, test/blast, while the objects made from it
    /// carry the name test_blast, which is what Blasts counts.
    /// </summary>
    private const string Blast = """
        template:
          name: test_blast
        """;

    /// <summary>
    /// In this raw string only doubled braces insert values. The booleans are written out by hand
    /// because C# would print them as True and False.
    /// </summary>
    private static string Scene(int health = 100, bool human = false, string blasts = "[test/blast]", int total = 2, bool isdone = false) => $$"""
        objects:
          - name: enemy
            layer: Enemy
            position: [3, 0, 4]
            components:
              - type: Death_task
                health: {{health}}
                points: 50
                human: {{(human ? "true" : "false")}}
                objective: true
                isdone: {{(isdone ? "true" : "false")}}
                final_blast: {{blasts}}
                shield: enemy/shield
              - type: Enemy_ai_v2
            children:
              - name: shield
                active: false
          - name: Game_controller
            tag: GameController
            components:
              - type: Game_controller
          - name: ob_counter
            components:
              - type: Ob_counter
                total: {{total}}
        """;

    /// <summary>
    /// The template is registered before the scene loads, so that final_blast has something to
    /// refer to. One frame has already run when a test gets the world.
    /// </summary>
    private static TestWorld World(string scene)
    {
        var w = new TestWorld();
        w.Engine.Content.AddInline("templates/test/blast.yaml", Blast);
        w.LoadInline(scene);
        w.Frames(1);
        return w;
    }

    /// <summary>
    /// Searches the engine's whole object list, which still holds the enemy after it has been
    /// deactivated.
    /// </summary>
    private static SceneObject Enemy(TestWorld w) => w.Engine.Objects.First(o => o.Name == "enemy");

    /// <summary>
    /// Destroyed blasts are left out, so the result is the number present now, not the number ever
    /// made.
    /// </summary>
    private static int Blasts(TestWorld w) => w.Engine.Objects.Count(o => o.Name == "test_blast" && !o.IsDestroyed);

    /// <summary>
    /// The rows sit around the limit: 100 - 99 = 1 survives, while 100 - 100 = 0 and 100 - 250 =
    /// -150 do not. Health is not held at zero. In the last row a hit of 0 on an enemy with 0
    /// health is enough to remove it.
    /// </summary>
    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(100, 100, false)]
    [InlineData(100, 250, false)]
    [InlineData(0, 0, false)]
    public void Health_at_or_below_zero_removes_the_enemy_one_second_later(int health, int damage, bool survives)
    {
        var w = World(Scene(health));
        var death = w.Get<Death_task>("enemy");

        death.Take_Damage(damage);
        Assert.Equal(health - damage, death.current_health);
        // Looking at 0.9 s and again at 1.1 s brackets the one-second delay from both sides.
        w.Seconds(0.9f);
        Assert.True(Enemy(w).ActiveSelf);
        w.Seconds(0.2f);
        Assert.Equal(survives, Enemy(w).ActiveSelf);
        Assert.Equal(survives ? 0 : 1, Blasts(w));
    }

    /// <summary>
    /// The human flag takes away only the blast: the 50 points are still credited.
    /// </summary>
    [Fact]
    public void A_human_leaves_no_blast_but_is_still_removed()
    {
        var w = World(Scene(human: true));
        w.Get<Death_task>("enemy").Take_Damage(100);
        w.Seconds(1.1f);
        Assert.False(Enemy(w).ActiveSelf);
        Assert.Equal(0, Blasts(w));
        Assert.Equal(50, w.Get<Game_controller>("Game_controller").high_score);
    }

    [Fact]
    public void An_enemy_without_blasts_simply_disappears()
    {
        var w = World(Scene(blasts: "[]"));
        w.Get<Death_task>("enemy").Take_Damage(500);
        w.Seconds(1.1f);
        Assert.False(Enemy(w).ActiveSelf);
        Assert.Equal(0, Blasts(w));
    }

    /// <summary>
    /// Two blasts per hit and two hits at or below zero health make 2 * 2 = 4 blasts. The second
    /// hit comes only 10 frames after the first, well inside the one-second delay.
    /// </summary>
    [Fact]
    public void Every_hit_while_dying_makes_its_blasts_at_the_enemy_and_counts_the_kill_once()
    {
        var w = World(Scene(blasts: "[test/blast, test/blast]"));
        var death = w.Get<Death_task>("enemy");

        death.Take_Damage(100);
        w.Frames(10);
        death.Take_Damage(10);
        Assert.Equal(4, Blasts(w));
        foreach (var b in w.Engine.Objects.Where(o => o.Name == "test_blast"))
        {
            // A blast must be a root object, since as a child it would be tied to an enemy that is
            // about to be switched off.
            Assert.Null(b.Parent);
            Assert.Equal(new System.Numerics.Vector3(3, 0, 4), b.Transform.Position);
        }
        // Two seconds cover the removal delay of both hits, so a second kill would show in the
        // count and the score.
        w.Seconds(2f);
        Assert.False(Enemy(w).ActiveSelf);
        Assert.Equal(1, w.Get<Ob_counter>("ob_counter").sub_ob_count);
        Assert.Equal(50, w.Get<Game_controller>("Game_controller").high_score);
    }

    /// <summary>
    /// No damage is needed for scoring, and nothing limits it to once: off, on, off gives 50 + 50 =
    /// 100 points and a count of 2.
    /// </summary>
    [Fact]
    public void A_deactivation_by_a_script_still_scores_and_counts_each_time()
    {
        var w = World(Scene());
        var enemy = Enemy(w);

        enemy.SetActive(false);
        Assert.Equal(50, w.Get<Game_controller>("Game_controller").high_score);
        Assert.Equal(1, w.Get<Ob_counter>("ob_counter").sub_ob_count);

        enemy.SetActive(true);
        enemy.SetActive(false);
        Assert.Equal(100, w.Get<Game_controller>("Game_controller").high_score);
        Assert.Equal(2, w.Get<Ob_counter>("ob_counter").sub_ob_count);
    }

    [Fact]
    public void A_destroy_by_a_script_scores_too()
    {
        var w = World(Scene());
        w.Engine.Destroy(Enemy(w));
        w.Frames(1);
        Assert.Equal(50, w.Get<Game_controller>("Game_controller").high_score);
    }

    /// <summary>
    /// The isdone flag stops the points and the count but not the removal itself.
    /// </summary>
    [Fact]
    public void With_isdone_set_a_deactivation_neither_scores_nor_counts()
    {
        var w = World(Scene(isdone: true));
        var death = w.Get<Death_task>("enemy");
        death.Take_Damage(100);
        w.Seconds(1.1f);
        Assert.False(Enemy(w).ActiveSelf);
        Assert.Equal(0, w.Get<Game_controller>("Game_controller").high_score);
        Assert.Equal(0, w.Get<Ob_counter>("ob_counter").sub_ob_count);
    }

    /// <summary>
    /// Loading another scene takes the enemy away too, but must not score as a destroy does. The
    /// controller and counter are fetched beforehand because the new scene is empty. With a total
    /// of 1, a single wrong count would already reach it.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_is_not_a_kill()
    {
        var w = World(Scene(total: 1));
        var gc = w.Get<Game_controller>("Game_controller");
        var counter = w.Get<Ob_counter>("ob_counter");

        w.LoadInline("objects: []", "empty");
        Assert.Equal(0, gc.high_score);
        Assert.Equal(0, counter.sub_ob_count);
        Assert.Equal(0, gc.objective_no);
    }

    /// <summary>
    /// The enemy is worth points and marked as an objective, yet the scene has no Game_controller
    /// and no Ob_counter, so the death must get by without both.
    /// </summary>
    [Fact]
    public void Without_a_mission_controller_the_enemy_still_dies()
    {
        var w = new TestWorld();
        w.LoadInline("""
            objects:
              - name: enemy
                components:
                  - type: Death_task
                    health: 10
                    points: 5
                    objective: true
            """);
        w.Frames(1);
        w.Get<Death_task>("enemy").Take_Damage(10);
        w.Seconds(1.1f);
        Assert.False(w.Engine.Objects.First(o => o.Name == "enemy").ActiveSelf);
    }

    /// <summary>
    /// Counted from the first hit, the shield is down at 3.9 s and up at 4.1 s, fire is still held
    /// at 8.9 s and free again at 9.1 s. The five seconds therefore run from the raise, not from
    /// the hit.
    /// </summary>
    [Fact]
    public void Each_hit_raises_the_shield_four_seconds_later_even_after_death_and_holds_fire_five_seconds()
    {
        var w = World(Scene());
        var death = w.Get<Death_task>("enemy");
        var ai = w.Get<Enemy_ai_v2>("enemy");
        var shield = w.Engine.Objects.First(o => o.Name == "shield");

        death.Take_Damage(10);
        w.Seconds(3.9f);
        Assert.False(shield.ActiveSelf);
        Assert.False(ai.stop_fire);
        w.Seconds(0.2f);
        Assert.True(shield.ActiveSelf);
        Assert.True(ai.stop_fire);
        w.Seconds(4.8f);
        Assert.True(ai.stop_fire);
        w.Seconds(0.2f);
        Assert.False(ai.stop_fire);

        // Lowered by hand so that a second raise can be seen. Health is 90 here, so a hit of 200
        // is fatal, and the raise comes about three seconds after the enemy has gone inactive.
        shield.SetActive(false);
        death.Take_Damage(200);
        w.Seconds(4.1f);
        Assert.True(shield.ActiveSelf);
    }

    /// <summary>
    /// A hit of 30 leaves 100 - 30 = 70 on the slider, and a hit of 130 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(30, 70f)]
    [InlineData(100, 0f)]
    [InlineData(130, 0f)]
    public void On_the_players_mech_every_hit_goes_to_the_mech_controller_and_nothing_dies(int damage, float lifeLeft)
    {
        var w = new TestWorld();
        w.LoadInline("""
            objects:
              - name: mech
                tag: Player
                layer: Player
                components:
                  - type: Death_task
                    health: 100
                    player: true
                    m_controller: mech
                  - type: Mech_Controller
                    full_health: 100
                    life: mech/life
                children:
                  - name: life
                    components:
                      - type: Slider
                        MaxValue: 100
            """);
        w.Frames(1);
        var death = w.Get<Death_task>("mech");
        var life = w.Get<Slider>("life");
        // Set after the first frame, so the test starts from full life whatever start-up did to
        // the slider.
        life.MaxValue = 100;
        life.Value = 100;

        death.Take_Damage(damage);
        Assert.Equal(lifeLeft, life.Value);
        // A further hit of 0 follows, then a wait longer than the one-second removal delay, so a
        // removal started by either hit would show.
        death.Take_Damage(0);
        w.Seconds(1.5f);
        Assert.True(w.Obj("mech").ActiveSelf);
    }
}

/*
 * Lets the AI run its own range and ground checks instead of fixing the flags. One test places the
 * player at set distances against different ranges, the other places the enemy at set heights over
 * a floor.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Enemies;

/// <summary>Range checks and walk points against the physics world.</summary>
public class EnemyRangeTests
{
    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top is at height 0 and the enemy's height
    /// equals its distance to the ground.
    /// </summary>
    private const string Ground = """
          - name: ground
            layer: Ground
            static: true
            position: [0, -0.5, 0]
            components:
              - type: BoxCollider
                Size: [200, 1, 200]

        """;

    /// <summary>
    /// The player's collider has a radius of 0.5, and each distance is further than that from both
    /// ranges, so no row depends on touching an edge.
    /// </summary>
    [Theory]
    [InlineData(10f, 15f, 12f, false, true, false, false)]  // attack range wider than sight: stands
    [InlineData(20f, 15f, 12f, true, true, false, true)]    // both: attacks
    [InlineData(20f, 15f, 17f, true, false, true, false)]   // sight only: chases
    [InlineData(20f, 15f, 40f, false, false, false, false)] // neither: patrols
    public void The_status_check_tests_both_spheres_against_the_player_layer(
        float sight, float attack, float distance, bool inSight, bool inAttack, bool chases, bool fires)
    {
        var f = new EnemyFixture($"sightRange: {sight}\nattackRange: {attack}", playerAt: new Vector3(0f, 0f, distance));
        f.World.Seconds(1.1f);
        Assert.Equal(inSight, f.Ai.playerInSightRange);
        Assert.Equal(inAttack, f.Ai.playerInAttackRange);

        f.World.Frames(3);
        Assert.Equal(fires, f.AnyFiring);
        Assert.Equal(chases, f.Enemy.GetComponent<NavAgent>()!.Destination == f.Player.Transform.Position);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0f, true)]
    [InlineData(5f, false)]
    public void A_walk_point_is_taken_only_over_ground_within_two_units_below(float height, bool found)
    {
        // With ranges of 1 and the player 100 away, the enemy patrols. The floor reaches far
        // beyond the walk range of 5, so only the height decides.
        var f = new EnemyFixture("sightRange: 1\nattackRange: 1", playerAt: new Vector3(0f, 0f, 100f), extraObjects: Ground, agent: false);
        f.Enemy.Transform.Position = new Vector3(0f, height, 0f);
        f.World.Seconds(6.1f);
        Assert.Equal(found, f.Ai.walkPointSet);
        var d = f.Ai.walkPoint - f.Enemy.Transform.Position;
        Assert.Equal(d.X, d.Z, 4);
    }
}

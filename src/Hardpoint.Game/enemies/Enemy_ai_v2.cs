using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Mobile enemy: wanders between random walk points, runs at the player once it is in sight and,
/// in attack range, stops, faces the player and fires bursts from one of its weapons.
/// </summary>
public sealed class Enemy_ai_v2 : Component
{
    public bool man;
    public Weapon_System? weapon01;
    public Weapon_System? weapon02;
    public Weapon_System? weapon03;
    public Look_player?[] lookobject = System.Array.Empty<Look_player?>();
    public Animator? enemy_Anim;
    public NavAgent? agent;
    public SceneObject? player;
    public bool alive = true;
    public bool isdone;
    public LayerMask whatIsGround;
    public LayerMask whatIsPlayer;
    public int walkingHash;
    public Vector3 walkPoint;
    public bool walkPointSet;
    public float walkPointRange;
    public float timeBetweenAttacks;
    public bool alreadyAttacked;
    public int weapon;
    public int t1 = 3;
    public int t2 = 8;
    public float sightRange;
    public float attackRange;
    public bool playerInSightRange;
    public bool playerInAttackRange;
    public bool stop_fire;
    public bool low_level;

    // Game time of the last patrol frame that scheduled a search: one per instant, so that frames with the
    // game paused (time frozen) add nothing.
    private double _searchScheduledAt = double.NaN;

    protected override void OnCreated()
    {
        agent = GetComponent<NavAgent>();
        enemy_Anim = GetComponent<Animator>();
    }

    protected override void OnStarted()
    {
        walkingHash = Animator.ParameterKey("isWalking");
        Get_player();
    }

    protected override void OnFrame()
    {
        // Frozen time (a pause, a panel): the enemy stands as it is and opens no fire the pause would not stop.
        if (!alive || Time.DeltaTime <= 0f) return;

        if (enemy_Anim != null)
        {
            bool walking = agent != null && agent.Velocity.LengthSquared() > 1f && agent.AngularSpeed > 1f;
            enemy_Anim.SetBool(walkingHash, walking);
        }

        if (!isdone)
        {
            Schedule(nameof(Check_Status), 1f);
            isdone = true;
        }

        if (!playerInSightRange && !playerInAttackRange) Patroling();
        else if (playerInSightRange && !playerInAttackRange) ChasePlayer();
        else if (playerInAttackRange && playerInSightRange) AttackPlayer();
        // In attack range but out of sight: stand.
    }

    public void Get_player() => player = FindWithTag("Player");

    public void Check_Status()
    {
        var p = Transform.Position;
        playerInSightRange = Engine.Physics.CheckSphere(p, sightRange, whatIsPlayer);
        playerInAttackRange = Engine.Physics.CheckSphere(p, attackRange, whatIsPlayer);
        isdone = false;
    }

    public void Patroling()
    {
        if (!walkPointSet && alive && Time.Time != _searchScheduledAt)
        {
            Schedule(nameof(SearchWalkPoint), 6f);
            _searchScheduledAt = Time.Time;
        }
        if (walkPointSet && alive && agent != null) agent.SetDestination(walkPoint);
        if (Vector3.Distance(Transform.Position, walkPoint) < 2f) walkPointSet = false;
    }

    public void SearchWalkPoint()
    {
        float r = Random.Range(-walkPointRange, walkPointRange);
        var p = Transform.Position;
        walkPoint = new Vector3(p.X + r, p.Y, p.Z + r);
        if (Engine.Physics.Raycast(walkPoint, -Transform.Up, out _, 2f, whatIsGround)) walkPointSet = true;
    }

    public void ChasePlayer()
    {
        if (!alive || !Enabled) return;
        if (agent != null && player != null) agent.SetDestination(player.Transform.Position);
    }

    public void AttackPlayer()
    {
        // A removed (deactivated) enemy neither fires nor keeps its attack cycle going.
        if (!alive || !Object.ActiveInHierarchy) return;
        var p = Transform.Position;
        if (agent != null) agent.SetDestination(p);
        if (player != null)
        {
            var target = player.Transform.Position;
            var flat = new Vector3(target.X - p.X, 0f, target.Z - p.Z);
            if (flat.LengthSquared() > 1e-12f) Transform.Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        }
        if (!alreadyAttacked && !stop_fire)
        {
            Spawn_vfx();
            int t = Random.Range(t1, t2);
            timeBetweenAttacks = t;
            Schedule(nameof(ResetAttack), t);
            Schedule(nameof(Stop_fire), timeBetweenAttacks);
            alreadyAttacked = true;
        }
    }

    public void Spawn_vfx()
    {
        while (true)
        {
            alreadyAttacked = true;
            for (int i = 0; i < lookobject.Length; i++)
            {
                var look = lookobject[i];
                if (look == null) continue;
                look.look = true;
                look.target = FindObject("target_aim");
            }
            if (man)
            {
                weapon01?.Start_Weapon();
                return;
            }
            weapon = Random.Range(0, 3);
            switch (weapon)
            {
                case 0: weapon01?.Start_Weapon(); return;
                case 1: weapon02?.Start_Weapon(); return;
                default:
                    if (low_level) continue; // draw again: low-level enemies only use the first two
                    weapon03?.Start_Weapon();
                    return;
            }
        }
    }

    public void Stop_fire()
    {
        if (man) weapon01?.Stop_Weapon();
        else if (weapon == 0) weapon01?.Stop_Weapon();
        else if (weapon == 1) weapon02?.Stop_Weapon();
        else if (weapon == 2 && !low_level) weapon03?.Stop_Weapon();
        for (int i = 0; i < lookobject.Length; i++)
            if (lookobject[i] != null) lookobject[i]!.look = false;
    }

    public void ResetAttack()
    {
        if (!alive) return;
        alreadyAttacked = false;
        if (playerInAttackRange && Object.ActiveInHierarchy) Schedule(nameof(AttackPlayer), 2f);
        if (playerInSightRange) ChasePlayer();
    }

    public void Stop_Fire()
    {
        stop_fire = true;
        Schedule(nameof(Start_Fire), 5f);
    }

    public void Start_Fire() => stop_fire = false;

    public void Die()
    {
        alive = false;
        // Stand where it fell instead of walking on to the last destination.
        if (agent != null) agent.ResetPath();
    }
}

using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Health of anything projectiles can hurt. Enemies and targets count down, raise their shield after a
/// hit, blow up and are switched off a second after their health runs out, and score when switched off.
/// On the player's mech every hit goes to the mech controller instead.
/// </summary>
public sealed class Death_task : Component
{
    public int health;
    public int points;
    public int current_health;
    public Template[] final_blast = System.Array.Empty<Template>();
    public SceneObject? shield;
    public bool human;
    public bool player;
    public bool objective;
    public Ob_counter? counter;
    public bool isdone;
    public Game_controller? controller;
    public Mech_Controller? m_controller;
    public Enemy_ai_v2? enemy_ai;

    private Template[]? _reserved;

    protected override void OnPrepare()
    {
        // One blast of each kind kept ready per fighter, built at load (for a group switched on later too):
        // deaths in a fight build nothing.
        if (human || player || final_blast == null || final_blast.Length == 0) return;
        _reserved = (Template[])final_blast.Clone();
        for (int i = 0; i < _reserved.Length; i++)
            if (_reserved[i] != null) Engine.ReserveCopies(_reserved[i], 1);
    }

    protected override void OnRetire()
    {
        if (_reserved == null) return;
        for (int i = 0; i < _reserved.Length; i++)
            if (_reserved[i] != null) Engine.ReleaseCopies(_reserved[i], 1);
        _reserved = null;
    }

    protected override void OnStarted()
    {
        current_health = health;
        controller = FindObject("Game_controller")?.GetComponent<Game_controller>();
        enemy_ai = GetComponent<Enemy_ai_v2>();
        if (objective) counter = FindObject("ob_counter")?.GetComponent<Ob_counter>();
    }

    public void Take_Damage(int damage)
    {
        current_health -= damage;
        if (shield != null) Schedule(nameof(Shield), 4f);
        if (player && m_controller != null) m_controller.Health_damage(damage);
        if (current_health > 0) return;
        if (player) return;
        if (!human && final_blast != null)
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            for (int i = 0; i < final_blast.Length; i++)
                if (final_blast[i] != null) Instantiate(final_blast[i], pos, rot);
        }
        Schedule(nameof(Death), 1f);
    }

    private void Shield()
    {
        if (shield != null) shield.SetActive(true);
        var ai = GetComponent<Enemy_ai_v2>();
        if (ai != null)
        {
            ai.stop_fire = true;
            ai.Schedule(nameof(Enemy_ai_v2.Start_Fire), 5f);
        }
    }

    private void Death() => Object.SetActive(false);

    protected override void OnDisabled()
    {
        if (isdone) return;
        // Leaving the scene switches everything off; that is no kill.
        if (Engine.Scenes.IsUnloading) return;
        // Score first: the count may finish the mission, which records the score there and then.
        if (controller != null && !controller.IsDestroyed) controller.Increase_score(points);
        if (objective && counter != null && !counter.IsDestroyed) counter.Ob_count();
    }
}

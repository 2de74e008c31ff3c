using System.Collections;
using System.Globalization;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The player's mech in a mission: mounts the stored loadout and applies the weapon slot rules, owns the
/// health bar and the death rule (two revives, then failure), the shield, zoom and look sensitivity,
/// pause and resume, the in-mission panels and the way back to the main menu.
/// </summary>
public sealed class Mech_Controller : Component
{
    public const int Hud_panel = 0;
    public const int Pause_panel = 1;
    public const int Revive_panel = 2;
    public const int Failed_panel = 3;
    public const int Accomplished_panel = 4;
    /// <summary>Seconds of charge a full tertiary bar holds.</summary>
    public const float Tertiary_charge = 5f;

    public Player_behaviour? player_behaviour;
    public Game_controller? gm;
    public FollowCamera? vcam;
    /// <summary>0 HUD, 1 pause, 2 revive, 3 mission failed, 4 mission accomplished.</summary>
    public List<SceneObject?> canvas = new();
    public int full_health;
    /// <summary>Mounts 0..2 primary, 3..5 secondary, 6..8 tertiary.</summary>
    public List<SceneObject?> weapons = new();
    public Slider? t_wep_slider;
    public Text? s_wep_number;
    public Text? resume_timer;
    public SceneObject? shield;
    /// <summary>The mounted weapons: 0 primary, 1 secondary, 2 tertiary.</summary>
    public List<Weapon_System?> weapon_control = new() { null, null, null };
    public Weapon_System? active_weapon_control;
    public int zoom_p = 40;
    public int zoom_n = 80;
    public Slider? life;
    public float weapon_timer;
    public int secondary_fire_counter;
    public int dead_count;
    public int p_weapon_index;
    public int s_weapon_index;
    public int t_weapon_index;
    public string primary_weapon_name = "";
    public string secondary_weapon_name = "";
    public string tertiary_weapon_name = "";
    public bool isdone;
    public bool firing;
    public bool zoom;
    /// <summary>Effects spawned where the mech is when it is destroyed (the enemies' final blast).</summary>
    public List<Template?> final_blast = new();
    /// <summary>The mech's visible parts, hidden while it lies destroyed and shown again on a revive.</summary>
    public List<SceneObject?> model = new();

    protected override void OnCreated()
    {
        Show(Pause_panel, false);
        Show(Revive_panel, false);
        Show(Failed_panel, false);

        gm = FindObject("Game_controller")?.GetComponent<Game_controller>();

        Player_And_Weapon_And_Shield_Setup();

        SetMaxHealth();
        Zoom_negative();
        resume_timer?.Object.SetActive(false);
    }

    /// <summary>Reads the stored loadout and mounts its three weapons; the secondary is selected.</summary>
    public void Player_And_Weapon_And_Shield_Setup()
    {
        primary_weapon_name = Prefs.GetString(Pref_keys.P_WEAPON_NAME);
        secondary_weapon_name = Prefs.GetString(Pref_keys.S_WEAPON_NAME);
        tertiary_weapon_name = Prefs.GetString(Pref_keys.T_WEAPON_NAME);
        p_weapon_index = Loadout.Primary_index(primary_weapon_name);
        s_weapon_index = Loadout.Secondary_index(secondary_weapon_name);
        t_weapon_index = Loadout.Tertiary_index(tertiary_weapon_name);

        while (weapon_control.Count < 3) weapon_control.Add(null);
        weapon_control[0] = Mount(p_weapon_index);
        weapon_control[1] = Mount(s_weapon_index + 3);
        weapon_control[2] = Mount(t_weapon_index + 6);
        active_weapon_control = weapon_control[1];
        Show_secondary_count();
    }

    private Weapon_System? Mount(int index)
    {
        var mount = index < weapons.Count ? weapons[index] : null;
        if (mount == null) return null;
        mount.SetActive(true);
        return mount.GetComponent<Weapon_System>() ?? mount.GetComponentInChildren<Weapon_System>();
    }

    public void Primary_weapon() => active_weapon_control = weapon_control[0];
    public void Secondary_weapon() => active_weapon_control = weapon_control[1];
    public void Tertiery_weapon() => active_weapon_control = weapon_control[2];

    /// <summary>Fire pressed: primary without limit, secondary while shots are left, tertiary while charged.</summary>
    public void Fire()
    {
        var active = active_weapon_control;
        if (active == null) return;
        if (active == weapon_control[0])
        {
            active.Start_Weapon();
        }
        if (active == weapon_control[1] && secondary_fire_counter > 0)
        {
            active.Start_Weapon();
            secondary_fire_counter--;
            Show_secondary_count();
        }
        if (active == weapon_control[2] && weapon_timer > 0f)
        {
            active.Start_Weapon();
            firing = true;
        }
    }

    /// <summary>Fire released: stops the selected weapon, the serpent one second later.</summary>
    public void Stop()
    {
        if (t_weapon_index == Loadout.Serpent_index && active_weapon_control != null && active_weapon_control == weapon_control[2])
            Schedule(nameof(Stop_serpent), 1f);
        else
            active_weapon_control?.Stop_Weapon();
        firing = false;
    }

    public void Stop_serpent() => active_weapon_control?.Stop_Weapon();

    public void SetMaxHealth()
    {
        if (life != null)
        {
            life.MaxValue = full_health;
            life.Value = full_health;
        }
        isdone = false;
    }

    public void Health_damage(int damage)
    {
        if (life == null) return;
        life.Value = life.Value - damage;
        if (life.Value <= 0f && !isdone)
        {
            Died();
            isdone = true;
            // After the pause, so its sound is not stopped with the rest; its particles run in real time.
            Blow_up();
        }
    }

    /// <summary>The final blast where the mech stands; its parts are gone until a revive.</summary>
    private void Blow_up()
    {
        var pos = Transform.Position + Vector3.UnitY * 2f;
        for (int i = 0; i < final_blast.Count; i++)
            if (final_blast[i] is { } t) Instantiate(t, pos, Transform.Rotation);
        Show_model(false);
    }

    private void Show_model(bool visible)
    {
        for (int i = 0; i < model.Count; i++)
            if (model[i] is { IsDestroyed: false } part) part.SetActive(visible);
    }

    public void Enable_shield() => shield?.SetActive(true);
    public void Disable_shield() => shield?.SetActive(false);

    public void Zoom_positive()
    {
        if (vcam != null) vcam.FieldOfView = zoom_p;
        if (!zoom)
        {
            Prefs.SetFloat(Pref_keys.Sensitivity, Prefs.GetFloat(Pref_keys.Sensitivity) / 3f);
            Apply_sensitivity();
            zoom = true;
        }
    }

    public void Zoom_negative()
    {
        if (vcam != null) vcam.FieldOfView = zoom_n;
        if (zoom)
        {
            Prefs.SetFloat(Pref_keys.Sensitivity, Prefs.GetFloat(Pref_keys.Sensitivity) * 3f);
            Apply_sensitivity();
            zoom = false;
        }
    }

    public void Pause_game()
    {
        gm?.StopAudio();
        gm?.StopAudio();
        Show(Hud_panel, false);
        Show(Pause_panel, true);
        Engine.Time.TimeScale = 0f;
    }

    public void Resume_game()
    {
        Show_model(true);
        Show(Hud_panel, true);
        Show(Pause_panel, false);
        if (Panel(Revive_panel) is { ActiveSelf: true } revive) revive.SetActive(false);
        if (life != null && life.Value <= 0f)
        {
            life.MaxValue = full_health;
            life.Value = full_health;
            isdone = false;
        }
        Apply_sensitivity();
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>Resume from the pause panel: the panel gives way to the 3-2-1 count of <see cref="resume_timer"/>
    /// over the still paused game; the count's end resumes play.</summary>
    public void Resume_after_count()
    {
        Show(Pause_panel, false);
        resume_timer?.Object.SetActive(true);
    }

    /// <summary>Lets play go on after three seconds of real time.</summary>
    public void Count_resume() => StartRoutine(Count_resume_routine());

    private IEnumerator Count_resume_routine()
    {
        yield return Wait.RealSeconds(3f);
        Engine.Time.TimeScale = 1f;
    }

    public void Died()
    {
        dead_count++;
        Show(Hud_panel, false);
        if (dead_count < 3) Show(Revive_panel, true);
        else Mission_falied();
        Engine.Time.TimeScale = 0f;
        gm?.StopAudio();
    }

    public void Mission_falied()
    {
        Show(Hud_panel, false);
        Show(Failed_panel, true);
        gm?.StopAudio();
        Engine.Time.TimeScale = 0f;
    }

    public void Mission_accomplished()
    {
        Show(Hud_panel, false);
        Show(Accomplished_panel, true);
        Engine.Time.TimeScale = 0f;
        gm?.StopAudio();
        gm?.StopAudio();
    }

    public void MainMenu()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(0);
    }

    public void Nav_shift() { }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (firing)
        {
            if (weapon_timer > 0f)
            {
                weapon_timer -= dt;
                if (t_wep_slider != null) t_wep_slider.Value = weapon_timer;
            }
            if (weapon_timer > 0f) return;
            Stop();
            if (t_wep_slider != null) t_wep_slider.Value = weapon_timer;
        }
        if (!firing && weapon_timer < Tertiary_charge)
        {
            weapon_timer += dt;
            if (t_wep_slider != null) t_wep_slider.Value = weapon_timer;
        }
    }

    private void Apply_sensitivity()
    {
        float s = Prefs.GetFloat(Pref_keys.Sensitivity) * 0.1f;
        if (player_behaviour == null) return;
        player_behaviour.sensetivity = s;
        if (player_behaviour.wep_rot != null) player_behaviour.wep_rot.seancevity = s;
    }

    private void Show_secondary_count()
    {
        if (s_wep_number != null) s_wep_number.Value = (2 * secondary_fire_counter).ToString(CultureInfo.InvariantCulture);
    }

    private SceneObject? Panel(int index) => index < canvas.Count ? canvas[index] : null;

    private void Show(int index, bool visible) => Panel(index)?.SetActive(visible);
}

using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Says on the HUD what it shows: the weapon on each slot button (the one firing in the firing colour),
/// the names on the secondary read-out and the tertiary charge, the current objective under the
/// navigation arrow (the objective's own title, with the count for a kill counter), the revives left on
/// the revive panel and whether the shield is up. It only reads the game and writes texts, and writes a
/// text only when it changes.
/// </summary>
public sealed class Hud_labels : Component
{
    public Mech_Controller? controller;
    /// <summary>Texts of the primary, secondary and tertiary slot buttons.</summary>
    public List<Text?> slot_texts = new();
    public Text? secondary_label;
    public Text? tertiary_label;
    public Text? objective_text;
    public Text? revives_text;
    public Text? shield_text;
    /// <summary>Revives a mission allows before the third destruction fails it.</summary>
    public int revives = 2;
    public Color text_color = Color.White;
    public Color firing_color = new(1f, 0.35f, 0.2f);

    private Game_controller? _gm;
    private SceneObject? _shield;
    private Shield? _shieldTimer;
    private int _objectiveSeen = -1, _countSeen = -1;
    private int _deathsSeen = -1;
    private int _shieldSeen = int.MinValue;

    protected override void OnStarted()
    {
        _gm = controller?.gm ?? FindObject("Game_controller")?.GetComponent<Game_controller>();
        _shield = controller?.shield;
        _shieldTimer = _shield?.GetComponent<Shield>();
        var c = controller;
        if (c == null) return;
        string[] names = { c.primary_weapon_name, c.secondary_weapon_name, c.tertiary_weapon_name };
        for (int i = 0; i < slot_texts.Count && i < 3; i++)
            if (slot_texts[i] is { } t) t.Value = (i + 1).ToString(CultureInfo.InvariantCulture) + "  " + Weapon_name(names[i], i);
        if (secondary_label != null) secondary_label.Value = Weapon_name(c.secondary_weapon_name, 1) + " SHOTS";
        if (tertiary_label != null) tertiary_label.Value = Weapon_name(c.tertiary_weapon_name, 2) + " CHARGE";
    }

    protected override void OnFrame()
    {
        var c = controller;
        if (c == null) return;
        for (int i = 0; i < slot_texts.Count && i < 3 && i < c.weapon_control.Count; i++)
        {
            if (slot_texts[i] is not { } t) continue;
            bool firing = c.weapon_control[i] is { } w && w.Firing;
            t.Color = firing ? firing_color : text_color;
            t.Bold = firing;
        }
        Show_objective();
        Show_revives(c);
        Show_shield();
    }

    /// <summary>The title of the objective now in play, with the kill count where it has one; "" when none.</summary>
    public string Objective_line()
    {
        var gm = _gm;
        if (gm == null || gm.objective_no < 0 || gm.objective_no >= gm.objectives.Count) return "";
        var o = gm.objectives[gm.objective_no];
        if (o == null || o.IsDestroyed) return "";
        var counter = o.GetComponent<Ob_counter>() ?? o.GetComponentInChildren<Ob_counter>(true);
        if (counter != null && counter.title.Length > 0)
            return counter.title + " " + Math.Min(counter.sub_ob_count, counter.total).ToString(CultureInfo.InvariantCulture)
                + "/" + counter.total.ToString(CultureInfo.InvariantCulture);
        var zone = o.GetComponent<Ob_trigger>() ?? o.GetComponentInChildren<Ob_trigger>(true);
        return zone?.title ?? "";
    }

    private void Show_objective()
    {
        if (objective_text == null || _gm == null) return;
        int no = _gm.objective_no;
        int count = -1;
        if (no >= 0 && no < _gm.objectives.Count && _gm.objectives[no] is { } o)
            count = (o.GetComponent<Ob_counter>() ?? o.GetComponentInChildren<Ob_counter>(true))?.sub_ob_count ?? -1;
        if (no == _objectiveSeen && count == _countSeen) return;
        _objectiveSeen = no;
        _countSeen = count;
        objective_text.Value = Objective_line();
    }

    private void Show_revives(Mech_Controller c)
    {
        if (revives_text == null || c.dead_count == _deathsSeen) return;
        _deathsSeen = c.dead_count;
        // This destruction's revive counts among those left.
        int left = Math.Max(0, revives + 1 - c.dead_count);
        revives_text.Value = left == 1 ? "1 revive left" : left.ToString(CultureInfo.InvariantCulture) + " revives left";
    }

    private void Show_shield()
    {
        if (shield_text == null) return;
        bool up = _shield != null && !_shield.IsDestroyed && _shield.ActiveSelf;
        int seconds = up && _shieldTimer != null ? (int)MathF.Ceiling(MathF.Max(0f, _shieldTimer.time)) : -1;
        if (seconds == _shieldSeen) return;
        _shieldSeen = seconds;
        shield_text.Value = up ? "SHIELD UP " + seconds.ToString(CultureInfo.InvariantCulture) : "SHIELD";
        shield_text.Bold = up;
    }

    /// <summary>How a stored weapon name reads on the HUD.</summary>
    public static string Weapon_name(string stored, int slot) => stored switch
    {
        Loadout.minigun => "MINIGUN",
        Loadout.sf_high_energy => "SF ENERGY",
        Loadout.electric_weapon => "ELECTRIC",
        Loadout.rc_launcher => "ROCKETS",
        Loadout.heavy_weapon => "HEAVY",
        Loadout.quantum_weapon => "QUANTUM",
        Loadout.plasma_canon => "PLASMA",
        Loadout.serpent => "SERPENT",
        Loadout.high_energy_weapon => "HIGH ENERGY",
        // No match mounts the slot's first weapon.
        _ => slot == 0 ? "MINIGUN" : slot == 1 ? "ROCKETS" : "PLASMA",
    };
}

using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The desktop controls the player can change, kept in the preference store under keys of their own:
/// one key and one gamepad button per action, a mouse-look factor on top of the stored look sensitivity
/// (which the main menu resets on every visit), inverted vertical look, and whether the mouse looks
/// around. Anything not stored reads as the default.
/// </summary>
public static class Control_bindings
{
    public const string Key_prefix = "hp_controls_key_";
    public const string Pad_prefix = "hp_controls_pad_";
    public const string Mouse_look_factor_key = "hp_controls_mouse_factor";
    public const string Invert_look_key = "hp_controls_invert_look";
    /// <summary>Int: 1 the mouse looks around (captured), 0 it is a pointer; absent means on.</summary>
    public const string Mouse_look_key = "hp_controls_mouse_look";

    public const float Default_mouse_look_factor = 1f;
    public const float Min_mouse_look_factor = 0.2f, Max_mouse_look_factor = 4f;

    public static readonly Control_action[] Actions = Enum.GetValues<Control_action>();

    // Store keys made once: the desktop reads the bindings a few times a second.
    private static readonly string[] Key_store_keys = Array.ConvertAll(Actions, a => Key_prefix + a);
    private static readonly string[] Pad_store_keys = Array.ConvertAll(Actions, a => Pad_prefix + a);

    /// <summary>Gamepad buttons by number, as the desktop numbers them (0 none).</summary>
    public static readonly string[] Pad_button_names =
    {
        "none", "D-pad up", "D-pad right", "D-pad down", "D-pad left", "Y", "B", "A", "X",
        "LB", "LT", "RB", "RT", "Back", "Guide", "Start", "L stick", "R stick",
    };

    public static Key Default_key(Control_action a) => a switch
    {
        Control_action.Walk_forward => Key.W,
        Control_action.Walk_back => Key.S,
        Control_action.Walk_left => Key.A,
        Control_action.Walk_right => Key.D,
        Control_action.Look_toggle => Key.Tab,
        Control_action.Fire => Key.F,
        Control_action.Zoom => Key.Z,
        Control_action.Primary => Key.Alpha1,
        Control_action.Secondary => Key.Alpha2,
        Control_action.Tertiary => Key.Alpha3,
        Control_action.Shield => Key.Space,
        Control_action.Pause => Key.Escape,
        _ => Key.None,
    };

    public static int Default_pad(Control_action a) => a switch
    {
        Control_action.Walk_forward => 1,
        Control_action.Walk_back => 3,
        Control_action.Walk_left => 4,
        Control_action.Walk_right => 2,
        Control_action.Look_toggle => 17,
        Control_action.Fire => 12,
        Control_action.Zoom => 10,
        Control_action.Primary => 7,
        Control_action.Secondary => 6,
        Control_action.Tertiary => 5,
        Control_action.Shield => 8,
        Control_action.Pause => 15,
        _ => 0,
    };

    public static string Label(Control_action a) => a switch
    {
        Control_action.Walk_forward => "Walk forward",
        Control_action.Walk_back => "Walk back",
        Control_action.Walk_left => "Walk left",
        Control_action.Walk_right => "Walk right",
        Control_action.Look_toggle => "Mouse look on / off",
        Control_action.Fire => "Fire",
        Control_action.Zoom => "Zoom",
        Control_action.Primary => "Primary weapon",
        Control_action.Secondary => "Secondary weapon",
        Control_action.Tertiary => "Tertiary weapon",
        Control_action.Shield => "Shield",
        Control_action.Pause => "Pause",
        _ => a.ToString(),
    };

    public static Key Key_of(PreferenceStore prefs, Control_action a)
    {
        var s = prefs.GetString(Key_store_keys[(int)a]);
        return s.Length > 0 && Enum.TryParse<Key>(s, out var k) && Enum.IsDefined(k) ? k : Default_key(a);
    }

    /// <summary>Binds the key to the action; an action that had it before takes this one's old key.</summary>
    public static void Set_key(PreferenceStore prefs, Control_action a, Key key)
    {
        var old = Key_of(prefs, a);
        foreach (var other in Actions)
            if (other != a && key != Key.None && Key_of(prefs, other) == key)
                prefs.SetString(Key_store_keys[(int)other], old.ToString());
        prefs.SetString(Key_store_keys[(int)a], key.ToString());
    }

    public static int Pad_of(PreferenceStore prefs, Control_action a)
    {
        var key = Pad_store_keys[(int)a];
        if (!prefs.HasInt(key)) return Default_pad(a);
        int b = prefs.GetInt(key);
        return b >= 0 && b < Pad_button_names.Length ? b : Default_pad(a);
    }

    /// <summary>Binds the gamepad button to the action; an action that had it before takes this one's old button.</summary>
    public static void Set_pad(PreferenceStore prefs, Control_action a, int button)
    {
        int old = Pad_of(prefs, a);
        foreach (var other in Actions)
            if (other != a && button != 0 && Pad_of(prefs, other) == button)
                prefs.SetInt(Pad_store_keys[(int)other], old);
        prefs.SetInt(Pad_store_keys[(int)a], button);
    }

    public static float Mouse_look_factor(PreferenceStore prefs)
    {
        if (!prefs.HasFloat(Mouse_look_factor_key)) return Default_mouse_look_factor;
        float f = prefs.GetFloat(Mouse_look_factor_key);
        return float.IsFinite(f) ? Math.Clamp(f, Min_mouse_look_factor, Max_mouse_look_factor) : Default_mouse_look_factor;
    }

    public static void Set_mouse_look_factor(PreferenceStore prefs, float f)
    {
        if (!float.IsFinite(f)) return;
        prefs.SetFloat(Mouse_look_factor_key, Math.Clamp(f, Min_mouse_look_factor, Max_mouse_look_factor));
    }

    public static bool Invert_look(PreferenceStore prefs) => prefs.GetInt(Invert_look_key) != 0;
    public static void Set_invert_look(PreferenceStore prefs, bool on) => prefs.SetInt(Invert_look_key, on ? 1 : 0);

    public static bool Mouse_look(PreferenceStore prefs) => !prefs.HasInt(Mouse_look_key) || prefs.GetInt(Mouse_look_key) != 0;
    public static void Set_mouse_look(PreferenceStore prefs, bool on) => prefs.SetInt(Mouse_look_key, on ? 1 : 0);

    /// <summary>Every binding, the factor and the inversion back to their defaults (the mouse-look choice stays).</summary>
    public static void Reset(PreferenceStore prefs)
    {
        foreach (var a in Actions)
        {
            prefs.SetString(Key_store_keys[(int)a], Default_key(a).ToString());
            prefs.SetInt(Pad_store_keys[(int)a], Default_pad(a));
        }
        prefs.SetFloat(Mouse_look_factor_key, Default_mouse_look_factor);
        prefs.SetInt(Invert_look_key, 0);
    }

    /// <summary>How a key reads on screen ("Space", "1", "F1").</summary>
    public static string Key_name(Key k) => k switch
    {
        Key.None => "none",
        >= Key.Alpha1 and <= Key.Alpha3 => ((int)(k - Key.Alpha1) + 1).ToString(CultureInfo.InvariantCulture),
        Key.Alpha0 => "0",
        >= Key.Alpha4 and <= Key.Alpha9 => ((int)(k - Key.Alpha4) + 4).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        _ => k.ToString(),
    };

    public static string Pad_name(int b) => b >= 0 && b < Pad_button_names.Length ? Pad_button_names[b] : "none";
}

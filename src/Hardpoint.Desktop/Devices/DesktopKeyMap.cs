using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>The player's bindings as the desktop controls read them: a key and a gamepad button per action,
/// the mouse-look factor and the vertical inversion (a snapshot of <see cref="Control_bindings"/>).</summary>
public sealed class DesktopKeyMap
{
    private readonly Key[] _keys = new Key[Control_bindings.Actions.Length];
    private readonly int[] _pads = new int[Control_bindings.Actions.Length];

    public DesktopKeyMap()
    {
        foreach (var a in Control_bindings.Actions)
        {
            _keys[(int)a] = Control_bindings.Default_key(a);
            _pads[(int)a] = Control_bindings.Default_pad(a);
        }
    }

    public static readonly DesktopKeyMap Defaults = new();

    public float MouseLookFactor { get; private set; } = Control_bindings.Default_mouse_look_factor;
    public bool InvertLook { get; private set; }

    public Key Key(Control_action a) => _keys[(int)a];
    public int Pad(Control_action a) => _pads[(int)a];

    /// <summary>Reads the stored bindings again.</summary>
    public void Load(PreferenceStore prefs)
    {
        foreach (var a in Control_bindings.Actions)
        {
            _keys[(int)a] = Control_bindings.Key_of(prefs, a);
            _pads[(int)a] = Control_bindings.Pad_of(prefs, a);
        }
        MouseLookFactor = Control_bindings.Mouse_look_factor(prefs);
        InvertLook = Control_bindings.Invert_look(prefs);
    }
}

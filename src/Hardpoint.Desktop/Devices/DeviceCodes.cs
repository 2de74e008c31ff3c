using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>One number space for keys, mouse buttons and gamepad buttons, as the press queue keeps them.</summary>
public static class DeviceCodes
{
    public const int MouseBase = 1000, PadBase = 2000;

    public static int Of(Key key) => (int)key;
    public static int Mouse(int button) => MouseBase + button;
    public static int Pad(PadButton button) => PadBase + (int)button;

    public static bool IsKey(int code, out Key key)
    {
        key = (Key)code;
        return code > 0 && code < MouseBase;
    }
}

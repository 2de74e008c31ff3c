using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Pilot;

/// <summary>
/// The autopilot's three fingers on the touch screen: 0 on the stick, 1 for looking and firing, 2 for taps.
/// Finger identifiers double as indexes into the touch list, so finger 0 goes down first and stays down,
/// and finger 1 is only down while finger 0 is. Every frame the whole set is written again, since a window
/// host replaces the touches with what the devices report.
/// </summary>
public sealed class Fingers
{
    public const int Count = 3;
    public const int Stick = 0;
    public const int Look = 1;
    public const int Tap = 2;

    private readonly bool[] _down = new bool[Count];
    private readonly Vector2[] _at = new Vector2[Count];
    private readonly Touch[] _buffer = new Touch[Count];

    public bool IsDown(int finger) => _down[finger];
    public Vector2 Position(int finger) => _at[finger];

    public void Put(int finger, Vector2 position)
    {
        _down[finger] = true;
        _at[finger] = position;
    }

    public void Lift(int finger) => _down[finger] = false;

    public void LiftAll()
    {
        for (int i = 0; i < Count; i++) _down[i] = false;
    }

    /// <summary>Writes the fingers that are down, in identifier order, as this frame's touches.</summary>
    public void Write(InputState input)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
            if (_down[i]) _buffer[n++] = new Touch(i, _at[i]);
        input.SetTouches(new ReadOnlySpan<Touch>(_buffer, 0, n));
    }
}

namespace Hardpoint.Platform;

/// <summary>Keyboard keys the game and hosts use.</summary>
public enum Key
{
    None,
    W, A, S, D, Q, E, R, F, M, Tab, Space, Escape, Enter, LeftShift,
    Up, Down, Left, Right,
    Alpha1, Alpha2, Alpha3,
    F11,
}

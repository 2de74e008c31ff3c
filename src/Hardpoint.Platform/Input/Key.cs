namespace Hardpoint.Platform;

/// <summary>Keyboard keys the game and hosts use (any of them can be bound to a desktop action).</summary>
public enum Key
{
    None,
    W, A, S, D, Q, E, R, F, M, Tab, Space, Escape, Enter, LeftShift,
    Up, Down, Left, Right,
    Alpha1, Alpha2, Alpha3,
    F11,
    B, C, G, H, I, J, K, L, N, O, P, T, U, V, X, Y, Z,
    Alpha0, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    LeftControl, LeftAlt, RightShift, RightControl, RightAlt, Backspace,
}

namespace Loam.Input;

/// <summary>Keyboard keys the engine reports: letters and digits, and the keys that steer and drive menus.</summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape,
    Left, Right, Up, Down, Tab, LeftShift, RightShift,
    LeftControl, RightControl, Delete, Backspace,
}

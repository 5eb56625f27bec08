namespace Wristcade.Engine.Platform;

/// <summary>Keys the engine knows; the desktop host maps its keyboard onto them.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, LeftShift, RightShift, LeftControl, F1, F2, F3, F12,
    Count,
}

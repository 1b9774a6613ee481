/*
 * Numbers the keys from 0 without gaps, because InputState sizes its arrays by the number of
 * values and indexes them by the key itself.
 */
namespace Engine.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, Enter, Space, Escape, Tab, Backspace, Delete,
    Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl,
    F11, F12,
    LeftAlt, RightAlt,
}

namespace Engine.Input;

/// <summary>
/// Virtual key codes. Printable keys use their lower-case character code (Return 13, Space 32,
/// 'a' 97); the arrows and function keys follow on from 273.
/// </summary>
public static class KeyCode
{
    public const int None = 0;
    public const int Backspace = 8;
    public const int Tab = 9;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Space = 32;
    public const int Alpha0 = 48;
    public const int Alpha1 = 49;
    public const int Alpha2 = 50;
    public const int Alpha3 = 51;
    public const int A = 97, B = 98, C = 99, D = 100, E = 101, F = 102, G = 103, H = 104, I = 105, J = 106, K = 107, L = 108, M = 109;
    public const int N = 110, O = 111, P = 112, Q = 113, R = 114, S = 115, T = 116, U = 117, V = 118, W = 119, X = 120, Y = 121, Z = 122;
    public const int Delete = 127;
    public const int KeypadEnter = 271;
    public const int UpArrow = 273;
    public const int DownArrow = 274;
    public const int RightArrow = 275;
    public const int LeftArrow = 276;
    public const int PageUp = 280;
    public const int PageDown = 281;
    public const int F1 = 282;
    public const int F11 = 292;
    public const int RightShift = 303;
    public const int LeftShift = 304;

    /// <summary>Codes above this are not keys.</summary>
    public const int Max = 511;
}

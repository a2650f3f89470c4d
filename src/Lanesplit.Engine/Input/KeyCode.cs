namespace Lanesplit.Engine;

/// <summary>The keys the game can ask about.</summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>Escape.</summary>
    Escape, Space, Enter, Backspace, Tab,
    /// <summary>Arrow keys.</summary>
    LeftArrow, RightArrow, UpArrow, DownArrow,
    /// <summary>Letters.</summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>Digits.</summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    /// <summary>Modifiers and function keys.</summary>
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F11,
}

namespace Lanesplit.Gameplay;

/// <summary>
/// Set while a dialog of the engine's UI lies over an overlay screen (the options over the pause screen, the buy
/// question over the market): the overlay's buttons then answer neither their keys nor touches.
/// </summary>
public static class ScreenModal
{
    private static int s_open;

    public static bool IsOpen => s_open > 0;

    public static void Open()
    {
        s_open++;
        Apply();
    }

    public static void Close()
    {
        if (s_open > 0) s_open--;
        Apply();
    }

    private static void Apply()
    {
        if (PageManager.Overlay is { } overlay) overlay.TouchesBlocked = IsOpen;
    }

    internal static void Reset() => s_open = 0;
}

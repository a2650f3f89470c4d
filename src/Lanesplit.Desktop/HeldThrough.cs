namespace Lanesplit.Desktop;

/// <summary>
/// Keys, buttons and the mouse that were held while something else had the input (the full-screen ad). Each
/// counts as up until it is let go: the Escape or click that closed the ad is still down for a few frames
/// afterwards, and without this the screen beneath would take it as a press of its own (game over's exit).
/// </summary>
internal sealed class HeldThrough
{
    private readonly bool[] _held;

    /// <param name="count">How many inputs are watched; each is known by its index.</param>
    public HeldThrough(int count) => _held = new bool[count];

    /// <summary>While something else has the input: whether input <paramref name="index"/> is down now.</summary>
    public void Note(int index, bool down) => _held[index] = down;

    /// <summary>When the game has the input again: what input <paramref name="index"/> is to read as.</summary>
    /// <returns>False while it is still held from before; <paramref name="down"/> once it has been let go.</returns>
    public bool Pass(int index, bool down)
    {
        if (!_held[index]) return down;
        if (!down) _held[index] = false;
        return false;
    }
}

using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// The buttons of one screen in focus order, the one the focus starts on, and what "back" does there. Adding a
/// button to a screen is one <see cref="Add"/>; the arrows, the D-pad and the stick walk the order (up and left go
/// back, down and right go on, both wrap), skipping buttons that are not shown.
/// </summary>
public sealed class FocusTable
{
    private readonly List<FocusItem> _items = new();
    private readonly Func<bool> _isActive;
    private int _main;
    private int _focus = -1;
    // Until the main button has had the focus or the player has moved it, the focus waits for the main button.
    private bool _settled;

    /// <param name="name">The screen's name, for tests and the log.</param>
    /// <param name="layer">Of the screens up at once, the one of the highest layer takes the keys.</param>
    /// <param name="isActive">Whether the screen is up now.</param>
    /// <param name="owner">An engine object the screen lives on; once it is destroyed the table is dropped.</param>
    public FocusTable(string name, int layer, Func<bool> isActive, GameObject? owner = null)
    {
        Name = name;
        Layer = layer;
        _isActive = isActive;
        Owner = owner;
    }

    public string Name { get; }

    public int Layer { get; }

    public GameObject? Owner { get; }

    /// <summary>What Escape, Backspace and the gamepad's east button do here, or null for nothing.</summary>
    public Action? Back { get; set; }

    /// <summary>True on screens that answer Space and Escape themselves (their own keys stay theirs).</summary>
    public bool OwnKeys { get; set; }

    /// <summary>
    /// While set, it is given the frame's input instead of the navigation (a row waiting for a key); it returns
    /// false when it is done.
    /// </summary>
    public Func<InputState, bool>? Capture { get; set; }

    public IReadOnlyList<FocusItem> Items => _items;

    /// <summary>Whether the screen is up now.</summary>
    public bool IsActive => Owner is not { IsDestroyed: true } && _isActive();

    /// <summary>The button with the focus, or null.</summary>
    public FocusItem? Focused => _focus >= 0 && _focus < _items.Count ? _items[_focus] : null;

    /// <summary>Adds a button at the end of the order; <paramref name="main"/> makes it the one the focus starts on.</summary>
    public FocusTable Add(FocusItem item, bool main = false)
    {
        if (main) _main = _items.Count;
        _items.Add(item);
        return this;
    }

    /// <summary>Puts the focus on the main button, or the first shown one after it.</summary>
    public void FocusMain()
    {
        _focus = _main;
        _settled = _items.Count > 0 && _items[_main].IsShown;
        if (_items.Count > 0 && !_settled) Move(1);
    }

    /// <summary>The player moves the focus: from now on it stays where they put it.</summary>
    public void Walk(int step)
    {
        _settled = true;
        Move(step);
    }

    /// <summary>Puts the focus on the button of that name.</summary>
    public bool FocusOn(string name)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Name != name) continue;
            _focus = i;
            return true;
        }
        return false;
    }

    /// <summary>Moves the focus <paramref name="step"/> places along the order (wrapping), over buttons not shown.</summary>
    public void Move(int step)
    {
        int n = _items.Count;
        if (n == 0) return;
        int start = _focus < 0 ? _main : _focus;
        for (int i = 1; i <= n; i++)
        {
            int j = ((start + step * i) % n + n) % n;
            if (!_items[j].IsShown) continue;
            _focus = j;
            return;
        }
    }

    /// <summary>Keeps the focus on a shown button when the one it was on went away.</summary>
    internal void KeepOnShown()
    {
        // A main button that shows up late (the promotion's picture) takes the focus it would have had.
        if (!_settled && _items.Count > 0 && _items[_main].IsShown)
        {
            _focus = _main;
            _settled = true;
            return;
        }
        if (Focused is { IsShown: true }) return;
        if (_focus < 0) FocusMain();
        else Move(1);
    }
}

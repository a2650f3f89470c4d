namespace Lanesplit.Overlay;

/// <summary>One per-frame callback of a node and whether it is registered with the stage now.</summary>
internal sealed class EnterFrameEntry
{
    public EnterFrameEntry(DisplayNode node, Action<float> callback)
    {
        Node = node;
        Callback = callback;
    }

    public DisplayNode Node { get; }
    public Action<float> Callback { get; }
    public bool Registered { get; set; }

    /// <summary>Counts registrations, so a callback taken off and put back during a dispatch waits for the next frame.</summary>
    public int Generation { get; set; }
}

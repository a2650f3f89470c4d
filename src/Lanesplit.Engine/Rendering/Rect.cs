namespace Lanesplit.Engine;

/// <summary>A rectangle: corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen as a normalised viewport.</summary>
    public static readonly Rect Full = new(0f, 0f, 1f, 1f);

    /// <summary>Whether a point lies inside or on the edge.</summary>
    public bool Contains(float px, float py) => px >= X && px <= X + Width && py >= Y && py <= Y + Height;
}

namespace Lanesplit.Engine;

/// <summary>Whether a move or turn is along the object's own axes or the world's.</summary>
public enum Space
{
    /// <summary>The world's axes.</summary>
    World,
    /// <summary>The object's own axes.</summary>
    Self,
}

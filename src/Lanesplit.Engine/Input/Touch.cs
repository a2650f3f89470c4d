using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>The phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame.</summary>
    Ended,
    /// <summary>The system cancelled the touch.</summary>
    Canceled,
}

/// <summary>One finger on the screen in the current frame.</summary>
/// <param name="FingerId">Stable id of the finger while it is down.</param>
/// <param name="Position">Screen position in pixels, origin at the bottom-left corner, y up.</param>
/// <param name="Phase">What happened to it this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

namespace Lanesplit.Engine;

/// <summary>
/// What comes into the one frame from outside the engine. A driver (the window, a headless run, a test) supplies
/// the clock of the outside services, the input and the drawing; a service on screen supplies its own clock.
/// <see cref="GameHost.Step"/> calls each of them at its fixed place in the frame, so every driver runs the same order.
/// </summary>
public sealed class FrameHooks
{
    /// <summary>
    /// First in the frame: answers from outside that are due by now come in (the ad network's clock moves and its
    /// due events run), so the game sees them in this frame as it would between two frames on a phone.
    /// </summary>
    public event Action<float>? Answers;

    /// <summary>The driver writes this frame's input into <see cref="GameHost.Input"/>: keys, pads, touches, the tilt.</summary>
    public Action<float>? Input { get; set; }

    /// <summary>A full-screen ad on show plays for the frame's time, after the input that may close it.</summary>
    public event Action<float>? FullScreen;

    /// <summary>Called just before the engine's own phases begin, for a driver that times them or counts what they allocate.</summary>
    public Action? SimulationBegins { get; set; }

    /// <summary>Called once the frame has ended (after <see cref="GameHost.FrameEnded"/>), the pair of <see cref="SimulationBegins"/>.</summary>
    public Action? SimulationEnds { get; set; }

    /// <summary>Draws the frame, by a backend that draws: after <c>LateUpdate</c>, before the frame's changes are committed.</summary>
    public Action<GameHost>? Render { get; set; }

    internal void RunAnswers(float dt) => Answers?.Invoke(dt);

    internal void RunFullScreen(float dt) => FullScreen?.Invoke(dt);
}

using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.TestSupport;

/// <summary>
/// One game instance for a test: the game's shared state is reset, a fresh engine instance is built over the test's
/// settings, and the helpers here drive it as a player would (frames, keys, taps, tilt, waiting until something holds).
/// The shared state is reset again when the test is done, so nothing a test leaves behind reaches the next one.
/// </summary>
/// <remarks>Fixtures that answer for an outside service (the ad network, a promotion server) build on this one.</remarks>
internal class GameWorld : IDisposable
{
    /// <summary>The frame time every test steps with unless it says otherwise.</summary>
    public const float Dt = GameHost.DefaultHeadlessDelta;

    public GameWorld(ISettingsStore? store = null, IPlatform? platform = null, int seed = 0)
    {
        Store = store ?? new MemorySettingsStore();
        GameStatics.Reset(Store);
        Host = new GameHost(Store, platform, seed);
    }

    public ISettingsStore Store { get; }

    public GameHost Host { get; }

    /// <summary>Registers every scene of the game and loads the "Game" scene, as the program does at start.</summary>
    public Scene LoadGame(GameConfig config)
    {
        GameScenes.RegisterAll(Host, config);
        return Host.Scenes.LoadNow(GameScenes.Game);
    }

    /// <summary>Registers a scene of the test's own making under <paramref name="name"/> and loads it.</summary>
    public Scene Load(string name, Action<GameHost, Scene> build)
    {
        Host.Scenes.Register(name, build);
        return Host.Scenes.LoadNow(name);
    }

    /// <summary>One frame of the game.</summary>
    public virtual void Frame(float dt = Dt) => Host.Step(dt);

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public void Seconds(double seconds, float dt = Dt) => Frames((int)Math.Round(seconds / dt), dt);

    /// <summary>Steps frames until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/> of game time.</summary>
    /// <returns>Whether the condition came true.</returns>
    public bool Until(Func<bool> condition, double maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds / Dt; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void Key(KeyCode key)
    {
        Host.PressKey(key);
        Frame();
        Host.ReleaseKey(key);
        Frame();
    }

    /// <summary>Presses a gamepad button for one frame and lets it go in the next.</summary>
    public void Pad(PadButton button)
    {
        Host.PressPad(button);
        Frame();
        Host.ReleasePad(button);
        Frame();
    }

    /// <summary>The game's keyboard and gamepad focus.</summary>
    public FocusNavigator Navigator => FocusNavigator.Ensure(Host);

    /// <summary>The screen that takes the keys now, by its focus table's name, or null.</summary>
    public string? FocusScreen => Navigator.Table?.Name;

    /// <summary>The button with the focus now, or null.</summary>
    public string? Focused => Navigator.Table?.Focused?.Name;

    /// <summary>Tilts the device sideways (g, positive to the right) from the next frame on.</summary>
    public void Tilt(float x) => Host.SetTilt(x);

    /// <summary>A finger goes down at a screen point (pixels, origin bottom-left) for one frame and is lifted there in the next.</summary>
    public void TapScreen(Vector2 pixels)
    {
        Host.TouchDown(pixels.X, pixels.Y);
        Frame();
        Host.TouchUp(pixels.X, pixels.Y);
        Frame();
    }

    /// <summary>Taps the engine UI at a canvas point.</summary>
    public void TapCanvas(Vector2 canvasPoint) => TapScreen(Host.UI.CanvasToScreen(canvasPoint));

    /// <summary>Forgets the game's shared state, so the next test starts from nothing.</summary>
    /// <summary>
    /// The riding rules' worked figures are those of a fresh motorbike record and a fresh rider, so the Harley
    /// template and the rider's steering are given those values; the scene's own tuning is checked by the feel
    /// tests. The other templates keep the scene's values.
    /// </summary>
    protected void UseFreshRiderTuning(Player player)
    {
        var holder = new GameObject(Host, "FreshRecord");
        holder.SetActive(false);
        var fresh = holder.AddComponent<Moto>();
        var harley = player.motos![(int)MotoEnum.Harley];
        harley.minSpeed = fresh.minSpeed;
        harley.maxSpeed = fresh.maxSpeed;
        harley.acceleration = fresh.acceleration;
        harley.deAcceleration = fresh.deAcceleration;
        harley.speedUpStep = fresh.speedUpStep;
        Host.Destroy(holder);
        player.xSmoothSpeed = 5f;
        player.yawAxisAmount = 5f;
        player.rollAxisAmount = 5f;
    }

    public virtual void Dispose() => GameStatics.Reset(new MemorySettingsStore());
}

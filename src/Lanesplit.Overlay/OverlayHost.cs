using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Overlay.Tweening;

namespace Lanesplit.Overlay;

/// <summary>
/// The 2D overlay drawn over the 3D view, set up once for an engine instance: its stage, its camera, its atlases
/// and fonts, its sounds, its tweens and the driver that runs them every frame.
/// </summary>
/// <remarks>
/// Overlay units: the screen's long side (the height, the overlay being laid out for portrait) spans the resolution
/// level's length, measured over the overlay camera's viewport, so a cropped viewport keeps that length; the origin
/// lies where the set-up puts it within the viewport; y grows upwards.
/// </remarks>
public sealed class OverlayHost
{
    /// <summary>The name of the object that carries the overlay camera and driver.</summary>
    public const string ObjectName = "Overlay";

    private readonly TouchDispatcher _touches;

    private OverlayHost(GameHost host, OverlaySetup setup, IAssetSource assets)
    {
        Host = host;
        Setup = setup;
        Level = setup.ChooseLevel(host.App.ScreenHeight);
        Assets = new AssetLibrary(assets, Level.ResourceScale, Level.ResourceSuffix);
        Sounds = new OverlaySounds(host, assets);
        Tweens = new TweenManager();
        Stage = new Stage(this);
        _touches = new TouchDispatcher(this);

        GameObject = new GameObject(host, ObjectName);
        // The overlay outlives scene changes, as the screens drawn on it do.
        host.Scenes.DontDestroyOnLoad(GameObject);
        Camera = GameObject.AddComponent<Camera>();
        Camera.IsOverlay = true;
        Camera.Depth = 100f;
        Driver = GameObject.AddComponent<OverlayDriver>();
        Driver.Overlay = this;
    }

    /// <summary>The overlay set up over <paramref name="host"/> and not shut down, or null.</summary>
    public static OverlayHost? Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.Get<OverlayHost>();
    }

    /// <summary>
    /// The overlay of the engine instance at work on this thread (<see cref="GameHost.OnThisThread"/>), which the
    /// overlay's name-based constructors and class-level entry points use, or null.
    /// </summary>
    public static OverlayHost? OfHostAtWork() => GameHost.OnThisThread is { } host ? Of(host) : null;

    /// <summary>The overlay of the engine instance at work, or an error saying it has none set up.</summary>
    public static OverlayHost RequireOfHostAtWork() =>
        OfHostAtWork() ?? throw new InvalidOperationException("The engine instance at work has no overlay: call OverlayHost.Initialize first.");

    /// <summary>
    /// Sets up the overlay for an engine instance, which keeps it (<see cref="Of"/>) and becomes the one at work on
    /// this thread. An earlier overlay of the same engine instance is shut down first; other engine instances keep
    /// theirs. <paramref name="assets"/> defaults to the project's <c>assets/</c> folder.
    /// </summary>
    public static OverlayHost Initialize(GameHost host, OverlaySetup setup, IAssetSource? assets = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(setup);
        if ((setup.SupportedOrientations & (ScreenOrientations.Portrait | ScreenOrientations.PortraitUpsideDown)) == 0)
            throw new NotSupportedException("The overlay is laid out for portrait; the set-up must support a portrait orientation.");
        Of(host)?.Shutdown();
        var overlay = new OverlayHost(host, setup, assets ?? FolderAssetSource.FindFromBaseDirectory());
        if (setup.TargetFrameRate >= 1) host.App.TargetFrameRate = setup.TargetFrameRate;
        host.Services.Set(overlay);
        host.ClaimThread();
        return overlay;
    }

    /// <summary>The engine instance the overlay draws over.</summary>
    public GameHost Host { get; }

    /// <summary>The parameters it was set up with.</summary>
    public OverlaySetup Setup { get; }

    /// <summary>The resolution level in use.</summary>
    public ResolutionLevel Level { get; }

    /// <summary>The root container.</summary>
    public Stage Stage { get; }

    /// <summary>The overlay camera; its viewport rectangle is where the overlay is drawn and where touches reach it.</summary>
    public Camera Camera { get; }

    /// <summary>The object that carries the camera and the driver.</summary>
    public GameObject GameObject { get; }

    /// <summary>The component that runs the overlay each frame.</summary>
    public OverlayDriver Driver { get; }

    /// <summary>The loaded atlases and fonts.</summary>
    public AssetLibrary Assets { get; }

    /// <summary>Sounds by name and the global mute switch.</summary>
    public OverlaySounds Sounds { get; }

    /// <summary>The running tweens.</summary>
    public TweenManager Tweens { get; }

    /// <summary>Whether this overlay has been shut down.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>The screen's long side in overlay units.</summary>
    public float LongSide => Level.LongSideUnits;

    /// <summary>Height of the whole device screen in overlay units.</summary>
    public float ScreenHeight => LongSide;

    /// <summary>Width of the whole device screen in overlay units, in proportion to its height; never less than the
    /// overlay camera's viewport, so on a screen narrower than a cropped view (bars above and below) it still spans
    /// everything the overlay draws on and takes touches from.</summary>
    public float ScreenWidth
    {
        get
        {
            int h = Host.App.ScreenHeight;
            if (h <= 0) return 0f;
            float device = LongSide * Host.App.ScreenWidth / h;
            var viewport = ViewportPixels;
            return viewport.Height <= 0f ? device : Math.Max(device, viewport.Width * LongSide / viewport.Height);
        }
    }

    /// <summary>The overlay camera's viewport in screen pixels (origin bottom-left, y up).</summary>
    public Rect ViewportPixels
    {
        get
        {
            var r = Camera.Rect;
            float w = Host.App.ScreenWidth, h = Host.App.ScreenHeight;
            return new Rect(r.X * w, r.Y * h, r.Width * w, r.Height * h);
        }
    }

    /// <summary>Screen pixels per overlay unit.</summary>
    public float PixelsPerUnit => ViewportPixels.Height / LongSide;

    /// <summary>Whether a screen point (pixels, origin bottom-left) lies in the overlay camera's viewport.</summary>
    public bool IsInViewport(Vector2 pixels) => ViewportPixels.Contains(pixels.X, pixels.Y);

    /// <summary>A screen point (pixels, origin bottom-left, y up) in overlay units.</summary>
    public Vector2 ScreenToOverlay(Vector2 pixels)
    {
        var vp = ViewportPixels;
        float ppu = vp.Height / LongSide;
        if (ppu <= 0f) return Vector2.Zero;
        return new Vector2(
            (pixels.X - vp.X - Setup.Origin.X * vp.Width) / ppu,
            (pixels.Y - vp.Y - Setup.Origin.Y * vp.Height) / ppu);
    }

    /// <summary>An overlay point in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 OverlayToScreen(Vector2 units)
    {
        var vp = ViewportPixels;
        float ppu = vp.Height / LongSide;
        return new Vector2(
            vp.X + Setup.Origin.X * vp.Width + units.X * ppu,
            vp.Y + Setup.Origin.Y * vp.Height + units.Y * ppu);
    }

    /// <summary>Loads a sprite atlas by name, such as "Atlases/Alpha".</summary>
    public Atlas LoadAtlas(string name) => Assets.LoadAtlas(name);

    /// <summary>Loads a bitmap font from an atlas element and a glyph description (see <see cref="AssetLibrary.LoadFont"/>).</summary>
    public BitmapFont LoadFont(string fontName, string elementName, string glyphDescriptionName, Vector2 glyphOffset) =>
        Assets.LoadFont(fontName, elementName, glyphDescriptionName, glyphOffset);

    /// <summary>While true, new touches reach no button (a dialog of the engine's UI lies over the overlay).</summary>
    public bool TouchesBlocked { get; set; }

    /// <summary>The button holding a finger, or null.</summary>
    public OverlayButton? GetButtonHoldingFinger(int fingerId) => _touches.GetCaptured(fingerId);

    /// <summary>Stops the overlay: its object (camera and driver) is destroyed and its engine instance lets it go.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        Driver.Overlay = null;
        Host.Destroy(GameObject);
        if (Host.Services.Get<OverlayHost>() == this) Host.Services.Set<OverlayHost>(null);
    }

    /// <summary>One frame of the overlay: the per-frame set is fixed, touches are dispatched, callbacks run, tweens advance.</summary>
    internal void RunFrame(float dt)
    {
        Stage.BeginEnterFrame();
        _touches.Dispatch(Host.Input.Touches);
        Stage.RunEnterFrame(dt);
        Tweens.Update(dt);
    }
}

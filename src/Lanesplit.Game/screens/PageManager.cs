using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>The screen switcher: sets up the overlay when the game scene starts, crops the cameras to the design
/// ratio, and shows exactly one screen at a time.</summary>
public sealed class PageManager : Component
{
    public Page_E startPage = Page_E.StartPage;
    public bool cropViewport = true;
    public int widthResolution = 480;
    public int heightResolution = 800;

    public static Page_E m_page_enum = Page_E.None;
    public static Page? m_page;
    public static Stage? m_stage;

    // Each screen id and the constructor of its class.
    private static readonly Dictionary<Page_E, Func<Page>> s_pages = new()
    {
        [Page_E.StartPage] = static () => new StartPage(),
        [Page_E.InGamePage] = static () => new InGamePage(),
        [Page_E.GameOverPage] = static () => new GameOverPage(),
        [Page_E.PausePage] = static () => new PausePage(),
        [Page_E.MarketPage] = static () => new MarketPage(),
        [Page_E.StatsPage] = static () => new StatsPage(),
    };

    /// <summary>The overlay this switcher set up.</summary>
    internal static OverlayHost? Overlay => m_stage?.Overlay;

    protected override void Start()
    {
        Host.App.SleepTimeout = ApplicationServices.NeverSleep;
        OverlayInit();
        camerasInit();
        GoToPage(startPage);
    }

    public void OverlayInit()
    {
        var setup = new OverlaySetup
        {
            SupportedOrientations = ScreenOrientations.Portrait,
            Origin = new Vector2(0.5f, 0.5f),
            // Below 1 the overlay leaves the engine's frame rate alone: the ads facade's 60 stays.
            TargetFrameRate = 0,
        };
        setup.AddResolutionLevel(800, 1, 1, "");
        var overlay = OverlayHost.Initialize(Host, setup);
        overlay.LoadAtlas("Atlases/Alpha");
        overlay.LoadAtlas("Atlases/Bg");
        overlay.LoadFont("american", "american", "Atlases/american", Vector2.Zero);
        overlay.LoadFont("american_small", "american_small", "Atlases/american_small", Vector2.Zero);
        var camera = overlay.Camera;
        camera.UseOcclusionCulling = false;
        camera.AllowHdr = false;
        camera.AllowMsaa = false;
        m_stage = overlay.Stage;
        m_stage.Layer = GameObject.Layer;

        // The world sounds live on the overlay's sound object, and the mute switch is the overlay's.
        AudioManager.SoundObjectProvider = () => overlay.IsShutDown ? null : overlay.Sounds.SoundObject;
    }

    public void camerasInit()
    {
        if (!cropViewport) return;
        float target = (float)widthResolution / heightResolution;
        float screen = (float)Host.App.ScreenWidth / Host.App.ScreenHeight;
        float a = screen / target;
        var rect = a < 1f
            ? new Rect(0f, (1f - a) * 0.5f, 1f, a)
            : new Rect((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);

        var rig = Host.FindObjectOfType<CameraController>();
        if (rig?.Camera1 is { } camera1) camera1.Rect = rect;
        if (rig?.Camera2 is { } camera2) camera2.Rect = rect;
        if (Overlay is { } overlay) overlay.Camera.Rect = rect;
    }

    /// <summary>Shows screen <paramref name="p"/>; asking for the screen already shown does nothing.</summary>
    public static void GoToPage(Page_E p)
    {
        // Before the overlay exists there is nowhere to show a screen (a scene without the switcher).
        var stage = m_stage;
        if (stage is null || p == m_page_enum) return;
        if (!s_pages.TryGetValue(p, out var create)) return;
        m_page_enum = p;
        if (m_page is not null) stage.RemoveChild(m_page);
        var page = create();
        m_page = page;
        stage.AddChild(page);
        page.Start();
    }

    internal static void Reset()
    {
        m_page_enum = Page_E.None;
        m_page = null;
        m_stage = null;
    }
}

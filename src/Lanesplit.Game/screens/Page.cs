using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>A screen: an overlay container that the screen switcher builds afresh each time it is shown and then
/// starts once it is on the stage.</summary>
public class Page : DisplayContainer
{
    /// <summary>Builds and wires the screen's contents; called once, right after the screen is put on the stage.</summary>
    public virtual void Start()
    {
        throw new NotImplementedException("Hay que implementar esta funcion con override");
    }

    /// <summary>The overlay stage the screens are shown on.</summary>
    protected static Stage OverlayStage => PageManager.m_stage ?? OverlayHost.RequireOfHostAtWork().Stage;

    /// <summary>The engine instance the overlay draws over.</summary>
    protected static Lanesplit.Engine.GameHost EngineHost => OverlayStage.Overlay.Host;
}

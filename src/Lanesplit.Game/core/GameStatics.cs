using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The one reset point of the game's shared state, used at start-up and by every test before it builds a scene.</summary>
internal static class GameStatics
{
    /// <summary>
    /// Forgets the event bus, the status and the cached settings, points the cache at <paramref name="settings"/>, and
    /// replaces the game's services (everything else it keeps) in one go.
    /// </summary>
    public static void Reset(ISettingsStore settings)
    {
        // The ads controller is forgotten before the network it talked to stops.
        AdsController.Reset();
        GameServices.Replace();
        Hermes.Reset();
        GamePrefs.ClampStored(settings);
        Prefs.Reset(settings);
        Game.Reset();
        GameStats.Reset();
        Enemy.Reset();
        CameraController.Reset();
        PageManager.Reset();
        StartPage.Reset();
        StartPageCtl.Reset();
        GameOverPage.Reset();
        GameOptions.Reset();
        FocusTables.Reset();
        ScreenModal.Reset();
        RunEarnings.Reset();
        OptionsScreen.Reset();
        BuyConfirm.Reset();
        Rides.Reset();
        RideTracker.instance = null;
        GhostRider.Reset();
    }
}

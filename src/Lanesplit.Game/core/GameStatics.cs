using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The one reset point of the game's shared state, used at start-up and by every test before it builds a scene.</summary>
internal static class GameStatics
{
    /// <summary>Forgets the event bus, the status and the cached settings, and points the cache at <paramref name="settings"/>.</summary>
    public static void Reset(ISettingsStore settings)
    {
        Hermes.Reset();
        Prefs.Reset(settings);
        Game.Reset();
        GameStats.Reset();
        Enemy.Reset();
        AudioManager.Reset();
        CameraController.Reset();
        AdsController.Reset();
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
    }
}

using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// The consent screen of the loading scene: the player reads the privacy policy and confirms once; from then on the
/// screen loads the game scene as soon as it is created.
/// </summary>
public sealed class GDPRUI : Component
{
    /// <summary>The key of the consent flag in the stored settings: 1 given, 0 withdrawn, absent never asked.</summary>
    public const string KEY_GDPR = "ENABLE_PRIVACY_POLICY";

    /// <summary>The scene loaded after consent.</summary>
    public const string LOADING_SCENE_NAME = "Game";

    /// <summary>The privacy-policy page.</summary>
    public string URL_VALUE = new GameConfig().PrivacyUrl;

    private SceneOperation? m_loading;

    protected override void Awake()
    {
        if (Host.Settings.GetInt(KEY_GDPR, 0) == 1)
        {
            // The game scene takes this one's place at the end of this very frame; the screen stays hidden for that
            // frame, or the question the player has already answered would flash up at every launch.
            GameObject.SetActive(false);
            LoadGame();
        }
    }

    public void Confirm()
    {
        Host.Settings.SetInt(KEY_GDPR, 1);
        LoadGame();
    }

    public void URL() => Host.App.OpenUrl(URL_VALUE);

    private void LoadGame()
    {
        // A second tap while the game scene is still loading would build it a second time over the first.
        if (m_loading is not null) return;
        m_loading = Host.Scenes.LoadSceneAsync(LOADING_SCENE_NAME, LoadSceneMode.Single);
    }
}

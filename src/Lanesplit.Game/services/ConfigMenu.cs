using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// The settings menu: a privacy sub-menu with the policy link, and a sub-menu that asks before the consent is
/// withdrawn, which also ends the game so that the consent screen asks again at the next launch.
/// </summary>
/// <remarks>The menu is this component's own object: shown means open, and it starts closed.</remarks>
public sealed class ConfigMenu : Component
{
    public GameObject? m_privacyMenu;
    public GameObject? m_revokeMenu;

    /// <summary>The privacy-policy page, the same one the consent screen opens.</summary>
    public string privacyUrl = new GameConfig().PrivacyUrl;

    /// <summary>Whether the menu is open.</summary>
    public bool IsOpen => !IsDestroyed && GameObject.ActiveSelf;

    private bool m_visibilityChosen;

    protected override void Awake()
    {
        // A menu built hidden wakes only when it is first opened, and must not close itself again then.
        if (!m_visibilityChosen) SetVisible(false);
    }

    public void OpenConfig() => SetVisible(true);

    public void CloseMenu() => SetVisible(false);

    public void OpenURL() => Host.App.OpenUrl(privacyUrl);

    public void OpneRevoke() => m_revokeMenu?.SetActive(true);

    public void Revoke()
    {
        Host.Settings.SetInt(GDPRUI.KEY_GDPR, 0);
        // The game ends right after, so the withdrawal must be on disk before it does.
        Host.Settings.Save();
        Host.App.Quit();
    }

    private void SetVisible(bool visible)
    {
        if (IsDestroyed) return;
        m_visibilityChosen = true;
        GameObject.SetActive(visible);
        // An open menu always begins at the privacy sub-menu; a closed one keeps neither up.
        m_privacyMenu?.SetActive(visible);
        m_revokeMenu?.SetActive(false);
    }
}

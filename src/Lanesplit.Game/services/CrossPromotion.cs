using System.Collections;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Engine.Web;

namespace Lanesplit.Gameplay;

/// <summary>
/// A full-screen promotion, a downloaded picture with a downloaded link, shown over the game while the game scene
/// loads behind it; without network, or when a download fails, it steps aside and the game is shown.
/// </summary>
public sealed class CrossPromotion : Component
{
    /// <summary>The name of the scene the promotion lives in.</summary>
    public const string SceneName = "CrossPromotion";

    public string url = new GameConfig().PromoUrl;
    public Image? background;
    public Image? hitArea;
    private bool m_isLoadDone;

    private SceneOperation? m_gameLoad;
    private WebRequest? m_picture;
    private bool m_closed;
    private readonly List<GameObject> m_hidden = new();

    /// <summary>Whether the game scene has loaded and its canvases were hidden once.</summary>
    internal bool IsLoadDone => m_isLoadDone;

    /// <summary>Whether the promotion has ended (it may still wait for the game scene before it leaves).</summary>
    public bool IsClosed => m_closed;

    protected override void Start() => StartCoroutine(Sequence());

    protected override void OnDestroy() => ReleasePicture();

    /// <summary>Hides the game scene's canvases and makes it the active scene.</summary>
    public static void DisableSceneGame(GameHost host)
    {
        var game = host.Scenes.GetSceneByName(GameScenes.Game);
        if (game is null) return;
        var promotion = host.FindObjectOfType<CrossPromotion>();
        var roots = new List<GameObject>();
        game.GetRootGameObjects(roots);
        foreach (var root in roots)
        {
            if (root.GetComponent<Canvas>() is null || !root.ActiveSelf) continue;
            root.SetActive(false);
            // Only what the promotion hid is shown again when it closes.
            promotion?.m_hidden.Add(root);
        }
        host.Scenes.SetActiveScene(game);
    }

    /// <summary>Shows the game scene and ends the promotion.</summary>
    public static void EnableSceneGame(GameHost host)
    {
        AdsController.ShowBanner();
        StartPage.enableStartPageBaner = true;
        var promotion = host.FindObjectOfType<CrossPromotion>();
        if (promotion is not null)
        {
            promotion.Close();
            return;
        }
        // With no promotion left to say what it hid, the game scene's canvases are shown as a whole.
        var game = host.Scenes.GetSceneByName(GameScenes.Game);
        if (game is null) return;
        var roots = new List<GameObject>();
        game.GetRootGameObjects(roots);
        foreach (var root in roots)
            if (root.GetComponent<Canvas>() is not null) root.SetActive(true);
        host.Scenes.SetActiveScene(game);
        UnloadPromotion(host);
    }

    private IEnumerator Sequence()
    {
        m_isLoadDone = false;
        if (hitArea is not null) hitArea.RaycastTarget = false;
        if (background is not null)
        {
            background.RaycastTarget = false;
            background.Color = new Color32(0, 0, 0, 255);
        }
        var gameLoad = Host.Scenes.LoadSceneAsync(GameScenes.Game, LoadSceneMode.Additive);
        m_gameLoad = gameLoad;

        if (Host.App.InternetReachability == NetworkReachability.NotReachable)
        {
            StartPage.enableStartPageBaner = true;
            while (!gameLoad.IsDone) yield return null;
            m_closed = true;
            if (Host.Scenes.GetSceneByName(GameScenes.Game) is { } game) Host.Scenes.SetActiveScene(game);
            UnloadPromotion(Host);
            yield break;
        }

        var picture = Host.Web.GetPicture(url + "/Image.jpg");
        m_picture = picture;
        while (!picture.IsDone || !gameLoad.IsDone)
        {
            if (gameLoad.IsDone && !m_isLoadDone)
            {
                m_isLoadDone = true;
                DisableSceneGame(Host);
            }
            yield return null;
        }
        DisableSceneGame(Host);

        var texture = picture.Picture;
        // A body that did not decode arrives as an error, but a picture that is missing all the same is no better.
        if (picture.Error.Length > 0 || texture is null)
        {
            EnableSceneGame(Host);
            ReleasePicture();
            yield break;
        }
        ReleasePicture();
        if (background is not null)
        {
            background.Picture = texture;
            // White leaves the picture untinted.
            background.Color = new Color32(255, 255, 255, 255);
        }
        if (hitArea is not null) hitArea.RaycastTarget = true;
    }

    /// <summary>Ends the promotion: off the screen at once, and the game shown as soon as it has loaded.</summary>
    internal void Close()
    {
        if (m_closed || IsDestroyed) return;
        m_closed = true;
        StopAllCoroutines();
        ReleasePicture();
        var links = new List<CrossPromotionOpenURLButton>();
        GameObject.GetComponentsInChildren(links, includeInactive: true);
        foreach (var link in links) link.StopDownload();
        // Nothing of the promotion stays up or takes taps while the game scene may still be on its way.
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = false;
        if (hitArea is not null) hitArea.RaycastTarget = false;

        // A close before the sequence began still has to bring the game scene in.
        m_gameLoad ??= Host.Scenes.LoadSceneAsync(GameScenes.Game, LoadSceneMode.Additive);
        if (m_gameLoad.IsDone) HandOver();
        else StartCoroutine(HandOverWhenLoaded(m_gameLoad));
    }

    private IEnumerator HandOverWhenLoaded(SceneOperation gameLoad)
    {
        while (!gameLoad.IsDone) yield return null;
        HandOver();
    }

    private void HandOver()
    {
        var game = Host.Scenes.GetSceneByName(GameScenes.Game);
        if (game is not null)
        {
            // The game scene keeps inactive holders of its templates among its roots, so only what was hidden here is
            // shown again: waking the holders would set the template cars and motorbikes loose on the road.
            foreach (var root in m_hidden)
                if (!root.IsDestroyed) root.SetActive(true);
            Host.Scenes.SetActiveScene(game);
        }
        m_hidden.Clear();
        UnloadPromotion(Host);
    }

    private static void UnloadPromotion(GameHost host)
    {
        if (host.Scenes.IsLoaded(SceneName)) host.Scenes.UnloadSceneAsync(SceneName);
    }

    private void ReleasePicture()
    {
        var picture = m_picture;
        m_picture = null;
        picture?.Dispose();
    }
}

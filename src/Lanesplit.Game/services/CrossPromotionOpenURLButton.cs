using System.Collections;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Engine.Web;

namespace Lanesplit.Gameplay;

/// <summary>Downloads the promotion's link and, when the promotion is tapped, opens it and closes the promotion.</summary>
/// <remarks>It sits on the promotion's hit area, which takes taps only once the picture is shown.</remarks>
public sealed class CrossPromotionOpenURLButton : Component, IPointerClickHandler
{
    private string m_url = "";
    private WebRequest? m_request;

    /// <summary>The downloaded link, exactly as it arrived; empty until then.</summary>
    internal string Link => m_url;

    protected override void Start()
    {
        if (Host.App.InternetReachability == NetworkReachability.NotReachable) return;
        var promotion = FindPromotion();
        if (promotion is null) return;
        StartCoroutine(Download(promotion.url + "/url.txt"));
    }

    protected override void OnDestroy() => StopDownload();

    public void OnPointerClick(in PointerEventData eventData)
    {
        var link = m_url;
        // The link comes from the network: only a web address is handed to the browser, never a file, a script or a command.
        if (link.Length > 0 && ApplicationServices.IsWebAddress(link, out _)) Host.App.OpenUrl(link);
        CrossPromotion.EnableSceneGame(Host);
    }

    /// <summary>Stops waiting for the link and releases its download (the promotion has closed).</summary>
    internal void StopDownload()
    {
        StopAllCoroutines();
        var request = m_request;
        m_request = null;
        request?.Dispose();
    }

    private IEnumerator Download(string address)
    {
        var request = Host.Web.GetText(address);
        m_request = request;
        while (!request.IsDone) yield return null;
        m_request = null;
        if (request.Error.Length == 0)
        {
            m_url = request.Text ?? "";
            request.Dispose();
            yield break;
        }
        // Without its link the promotion has nothing to offer, even when its picture is fine.
        CrossPromotion.EnableSceneGame(Host);
        request.Dispose();
    }

    private CrossPromotion? FindPromotion()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CrossPromotion>() is { } promotion) return promotion;
        return null;
    }
}

using System.Globalization;
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>
/// The ghost of the best ride of the bike being ridden: a see-through rider placed by how far that ride had come at
/// the same second of its ride, and the gap to it in the corner ("-120 m" when it is ahead). It is only drawn: it
/// has no collider and no body, so it never touches the traffic, the coins or the ride.
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>Where the best ride of a bike comes from (the program reads its kept recordings); null keeps no ghost.</summary>
    public static Func<MotoEnum, RideTrace?>? bestTraces;

    public static GhostRider? instance;

    /// <summary>One see-through model per bike, children of this object, shown one at a time.</summary>
    public GameObject?[] models = new GameObject?[4];

    /// <summary>The gap line of the riding screen, shown while the ghost is.</summary>
    public Text? gapText;

    private RideInfo? m_ride;
    private RideTrace? m_trace;
    private int m_hint;
    private int m_shownModel = -1;
    private int m_gapShown = int.MinValue;
    private double m_gapChangedAt;
    private Player? m_player;

    /// <summary>Whether the ghost is on the road this frame.</summary>
    public bool Shown { get; private set; }

    /// <summary>Metres the player is ahead of the ghost (negative: behind it), while it is shown.</summary>
    public double Gap { get; private set; }

    /// <summary>Frames the ghost was shown, and the largest gap to it, since the program began (for the report).</summary>
    public static long shownFrames;

    /// <inheritdoc cref="shownFrames"/>
    public static double largestGap;

    protected override void Awake()
    {
        instance = this;
        m_player = Host.FindObjectOfType<Player>();
        ShowModel(-1);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void LateUpdate()
    {
        var tracker = RideTracker.instance;
        var ride = Rides.Current;
        if (ride != m_ride)
        {
            m_ride = ride;
            m_hint = 0;
            m_trace = ride is null ? null : bestTraces?.Invoke(ride.Moto);
        }
        bool show = m_trace is not null && GameOptions.Ghost && tracker is { Riding: true } && m_player is { IsDestroyed: false }
            && PageManager.m_page_enum == Page_E.InGamePage;
        double distance = 0;
        float x = 0f;
        if (show) show = m_trace!.At(tracker!.RideSeconds, ref m_hint, out distance, out x);
        Shown = show;
        if (!show)
        {
            ShowModel(-1);
            ShowGap(false);
            return;
        }
        Gap = tracker!.Distance - distance;
        var p = m_player!.Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z - (float)Gap);
        ShowModel((int)m_ride!.Moto);
        ShowGap(true);
        shownFrames++;
        largestGap = Math.Max(largestGap, Math.Abs(Gap));
    }

    private void ShowModel(int index)
    {
        if (index == m_shownModel) return;
        m_shownModel = index;
        for (int i = 0; i < models.Length; i++) models[i]?.SetActive(i == index);
    }

    private void ShowGap(bool shown)
    {
        if (gapText is null) return;
        if (gapText.GameObject.ActiveSelf != shown) gapText.GameObject.SetActive(shown);
        if (!shown) return;
        int metres = (int)Math.Round(Gap, MidpointRounding.AwayFromZero);
        if (metres == m_gapShown) return;
        // Ten changes a second are as many as anyone reads.
        double now = Host.Time.TimeAsDouble;
        if (m_gapShown != int.MinValue && now < m_gapChangedAt + 0.1) return;
        m_gapChangedAt = now;
        // The text changes only when the whole metres do, so a ride does not build a string every frame.
        m_gapShown = metres;
        gapText.Value = GapText(metres);
    }

    /// <summary>The gap as the corner shows it: "+35 m" ahead of the ghost, "-120 m" behind it, "0 m" level with it.</summary>
    public static string GapText(int metres)
    {
        // Each text is made once: a gap that changes every frame would otherwise build a string every frame.
        int slot = metres + CachedGap;
        if ((uint)slot < (uint)s_gapTexts.Length) return s_gapTexts[slot] ??= Format(metres);
        return Format(metres);
    }

    private const int CachedGap = 5000;
    private static readonly string?[] s_gapTexts = new string?[2 * CachedGap + 1];

    private static string Format(int metres) => (metres > 0 ? "+" : "") + metres.ToString(CultureInfo.InvariantCulture) + " m";

    internal static void Reset()
    {
        instance = null;
        bestTraces = null;
        shownFrames = 0;
        largestGap = 0;
    }
}

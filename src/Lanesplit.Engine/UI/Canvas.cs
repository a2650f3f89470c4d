namespace Lanesplit.Engine.UI;

/// <summary>
/// A layer of the engine UI, drawn over the overlay: the elements on its object and below it, laid out on a
/// 480 × 800 reference area that the screen shows scaled and centred. Enabled means shown.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Width of the reference area in canvas units.</summary>
    public const float ReferenceWidth = 480f;

    /// <summary>Height of the reference area in canvas units.</summary>
    public const float ReferenceHeight = 800f;

    /// <summary>The reference area in canvas units: origin at its centre, y up.</summary>
    public static readonly Rect ReferenceRect = new(-ReferenceWidth / 2f, -ReferenceHeight / 2f, ReferenceWidth, ReferenceHeight);

    private int _sortingOrder;

    /// <summary>Canvases are drawn in rising order and a higher one gets taps first; equal orders keep creation order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (Registered) Host.UI.MarkOrderChanged();
        }
    }

    /// <summary>Whether the canvas is drawn and takes taps now.</summary>
    public bool IsShown => IsActiveAndEnabled;

    internal bool Registered { get; set; }

    internal long Sequence { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => Host.UI.Register(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Host.UI.Unregister(this);

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map) => SortingOrder = ((Canvas)source).SortingOrder;
}

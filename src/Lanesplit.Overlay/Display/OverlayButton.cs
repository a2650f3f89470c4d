using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>
/// A sprite that reacts to touches: a normal and a pressed image, an optional click sound, and press, release and
/// release-outside events. A finger that goes down inside the hit rectangle presses it at once; when that finger
/// is lifted, the button shows its normal image and sends release if the finger is within the hit rectangle
/// widened by <see cref="ReleaseMargin"/> on every side, release outside otherwise.
/// </summary>
public class OverlayButton : Sprite
{
    /// <summary>How far outside its hit rectangle, in overlay units, a lifted finger still counts as a release.</summary>
    public const float ReleaseMargin = 10f;

    private Rect? _hitRect;

    /// <summary>A button of the current overlay's elements of those names; no pressed name uses the normal image.</summary>
    /// <exception cref="KeyNotFoundException">No loaded atlas has one of the elements.</exception>
    public OverlayButton(string upElementName, string? downElementName = null, string? clickSoundName = null)
        : this(OverlayHost.RequireOfHostAtWork().Assets, upElementName, downElementName, clickSoundName) { }

    /// <summary>A button of two elements; no pressed element uses the normal one.</summary>
    public OverlayButton(AtlasElement upElement, AtlasElement? downElement = null, string? clickSoundName = null)
        : base(upElement)
    {
        UpElement = upElement;
        DownElement = downElement ?? upElement;
        ClickSoundName = string.IsNullOrEmpty(clickSoundName) ? null : clickSoundName;
    }

    private OverlayButton(AssetLibrary assets, string up, string? down, string? sound)
        : this(assets.GetElement(up), down is null ? null : assets.GetElement(down), sound) { }

    /// <summary>Sent when the button is pressed, after the pressed image is shown and the click sound started.</summary>
    public event Action<OverlayButton>? Pressed;

    /// <summary>Sent when the pressing finger is lifted over the button, or the button is released by code (a key).</summary>
    public event Action<OverlayButton>? Released;

    /// <summary>Sent when the pressing finger is lifted away from the button.</summary>
    public event Action<OverlayButton>? ReleasedOutside;

    /// <summary>The normal image.</summary>
    public AtlasElement UpElement { get; private set; }

    /// <summary>The image shown while pressed.</summary>
    public AtlasElement DownElement { get; private set; }

    /// <summary>The sound played on press, by name, or null for none.</summary>
    public string? ClickSoundName { get; set; }

    /// <summary>Whether touches reach the button (it still shows when they do not).</summary>
    public bool IsTouchable { get; set; } = true;

    /// <summary>Whether the pressed image is shown.</summary>
    public bool IsDown { get; private set; }

    /// <summary>
    /// The area that takes touches, in the button's own units with y up: the image's rectangle
    /// (<see cref="Sprite.LocalRect"/>, so it follows the anchor and size) unless another one was set.
    /// </summary>
    public Rect HitRect
    {
        get => _hitRect ?? LocalRect;
        set => _hitRect = value;
    }

    /// <summary>Whether a hit rectangle was set.</summary>
    public bool HasCustomHitRect => _hitRect.HasValue;

    /// <summary>Goes back to the image's rectangle as the hit area.</summary>
    public void ResetHitRect() => _hitRect = null;

    /// <summary>Sets the hit area to the image's rectangle widened by <paramref name="margin"/> on every side.</summary>
    public void ExpandHitRect(float margin)
    {
        var r = LocalRect;
        _hitRect = new Rect(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
    }

    /// <summary>Changes the two images; the shown one follows the button's state.</summary>
    public void SetElements(AtlasElement upElement, AtlasElement? downElement = null)
    {
        ArgumentNullException.ThrowIfNull(upElement);
        UpElement = upElement;
        DownElement = downElement ?? upElement;
        Element = IsDown ? DownElement : UpElement;
    }

    /// <summary>Presses the button, as a finger going down on it does: pressed image, click sound, then <see cref="Pressed"/>.</summary>
    public void Press()
    {
        ShowDown();
        (Overlay ?? OverlayHost.OfHostAtWork())?.Sounds.PlaySound(ClickSoundName);
        Pressed?.Invoke(this);
    }

    /// <summary>Releases the button over itself: sends <see cref="Released"/> and leaves the image as it is.</summary>
    public void Release() => Released?.Invoke(this);

    /// <summary>Releases the button away from itself: sends <see cref="ReleasedOutside"/>.</summary>
    public void ReleaseOutside() => ReleasedOutside?.Invoke(this);

    /// <summary>Shows the pressed image.</summary>
    public void ShowDown()
    {
        IsDown = true;
        Element = DownElement;
    }

    /// <summary>Shows the normal image.</summary>
    public void ShowUp()
    {
        IsDown = false;
        Element = UpElement;
    }

    /// <summary>
    /// The button's per-frame hook; a derived button registers it with <see cref="DisplayNode.AddEnterFrame"/> when it
    /// has per-frame work. The base has none (it has no hover image).
    /// </summary>
    protected virtual void HandleUpdate(float dt) { }

    /// <summary>Whether an overlay point lies in the hit rectangle (widened by <paramref name="margin"/>) where the button is now.</summary>
    public bool HitTest(Vector2 overlayPoint, float margin = 0f)
    {
        var world = GetWorldTransform();
        if (world.ScaleX == 0f || world.ScaleY == 0f) return false;
        return Contains(world.Apply(HitRect), overlayPoint, margin);
    }

    internal bool HitTest(Vector2 overlayPoint, in NodeTransform world)
    {
        if (world.ScaleX == 0f || world.ScaleY == 0f) return false;
        return Contains(world.Apply(HitRect), overlayPoint, 0f);
    }

    private static bool Contains(Rect r, Vector2 p, float margin) =>
        p.X >= r.X - margin && p.X <= r.X + r.Width + margin && p.Y >= r.Y - margin && p.Y <= r.Y + r.Height + margin;
}

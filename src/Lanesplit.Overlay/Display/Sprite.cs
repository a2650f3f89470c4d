using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>A picture from an atlas element, drawn at its natural size unless it is given another.</summary>
public class Sprite : DisplayNode
{
    private AtlasElement _element;
    private float _width, _height;
    private bool _sized;

    /// <summary>A sprite of the element of that name in the current overlay's atlases.</summary>
    /// <exception cref="KeyNotFoundException">No loaded atlas has the element.</exception>
    public Sprite(string elementName) : this(OverlayHost.RequireOfHostAtWork().Assets.GetElement(elementName)) { }

    /// <summary>A sprite of an element.</summary>
    public Sprite(AtlasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        _element = element;
        _width = element.Width;
        _height = element.Height;
    }

    /// <summary>The picture; changing it keeps a size that was set, and otherwise takes the new picture's size.</summary>
    public AtlasElement Element
    {
        get => _element;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _element = value;
            if (_sized) return;
            _width = value.Width;
            _height = value.Height;
        }
    }

    /// <summary>Width in local units before scaling; setting it stretches the picture.</summary>
    public float Width
    {
        get => _width;
        set { _width = value; _sized = true; }
    }

    /// <summary>Height in local units before scaling; setting it stretches the picture.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; _sized = true; }
    }

    /// <summary>Whether the size was set rather than taken from the picture.</summary>
    public bool HasCustomSize => _sized;

    /// <summary>Goes back to the picture's natural size.</summary>
    public void ResetSize()
    {
        _sized = false;
        _width = _element.Width;
        _height = _element.Height;
    }

    /// <summary>The picture's rectangle in the sprite's own units (y up), placed by the anchor.</summary>
    public Rect LocalRect => new(-AnchorX * _width, -AnchorY * _height, _width, _height);

    internal override void Accept(IOverlayVisitor visitor, in NodeTransform world) => visitor.VisitSprite(this, world);
}

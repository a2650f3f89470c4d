namespace Lanesplit.Engine.UI;

/// <summary>
/// A UI element that shows a picture over its rectangle: a downloaded <see cref="Picture"/> when it has one, else an
/// atlas element, else a plain block of <see cref="Graphic.Color"/>. It takes taps unless told otherwise.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>A decoded picture to show; it takes precedence over an atlas element.</summary>
    public Picture? Picture { get; set; }

    /// <summary>The atlas that holds <see cref="ElementName"/>.</summary>
    public string? AtlasName { get; set; }

    /// <summary>The atlas element to show, or null for none.</summary>
    public string? ElementName { get; set; }

    /// <summary>Rounding of a plain colour's corners, in canvas units (0 for square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether it shows a picture or an atlas element rather than a plain colour.</summary>
    public bool HasPicture => Picture is not null || ElementName is not null;

    /// <summary>Shows an atlas element (and no downloaded picture).</summary>
    public void SetAtlasElement(string atlasName, string elementName)
    {
        Picture = null;
        AtlasName = atlasName;
        ElementName = elementName;
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Image)source;
        CopyGraphic(s);
        Picture = s.Picture;
        AtlasName = s.AtlasName;
        ElementName = s.ElementName;
        CornerRadius = s.CornerRadius;
    }
}

namespace Lanesplit.Overlay;

/// <summary>One named picture inside an atlas image.</summary>
public sealed class AtlasElement
{
    internal AtlasElement(Atlas atlas, string name, PixelRect source, float resourceScale)
    {
        Atlas = atlas;
        Name = name;
        Source = source;
        Width = source.Width / resourceScale;
        Height = source.Height / resourceScale;
    }

    /// <summary>The atlas whose image holds the picture.</summary>
    public Atlas Atlas { get; }

    /// <summary>The element's name, such as "ingame/pause-btn".</summary>
    public string Name { get; }

    /// <summary>Where the picture lies in the atlas image.</summary>
    public PixelRect Source { get; }

    /// <summary>Natural width in overlay units.</summary>
    public float Width { get; }

    /// <summary>Natural height in overlay units.</summary>
    public float Height { get; }

    /// <inheritdoc />
    public override string ToString() => $"AtlasElement '{Name}' of '{Atlas.Name}'";
}

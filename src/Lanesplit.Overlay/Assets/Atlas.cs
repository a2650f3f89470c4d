namespace Lanesplit.Overlay;

/// <summary>A sprite atlas: one image and the named elements cut from it.</summary>
public sealed class Atlas
{
    private readonly List<AtlasElement> _elements = new();

    internal Atlas(string name, string imagePath, int width, int height)
    {
        Name = name;
        ImagePath = imagePath;
        ImageWidth = width;
        ImageHeight = height;
    }

    /// <summary>The atlas's name, such as "Alpha".</summary>
    public string Name { get; }

    /// <summary>The relative asset path of the atlas image; the renderer loads it, the overlay never decodes it.</summary>
    public string ImagePath { get; }

    /// <summary>Width of the atlas image in pixels.</summary>
    public int ImageWidth { get; }

    /// <summary>Height of the atlas image in pixels.</summary>
    public int ImageHeight { get; }

    /// <summary>The elements in the order of the description.</summary>
    public IReadOnlyList<AtlasElement> Elements => _elements;

    internal void Add(AtlasElement element) => _elements.Add(element);

    /// <inheritdoc />
    public override string ToString() => $"Atlas '{Name}'";
}

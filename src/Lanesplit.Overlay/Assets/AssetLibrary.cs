using System.Numerics;

namespace Lanesplit.Overlay;

/// <summary>The atlases and bitmap fonts the overlay has loaded, and their elements by name.</summary>
/// <remarks>
/// An atlas named "Atlases/Alpha" is read from "Atlases/Alpha.json" (plus the resolution level's suffix);
/// its image "Atlases/Alpha.png" is left to the renderer. Element names are shared by all loaded atlases.
/// </remarks>
public sealed class AssetLibrary
{
    private readonly List<Atlas> _atlases = new();
    private readonly Dictionary<string, Atlas> _atlasesByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AtlasElement> _elements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BitmapFont> _fonts = new(StringComparer.Ordinal);

    /// <summary>A library over an asset source, for a resolution level's resource scale and file suffix.</summary>
    public AssetLibrary(IAssetSource source, float resourceScale = 1f, string resourceSuffix = "")
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(resourceScale > 0f)) throw new ArgumentOutOfRangeException(nameof(resourceScale), "The resource scale must be positive.");
        Source = source;
        ResourceScale = resourceScale;
        ResourceSuffix = resourceSuffix ?? "";
    }

    /// <summary>Where the files are read from (the renderer reads the atlas images from it too).</summary>
    public IAssetSource Source { get; }

    /// <summary>Atlas pixels per overlay unit.</summary>
    public float ResourceScale { get; }

    /// <summary>Added to every atlas file name before its extension.</summary>
    public string ResourceSuffix { get; }

    /// <summary>The loaded atlases in load order.</summary>
    public IReadOnlyList<Atlas> Atlases => _atlases;

    /// <summary>Loads an atlas description by name (such as "Atlases/Alpha"); loading it again returns the same atlas.</summary>
    /// <exception cref="FileNotFoundException">The description is missing.</exception>
    /// <exception cref="InvalidDataException">The description is malformed, or names an element another atlas already has.</exception>
    public Atlas LoadAtlas(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_atlasesByPath.TryGetValue(name, out var known)) return known;
        string basePath = name + ResourceSuffix;
        string jsonPath = basePath + ".json";
        string where = Source.Describe(jsonPath);
        using var doc = JsonFields.Parse(Source, jsonPath);
        var root = doc.RootElement;
        string atlasName = root.ValueKind == System.Text.Json.JsonValueKind.Object && root.TryGetProperty("name", out _)
            ? JsonFields.String(root, "name", where)
            : name[(name.LastIndexOf('/') + 1)..];
        int width = JsonFields.Int(root, "width", where);
        int height = JsonFields.Int(root, "height", where);
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{where}: the image size must be positive.");
        var atlas = new Atlas(atlasName, basePath + ".png", width, height);
        var image = new PixelRect(0, 0, width, height);

        // Check every element before registering any, so a bad file leaves the library as it was.
        var parsed = new List<AtlasElement>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in JsonFields.Array(root, "elements", where).EnumerateArray())
        {
            string elementName = JsonFields.String(e, "name", where);
            string at = $"{where}, element '{elementName}'";
            var rect = new PixelRect(JsonFields.Int(e, "x", at), JsonFields.Int(e, "y", at), JsonFields.Int(e, "w", at), JsonFields.Int(e, "h", at));
            if (rect.Width <= 0 || rect.Height <= 0 || !image.Contains(rect))
                throw new InvalidDataException($"{at}: rectangle {rect} is empty or outside the {width}x{height} image.");
            if (!names.Add(elementName)) throw new InvalidDataException($"{at}: the name appears twice.");
            if (_elements.TryGetValue(elementName, out var other))
                throw new InvalidDataException($"{at}: the name is already used by atlas '{other.Atlas.Name}'.");
            parsed.Add(new AtlasElement(atlas, elementName, rect, ResourceScale));
        }
        foreach (var element in parsed)
        {
            atlas.Add(element);
            _elements.Add(element.Name, element);
        }
        _atlases.Add(atlas);
        _atlasesByPath.Add(name, atlas);
        return atlas;
    }

    /// <summary>The element of that name in any loaded atlas.</summary>
    /// <exception cref="KeyNotFoundException">No loaded atlas has the element.</exception>
    public AtlasElement GetElement(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_elements.TryGetValue(name, out var element)) return element;
        throw new KeyNotFoundException($"No atlas element named '{name}' in the loaded atlases ({LoadedAtlasNames()}).");
    }

    /// <summary>The element of that name, if a loaded atlas has it.</summary>
    public bool TryGetElement(string name, out AtlasElement element) => _elements.TryGetValue(name, out element!);

    /// <summary>
    /// Loads a bitmap font: its glyph pictures lie in the atlas element <paramref name="elementName"/> and its
    /// glyph description is read from <paramref name="glyphDescriptionName"/> (such as "Atlases/american", read as
    /// "Atlases/american.json"), with glyph places relative to the element.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The element is not in a loaded atlas.</exception>
    /// <exception cref="InvalidDataException">The description is malformed or a glyph lies outside the element.</exception>
    public BitmapFont LoadFont(string fontName, string elementName, string glyphDescriptionName, Vector2 glyphOffset)
    {
        ArgumentException.ThrowIfNullOrEmpty(fontName);
        ArgumentException.ThrowIfNullOrEmpty(glyphDescriptionName);
        var element = GetElement(elementName);
        string jsonPath = glyphDescriptionName + ".json";
        string where = Source.Describe(jsonPath);
        using var doc = JsonFields.Parse(Source, jsonPath);
        var root = doc.RootElement;
        float s = ResourceScale;
        int lineHeight = JsonFields.Int(root, "lineHeight", where);
        int baseline = JsonFields.OptionalInt(root, "base", lineHeight, where);
        if (lineHeight <= 0) throw new InvalidDataException($"{where}: 'lineHeight' must be positive.");
        var inElement = new PixelRect(0, 0, element.Source.Width, element.Source.Height);
        var glyphs = new Dictionary<int, FontGlyph>();
        foreach (var g in JsonFields.Array(root, "glyphs", where).EnumerateArray())
        {
            int c = JsonFields.Int(g, "c", where);
            string at = $"{where}, glyph {c}";
            var rect = new PixelRect(JsonFields.Int(g, "x", at), JsonFields.Int(g, "y", at), JsonFields.Int(g, "w", at), JsonFields.Int(g, "h", at));
            if (rect.Width < 0 || rect.Height < 0 || (rect.Width > 0 && rect.Height > 0 && !inElement.Contains(rect)))
                throw new InvalidDataException($"{at}: rectangle {rect} lies outside element '{element.Name}' ({inElement.Width}x{inElement.Height}).");
            var source = new PixelRect(element.Source.X + rect.X, element.Source.Y + rect.Y, rect.Width, rect.Height);
            glyphs[c] = new FontGlyph(c, source,
                JsonFields.Int(g, "xoffset", at) / s, JsonFields.Int(g, "yoffset", at) / s,
                rect.Width / s, rect.Height / s, JsonFields.Int(g, "xadvance", at) / s);
        }
        var font = new BitmapFont(fontName, element, lineHeight / s, baseline / s, glyphOffset, glyphs);
        _fonts[fontName] = font;
        return font;
    }

    /// <summary>The loaded font of that name.</summary>
    /// <exception cref="KeyNotFoundException">No font of that name was loaded.</exception>
    public BitmapFont GetFont(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_fonts.TryGetValue(name, out var font)) return font;
        throw new KeyNotFoundException($"No bitmap font named '{name}' was loaded.");
    }

    private string LoadedAtlasNames()
    {
        if (_atlases.Count == 0) return "none loaded";
        return string.Join(", ", _atlases.ConvertAll(a => a.Name));
    }
}

using Lanesplit.Engine.UI;
using Lanesplit.Overlay;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Lanesplit.Desktop.Rendering;

/// <summary>The GPU textures of the atlases and of pictures handed to the engine UI, loaded once each.</summary>
internal sealed class AtlasTextures : IDisposable
{
    // Keyed by the picture's file, so the engine UI's and the overlay's copies of one atlas share one texture.
    private readonly Dictionary<string, Placed> _atlases = new(StringComparer.Ordinal);
    // Each atlas asked for by itself too, so a frame's sprites do not each make their picture's file name anew.
    private readonly Dictionary<Atlas, Placed> _byAtlas = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Picture, Texture2D> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly AtlasPreload? _preload;

    public AtlasTextures(AtlasPreload? preload = null)
    {
        _preload = preload;
    }

    /// <summary>Sends one atlas whose decoding is done to the GPU ahead of its first drawing (while the window waits for
    /// the game to be built, say); false when none is ready.</summary>
    public bool UploadOneAhead()
    {
        if (_preload is null || !_preload.TryTakeDecoded(out var path, out var chain)) return false;
        using (chain) _atlases[path] = new Placed(Upload(chain), chain.Packing, chain.Opaque);
        return true;
    }

    /// <summary>The texture of an atlas; an atlas whose picture cannot be read gives an empty texture (id 0).</summary>
    /// <remarks>Only for parts of the atlas that are no picture of a packed atlas (glyphs); a picture is drawn from
    /// where <see cref="Get(Atlas, IAssetSource, PixelRect, out Rectangle)"/> finds it.</remarks>
    public Texture2D Get(Atlas atlas, IAssetSource source) => Find(atlas, source).Texture;

    /// <summary>The texture of an atlas and where <paramref name="part"/> of its picture (an element, say) lies in it:
    /// the atlas's full-screen pictures may have been packed anew.</summary>
    public Texture2D Get(Atlas atlas, IAssetSource source, PixelRect part, out Rectangle place)
    {
        var found = Find(atlas, source);
        var p = found.Packing?.Place(part) ?? part;
        place = new Rectangle(p.X, p.Y, p.Width, p.Height);
        return found.Texture;
    }

    private Placed Find(Atlas atlas, IAssetSource source)
    {
        if (_byAtlas.TryGetValue(atlas, out var found)) return found;
        found = Load(atlas, source);
        _byAtlas[atlas] = found;
        return found;
    }

    private Placed Load(Atlas atlas, IAssetSource source)
    {
        var key = source.Describe(atlas.ImagePath);
        if (_atlases.TryGetValue(key, out var found)) return found;
        // One sent up ahead is filed under its file's full path.
        if (source is FolderAssetSource && _atlases.TryGetValue(Path.GetFullPath(key), out found))
        {
            _atlases[key] = found;
            return found;
        }
        Texture2D tex = default;
        AtlasPacking? packing = null;
        OpaqueParts? opaque = null;
        if (source is FolderAssetSource && _preload is not null && _preload.TryTake(key, out var chain))
        {
            // The GPU keeps its own copy; the chain's memory goes back at once.
            using (chain) tex = Upload(chain);
            packing = chain.Packing;
            opaque = chain.Opaque;
        }
        else if (source.Exists(atlas.ImagePath))
        {
            using var stream = source.Open(atlas.ImagePath);
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            var image = Raylib.LoadImageFromMemory(".png", ms.ToArray());
            if (image.Width > 0)
            {
                tex = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            Raylib.UnloadImage(image);
        }
        found = new Placed(tex, packing, opaque);
        _atlases[key] = found;
        return found;
    }

    // The picture and its mipmaps go up together; the GPU need not make the levels itself. A picture without
    // mipmaps is filtered between its nearest pixels only.
    private static unsafe Texture2D Upload(MipChain chain)
    {
        Texture2D tex;
        fixed (byte* p = chain.Data)
        {
            var image = new Image
            {
                Data = p,
                Width = chain.Width,
                Height = chain.Height,
                Mipmaps = chain.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, chain.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>The texture of a decoded picture (a downloaded one, say).</summary>
    public unsafe Texture2D Get(Picture picture)
    {
        if (_pictures.TryGetValue(picture, out var tex)) return tex;
        var pixels = picture.Pixels;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The image's memory stays ours; the texture is a copy on the GPU.
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pictures[picture] = tex;
        return tex;
    }

    /// <summary>Whether <paramref name="part"/> of an atlas (one of its pictures) hides what it is drawn over, drawn at
    /// its own size on whole pixels or, with <paramref name="scaled"/>, otherwise; false when that is not known (an atlas
    /// not decoded ahead, say).</summary>
    public bool Hides(Atlas atlas, IAssetSource source, PixelRect part, bool scaled) => Find(atlas, source).Opaque?.Hides(part, scaled) == true;

    /// <summary>An atlas's texture, how its pictures were packed into it (null: as in the atlas picture), and which of
    /// them are opaque (null: not known).</summary>
    private readonly record struct Placed(Texture2D Texture, AtlasPacking? Packing, OpaqueParts? Opaque = null);

    public void Dispose()
    {
        // One texture may be filed under two keys (its full path and the path it was asked for by).
        var unloaded = new HashSet<uint>();
        foreach (var t in _atlases.Values) if (t.Texture.Id != 0 && unloaded.Add(t.Texture.Id)) Raylib.UnloadTexture(t.Texture);
        foreach (var t in _pictures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        _atlases.Clear();
        _byAtlas.Clear();
        _pictures.Clear();
    }
}

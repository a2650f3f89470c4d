using Lanesplit.Overlay;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// The atlas pictures decoded, with their mipmaps, on worker threads while the window opens, so the first frame only
/// has to hand them to the GPU. Opening a window takes about as long as decoding the art, so the two overlap.
/// </summary>
internal sealed class AtlasPreload
{
    /// <summary>The folder below the assets whose pictures are decoded ahead.</summary>
    public const string Folder = "Atlases";

    private readonly Dictionary<string, Task<MipChain?>> _pending = new(StringComparer.Ordinal);

    private AtlasPreload() { }

    /// <summary>Starts decoding every atlas picture in <paramref name="assets"/>; nothing is started when there is none.</summary>
    public static AtlasPreload Start(FolderAssetSource? assets)
    {
        var preload = new AtlasPreload();
        var folder = assets is null ? null : Path.Combine(assets.Root, Folder);
        if (assets is null || folder is null || !Directory.Exists(folder)) return preload;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
        {
            var full = Path.GetFullPath(file);
            preload._pending[full] = Task.Run(() =>
            {
                var atlas = AtlasLayout.ReadAtlas(assets, full);
                var layout = atlas is null ? (AtlasLayout?)null : AtlasLayout.Of(atlas);
                return Decode(full, layout, atlas is not null && layout is { Mipmaps: false } ? AtlasPacking.For(atlas) : null, atlas);
            });
        }
        return preload;
    }

    /// <summary>Starts on the assets the game itself would find, or on none when they cannot be found.</summary>
    public static AtlasPreload StartForGame()
    {
        try
        {
            return Start(FolderAssetSource.FindFromBaseDirectory());
        }
        catch (DirectoryNotFoundException)
        {
            return Start(null);
        }
    }

    /// <summary>
    /// The decoded picture of the file at <paramref name="fullPath"/>, waiting for it if it is still being decoded;
    /// false when it was not decoded ahead (or could not be), and the caller loads it itself. Each is handed out once.
    /// </summary>
    public bool TryTake(string fullPath, out MipChain chain)
    {
        chain = null!;
        Task<MipChain?>? task;
        lock (_pending)
        {
            if (!_pending.Remove(Path.GetFullPath(fullPath), out task)) return false;
        }
        // The decode reads one local file and ends; waiting for it is never longer than loading the file here.
        var result = task.GetAwaiter().GetResult();
        if (result is null) return false;
        chain = result;
        return true;
    }

    /// <summary>A picture whose decoding is already done, the first by file name, without waiting for the others;
    /// false when none is ready yet. Each is handed out once, as by <see cref="TryTake"/>.</summary>
    public bool TryTakeDecoded(out string fullPath, out MipChain chain)
    {
        fullPath = "";
        chain = null!;
        while (true)
        {
            Task<MipChain?>? task = null;
            lock (_pending)
            {
                foreach (var (path, t) in _pending)
                {
                    if (!t.IsCompleted || (task is not null && string.CompareOrdinal(path, fullPath) >= 0)) continue;
                    fullPath = path;
                    task = t;
                }
                if (task is null) return false;
                _pending.Remove(fullPath);
            }
            // One that could not be decoded is left to the ordinary load; the next is looked for.
            if (task.GetAwaiter().GetResult() is { } result)
            {
                chain = result;
                return true;
            }
        }
    }

    private static IEnumerable<PixelRect> ElementRects(Atlas atlas)
    {
        foreach (var e in atlas.Elements) yield return e.Source;
    }

    // raylib's decoder needs no window or GL context, so it runs here; its messages go to the log, which takes
    // lines from any thread.
    private static unsafe MipChain? Decode(string path, AtlasLayout? layout, AtlasPacking? packing, Atlas? atlas = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        // A picture that cannot be read is left to the ordinary load, which shows the same fault as before.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null) return null;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * 4));
            // Only the part the atlas's elements use goes up (a description that does not fit the picture is not
            // trusted: the whole picture goes up then).
            bool fits = layout is { } l && l.Width <= image.Width && l.Height <= image.Height;
            // Which pictures hide what is under them is worked out here, while the pixels are at hand.
            var opaque = atlas is null ? null : OpaqueParts.Find(pixels, image.Width, image.Height, ElementRects(atlas));
            var part = fits ? layout!.Value : AtlasLayout.Whole(image.Width, image.Height);
            // Full-screen pictures packed anew take less room still; the packing was made from the same description.
            var chain = fits && packing is not null
                ? MipChain.Pack(pixels, image.Width, image.Height, packing)
                : MipChain.Build(pixels, part.Width, part.Height, image.Width, part.Mipmaps);
            chain.Opaque = opaque;
            return chain;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>
/// The part of an atlas picture its elements use, and whether it needs mipmaps. An atlas picture is packed from the
/// top left and often leaves a wide empty margin (the backgrounds' atlas fills 1930 × 1606 of its 2048 × 2048):
/// sprites are drawn from pixel places, which stay the same when the picture is cut off below and to the right of
/// its last element, so the texture need not hold the empty part.
/// </summary>
internal readonly record struct AtlasLayout(int Width, int Height, bool Mipmaps)
{
    /// <summary>The atlases' padding around each element, which filtering reads just past an element's edge.</summary>
    public const int Padding = 2;

    /// <summary>A mipmapped picture is cut at a multiple of this, so its levels down to 1/64 average the same pixels
    /// as the whole picture's would.</summary>
    public const int MipAlignment = 64;

    /// <summary>The whole picture, with mipmaps.</summary>
    public static AtlasLayout Whole(int width, int height) => new(width, height, true);

    /// <summary>
    /// The layout for <paramref name="atlas"/>. An atlas of full-screen pictures only (each at least the screens'
    /// 480 × 800, such as the backgrounds) has no mipmaps: such a picture is drawn at the window's size, and the window
    /// is never smaller than half of that, where plain filtering still takes every pixel in. Sprites and letters are
    /// drawn smaller than their pictures, so their atlases keep their mipmaps.
    /// </summary>
    public static AtlasLayout Of(Atlas atlas)
    {
        int right = 0, bottom = 0;
        bool fullScreen = atlas.Elements.Count > 0;
        foreach (var e in atlas.Elements)
        {
            var r = e.Source;
            right = Math.Max(right, r.X + r.Width);
            bottom = Math.Max(bottom, r.Y + r.Height);
            fullScreen &= r.Width >= WindowRunner.DesignWidth && r.Height >= WindowRunner.DesignHeight;
        }
        if (right == 0 || bottom == 0) return Whole(atlas.ImageWidth, atlas.ImageHeight);
        int w = right + Padding, h = bottom + Padding;
        if (!fullScreen)
        {
            w = (w + MipAlignment - 1) / MipAlignment * MipAlignment;
            h = (h + MipAlignment - 1) / MipAlignment * MipAlignment;
        }
        return new AtlasLayout(Math.Min(w, atlas.ImageWidth), Math.Min(h, atlas.ImageHeight), !fullScreen);
    }

    /// <summary>The layout of the atlas whose picture is <paramref name="picturePath"/>, read from its description
    /// beside it; null when there is no readable description (the whole picture is used then).</summary>
    public static AtlasLayout? Read(FolderAssetSource assets, string picturePath) => ReadAtlas(assets, picturePath) is { } atlas ? Of(atlas) : null;

    /// <summary>The description beside the atlas picture <paramref name="picturePath"/>; null when there is no readable one.</summary>
    public static Atlas? ReadAtlas(FolderAssetSource assets, string picturePath)
    {
        try
        {
            return new AssetLibrary(assets).LoadAtlas(AtlasPreload.Folder + "/" + Path.GetFileNameWithoutExtension(picturePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// An RGBA picture followed by each of its mipmap levels, halved down to one pixel, in one buffer. The buffer is
/// native memory, given back as soon as the texture has it: tens of megabytes of managed arrays would otherwise sit
/// in the large-object heap for the whole ride, since nothing there prompts a full collection.
/// </summary>
internal sealed unsafe class MipChain : IDisposable
{
    private byte* _data;
    private readonly int _length;

    private MipChain(byte* data, int length, int width, int height, int levels, AtlasPacking? packing = null)
    {
        _data = data;
        _length = length;
        Width = width;
        Height = height;
        Levels = levels;
        Packing = packing;
    }

    /// <summary>How the atlas's pictures were packed anew into this one; null when it is (part of) the atlas picture as it is.</summary>
    public AtlasPacking? Packing { get; }

    /// <summary>Which of the atlas's pictures are opaque (by their places in the atlas picture); null when not known.</summary>
    public OpaqueParts? Opaque { get; set; }

    /// <summary>The pictures of an RGBA atlas picture <paramref name="width"/> × <paramref name="height"/> packed anew,
    /// without mipmaps.</summary>
    public static MipChain Pack(ReadOnlySpan<byte> rgba, int width, int height, AtlasPacking packing)
    {
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("the picture's pixels do not fill its size");
        foreach (var f in packing.From)
        {
            if (f.X < 1 || f.Y < 1 || f.X + f.Width + 1 > width || f.Y + f.Height + 1 > height)
                throw new ArgumentException("a packed picture reaches past the atlas picture");
        }
        var length = checked(packing.Width * packing.Height * 4);
        // Cleared: the gaps between the rings are never read, but nothing of an earlier block shows through either.
        var data = (byte*)NativeMemory.AllocZeroed((nuint)length);
        packing.Copy(rgba, width, new Span<byte>(data, length));
        return new MipChain(data, length, packing.Width, packing.Height, 1, packing);
    }

    ~MipChain() => Free();

    /// <summary>The picture and its levels; empty once the chain is disposed.</summary>
    public ReadOnlySpan<byte> Data => _data == null ? default : new ReadOnlySpan<byte>(_data, _length);

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    /// <summary>The number of levels down to 1 × 1, as the GPU counts them.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>
    /// Builds the chain from straight-alpha RGBA pixels. Each level averages 2 × 2 pixels of the one above, the colours
    /// weighted by their alpha, so the see-through edges of a sprite do not darken as it shrinks.
    /// </summary>
    public static MipChain Build(ReadOnlySpan<byte> rgba, int width, int height) => Build(rgba, width, height, width, mipmaps: true);

    /// <summary>
    /// Builds the chain from the top-left <paramref name="width"/> × <paramref name="height"/> pixels of a picture
    /// <paramref name="rowPixels"/> wide; without <paramref name="mipmaps"/> it holds that part alone.
    /// </summary>
    public static MipChain Build(ReadOnlySpan<byte> rgba, int width, int height, int rowPixels, bool mipmaps)
    {
        if (width <= 0 || height <= 0 || rowPixels < width || rgba.Length < ((long)(height - 1) * rowPixels + width) * 4)
            throw new ArgumentException("the picture's pixels do not fill its size");
        int levels = mipmaps ? LevelCount(width, height) : 1;
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var length = checked((int)total);
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        var d = new Span<byte>(data, length);
        int row = width * 4;
        if (rowPixels == width) rgba[..(width * height * 4)].CopyTo(d);
        else for (int y = 0; y < height; y++) rgba.Slice(y * rowPixels * 4, row).CopyTo(d.Slice(y * row, row));
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * 4;
            Halve(d, src, sw, sh, dst, dw, dh);
            src = dst;
            sw = dw;
            sh = dh;
        }
        return new MipChain(data, length, width, height, levels);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }

    private static void Halve(Span<byte> d, int src, int sw, int sh, int dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                int c = src + (y1 * sw + x0) * 4, e = src + (y1 * sw + x1) * 4;
                int wa = d[a + 3], wb = d[b + 3], wc = d[c + 3], we = d[e + 3];
                int alpha = wa + wb + wc + we;
                int o = dst + (y * dw + x) * 4;
                if (alpha == 0)
                {
                    // Wholly clear: the plain average keeps the colour a neighbour blends toward.
                    for (int k = 0; k < 3; k++) d[o + k] = (byte)((d[a + k] + d[b + k] + d[c + k] + d[e + k] + 2) / 4);
                    d[o + 3] = 0;
                    continue;
                }
                for (int k = 0; k < 3; k++)
                    d[o + k] = (byte)((d[a + k] * wa + d[b + k] * wb + d[c + k] * wc + d[e + k] * we + alpha / 2) / alpha);
                d[o + 3] = (byte)((alpha + 2) / 4);
            }
        }
    }
}

/// <summary>
/// The full-screen pictures of an atlas packed anew, in rows, into a texture smaller than the part of the atlas
/// picture they fill: the backgrounds' atlas lays its six pictures out four and two, which leaves two pictures' room
/// empty beside the second row; three and three fill a quarter less. Each picture takes the ring of pixels around it
/// along, so filtering just past its edge reads what it read in the atlas picture.
/// </summary>
internal sealed class AtlasPacking
{
    private readonly PixelRect[] _from;
    private readonly (int X, int Y)[] _to;

    private AtlasPacking(int width, int height, PixelRect[] from, (int X, int Y)[] to)
    {
        Width = width;
        Height = height;
        _from = from;
        _to = to;
    }

    /// <summary>The texture's size.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The pictures' places in the atlas picture, in the atlas's order.</summary>
    public IReadOnlyList<PixelRect> From => _from;

    /// <summary>The top-left corner of each picture in the texture.</summary>
    public IReadOnlyList<(int X, int Y)> To => _to;

    /// <summary>
    /// The packing of <paramref name="atlas"/>'s pictures that takes the least room, rows of a like number of pictures
    /// in the atlas's order, no side longer than the atlas picture's longer side; null when none takes less room than
    /// the part of the atlas picture the pictures fill (up to the padding past the last one), or when the pictures, or
    /// the rings around them, overlap in it.
    /// </summary>
    public static AtlasPacking? For(Atlas atlas)
    {
        var from = new PixelRect[atlas.Elements.Count];
        for (int i = 0; i < from.Length; i++) from[i] = atlas.Elements[i].Source;
        if (from.Length < 2) return null;
        int right = 0, bottom = 0;
        for (int i = 0; i < from.Length; i++)
        {
            var a = from[i];
            if (a.X < 1 || a.Y < 1 || a.Width <= 0 || a.Height <= 0) return null;
            right = Math.Max(right, a.X + a.Width);
            bottom = Math.Max(bottom, a.Y + a.Height);
            for (int j = 0; j < i; j++)
            {
                var b = from[j];
                // The rings of two pictures may not overlap either, or one would take the other's pixels along.
                if (a.X - 1 < b.X + b.Width + 1 && b.X - 1 < a.X + a.Width + 1 && a.Y - 1 < b.Y + b.Height + 1 && b.Y - 1 < a.Y + a.Height + 1)
                    return null;
            }
        }
        int longest = Math.Max(atlas.ImageWidth, atlas.ImageHeight);
        long best = (long)(right + AtlasLayout.Padding) * (bottom + AtlasLayout.Padding);
        AtlasPacking? packing = null;
        for (int perRow = 1; perRow <= from.Length; perRow++)
        {
            var to = new (int X, int Y)[from.Length];
            int width = 0, y = AtlasLayout.Padding;
            for (int start = 0; start < from.Length; start += perRow)
            {
                int x = AtlasLayout.Padding, rowHeight = 0;
                for (int i = start; i < Math.Min(start + perRow, from.Length); i++)
                {
                    to[i] = (x, y);
                    x += from[i].Width + AtlasLayout.Padding;
                    rowHeight = Math.Max(rowHeight, from[i].Height);
                }
                width = Math.Max(width, x);
                y += rowHeight + AtlasLayout.Padding;
            }
            long area = (long)width * y;
            if (width > longest || y > longest || area >= best) continue;
            best = area;
            packing = new AtlasPacking(width, y, from, to);
        }
        return packing;
    }

    /// <summary>Where a part of the atlas picture (a picture, or a part of one) lies in the texture; a part of no
    /// picture is where it was.</summary>
    public PixelRect Place(PixelRect source)
    {
        for (int i = 0; i < _from.Length; i++)
        {
            var f = _from[i];
            if (f.Contains(source)) return source with { X = source.X - f.X + _to[i].X, Y = source.Y - f.Y + _to[i].Y };
        }
        return source;
    }

    /// <summary>Copies each picture with its ring from the RGBA atlas picture (<paramref name="rowPixels"/> wide) into
    /// <paramref name="texture"/>, which is <see cref="Width"/> × <see cref="Height"/> RGBA and cleared.</summary>
    public void Copy(ReadOnlySpan<byte> picture, int rowPixels, Span<byte> texture)
    {
        if (texture.Length < Width * Height * 4) throw new ArgumentException("the texture does not hold the packing");
        for (int i = 0; i < _from.Length; i++)
        {
            var f = _from[i];
            int row = (f.Width + 2) * 4;
            for (int y = -1; y <= f.Height; y++)
            {
                var line = picture.Slice(((f.Y + y) * rowPixels + f.X - 1) * 4, row);
                line.CopyTo(texture.Slice(((_to[i].Y + y) * Width + _to[i].X - 1) * 4, row));
            }
        }
    }
}

/*
 * Decodes PNG files into a flat RGBA array so that tests can inspect single pixels. Decode walks
 * the chunks, joins the compressed data, inflates it and undoes the row filters; the instance it
 * returns is then only read. ReadSize takes a shortcut through the header when the pixels are not
 * needed.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanesplit.Assets.Tests;

/// <summary>
/// A minimal PNG reader for 8-bit RGBA, non-interlaced images (what the builder writes); anything
/// else is rejected, which is itself a useful check on the files.
/// </summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    /// <summary>
    /// Pixels are stored row by row from the top, four bytes each with alpha last. Callers must
    /// keep x below Width, since x == Width addresses the first pixel of the next row.
    /// </summary>
    public byte Alpha(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    /// <summary>The pixel as 0xRRGGBBAA.</summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(_rgba.AsSpan((y * Width + x) * 4));

    /// <summary>Width and height from the IHDR chunk, without decoding the pixels.</summary>
    public static (int W, int H) ReadSize(byte[] file)
    {
        CheckSignature(file);
        // Width sits at byte 16, after the 8-byte signature and the chunk's 4-byte length and
        // 4-byte type; height follows at 20.
        return (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20)));
    }

    private static void CheckSignature(byte[] file)
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        // 33 bytes is the signature (8) plus a whole IHDR chunk (4 + 4 + 13 + 4), so the fixed
        // header offsets can be read without a further length check.
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(sig))
            throw new InvalidDataException("not a PNG file");
    }

    public static Png Decode(byte[] file)
    {
        CheckSignature(file);
        int pos = 8, w = 0, h = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                    throw new InvalidDataException($"expected 8-bit RGBA non-interlaced, got depth {data[8]} type {data[9]} interlace {data[12]}");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data, a chunk has 12 bytes: length, type and CRC, four each.
            pos += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * 4;
        // Each row is preceded by its filter byte, so a 480-wide image has 1921 bytes per row here
        // and 1920 in the output.
        var raw = new byte[(stride + 1) * h];
        // Read may return less than asked for, so it is repeated until the buffer is full or the
        // stream ends.
        int read = 0, n;
        while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
        if (read != raw.Length) throw new InvalidDataException("truncated image data");

        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left (a), above (b) and above left (c) are taken from
                // finished output, so rows and bytes must be handled in order. Outside the image
                // they count as 0.
                int a = i >= 4 ? outp[dst + i - 4] : 0;
                int b = y > 0 ? outp[dst - stride + i] : 0;
                int c = i >= 4 && y > 0 ? outp[dst - stride + i - 4] : 0;
                int x = raw[src + i];
                // Filters add modulo 256, which the cast provides: 200 + 100 = 300 is stored as
                // 44.
                outp[dst + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                });
            }
        }
        return new Png(w, h, outp);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a 10, b 20, c 10 the estimate is 20, so b
    /// wins. Ties go to a, then b, then c, an order the format requires.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Share of pixels in the rectangle that are not fully transparent.</summary>
    public double CoveredShare(int x0, int y0, int w, int h)
    {
        // Avoids 0 / 0, which would give NaN, and makes an empty rectangle count as blank.
        if (w == 0 || h == 0) return 0;
        long covered = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (Alpha(x, y) > 0) covered++;
        return covered / (double)(w * h);
    }
}

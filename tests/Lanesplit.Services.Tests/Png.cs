/*
 * Builds tiny PNG files in memory, so tests need no picture files. Checker makes the pixels and
 * passes them to Encode, which puts a filter byte before each row, compresses the rows and writes
 * the signature and three chunks. Chunk frames each piece with its length and the checksum from
 * Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanesplit.Services.Tests;

/// <summary>Writes small RGBA PNG files: the promotion's decoder reads PNG as well as JPEG.</summary>
internal static class Png
{
    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels, each a shade of its own.</summary>
    public static byte[] Checker(int width, int height)
    {
        // Four bytes a pixel, rows from the top. The casts wrap past a byte: at pixel 7 red is 280
        // - 256 = 24. Red and green together repeat only after 128 pixels, so shades are distinct
        // in pictures up to that size.
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = (byte)(40 * i);
            rgba[i * 4 + 1] = (byte)(255 - 30 * i);
            rgba[i * 4 + 2] = 90;
            rgba[i * 4 + 3] = 255;
        }
        return Encode(width, height, rgba);
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter on this row
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before the packed bytes are read, because closing it
        // writes the last block and the zlib checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 to 12 stay zero, which in PNG means deflate, the standard row filters and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data. An empty IEND
        // is therefore 12 bytes: a zero length, the type and the checksum.
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        // The CRC-32 that PNG asks for, worked out bit by bit, low bit first, with the register
        // inverted at start and end. For the four bytes of "IEND" it gives 0xAE426082.
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}

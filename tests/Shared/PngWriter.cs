using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanesplit.TestSupport;

/// <summary>Writes small RGBA PNG files for the tests' downloads and decoders (shared by the test projects).</summary>
internal static class PngWriter
{
    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels, each a shade of its own.</summary>
    public static byte[] Checker(int width, int height)
    {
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

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A PNG of <paramref name="rgba"/>, rows from the top, four bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter on this row
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        return Assemble(width, height, packed.ToArray());
    }

    /// <summary>A PNG whose header claims a size but whose image data holds next to nothing.</summary>
    public static byte[] HeaderOnly(int width, int height) => Assemble(width, height, new byte[] { 0x78, 0x9c, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 });

    private static byte[] Assemble(int width, int height, byte[] idat)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // red, green, blue and alpha
        WriteChunk(file, "IHDR", ihdr);
        WriteChunk(file, "IDAT", idat);
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        s.Write(word);
    }

    /// <summary>The checksum a PNG chunk ends with, over its type and data.</summary>
    public static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

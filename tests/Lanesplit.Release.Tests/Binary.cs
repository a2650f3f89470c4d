/*
 * Classifies a program or library by its header bytes and reads the pixel size out of a PNG, so
 * that the archive tests can check a file without running it. Each path overload reads the whole
 * file and passes it to the overload that takes bytes, which archive entries can use directly.
 */
using System.Buffers.Binary;

namespace Lanesplit.Release.Tests;

/// <summary>Tells what system a program or library was built for, from its first bytes.</summary>
public static class Binary
{
    public enum Kind { Unknown, ElfX64, PeX64, MachOArm64 }

    public static Kind Of(string path) => Of(File.ReadAllBytes(path));

    public static Kind Of(byte[] b)
    {
        // The machine number sits at offset 18, so 20 bytes are the least that can be judged;
        // class byte 2 means 64-bit.
        if (b.Length >= 20 && b[0] == 0x7f && b[1] == (byte)'E' && b[2] == (byte)'L' && b[3] == (byte)'F')
            return b[4] == 2 && BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)) == 0x3E ? Kind.ElfX64 : Kind.Unknown;
        if (b.Length >= 64 && b[0] == (byte)'M' && b[1] == (byte)'Z')
        {
            // Offset 0x3C holds where the PE signature starts: with 0x80 there, the machine number
            // is read at 0x84.
            int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
            if (pe > 0 && pe + 6 <= b.Length && b[pe] == (byte)'P' && b[pe + 1] == (byte)'E' && b[pe + 2] == 0 && b[pe + 3] == 0)
                return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4)) == 0x8664 ? Kind.PeX64 : Kind.Unknown;
            return Kind.Unknown;
        }
        // 64-bit Mach-O, little-endian, CPU type arm64 (ARM with the 64-bit flag).
        if (b.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)) == 0x0100000C ? Kind.MachOArm64 : Kind.Unknown;
        return Kind.Unknown;
    }

    /// <summary>The pixel size a PNG file says it has.</summary>
    public static (int Width, int Height) PngSize(string path) => PngSize(File.ReadAllBytes(path));

    public static (int Width, int Height) PngSize(byte[] b)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // Width is at 16 to 19 and height at 20 to 23, big-endian, hence the 24 bytes.
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(signature)) return (0, 0);
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }
}

/*
 * Computes a checksum over two byte arrays as if they were joined, one byte at a time through a
 * 256-entry table built once.
 */
namespace Lanesplit.Tests;

/// <summary>The CRC-32 of PNG chunks (type and data), for the pictures the tests serve.</summary>
internal static class Crc32Shim
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Compute(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in type) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        // Carries on from the type's result without a reset, so the type must come first.
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

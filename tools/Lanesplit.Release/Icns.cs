using System.Buffers.Binary;

namespace Lanesplit.Release;

/// <summary>Writes a macOS icon file from PNG pictures: a header and one typed block per size.</summary>
public static class Icns
{
    /// <summary>The block type macOS reads a PNG of each pixel size from.</summary>
    public static readonly IReadOnlyDictionary<int, string> Types = new Dictionary<int, string>
    {
        [16] = "icp4",
        [32] = "icp5",
        [64] = "icp6",
        [128] = "ic07",
        [256] = "ic08",
        [512] = "ic09",
    };

    public static byte[] Build(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        var blocks = new List<byte[]>();
        foreach (var (size, png) in pictures)
        {
            if (!Types.TryGetValue(size, out var type)) continue;
            var block = new byte[8 + png.Length];
            for (int i = 0; i < 4; i++) block[i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(block.AsSpan(4), block.Length);
            png.CopyTo(block, 8);
            blocks.Add(block);
        }
        if (blocks.Count == 0) throw new ReleaseException("no icon picture of a size macOS reads");
        int total = 8 + blocks.Sum(b => b.Length);
        var file = new byte[total];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        int at = 8;
        foreach (var b in blocks)
        {
            b.CopyTo(file, at);
            at += b.Length;
        }
        return file;
    }
}

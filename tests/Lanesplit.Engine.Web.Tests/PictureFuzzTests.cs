using System.Buffers.Binary;
using SkiaSharp;

namespace Lanesplit.Engine.Web.Tests;

/// <summary>
/// Hostile pictures, made here from valid ones: cut off, bit-flipped, lying in their headers, or a start-of-image
/// marker followed by junk. Every one is decoded or refused within a second, and nothing is left running.
/// </summary>
public sealed class PictureFuzzTests
{
    private static byte[] Jpeg(int width, int height, int quality)
    {
        using var bitmap = new SKBitmap(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 5), (byte)(y * 3), (byte)((x ^ y) * 7)));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    private static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 31 + i / 7);
        return PngWriter.Encode(width, height, rgba);
    }

    /// <summary>The corpus: (what it is, its bytes), a few hundred files in all.</summary>
    private static List<(string What, byte[] Body)> Corpus()
    {
        var rng = new Random(20261223);
        var valid = new List<(string, byte[])>
        {
            ("jpeg 48x40", Jpeg(48, 40, 90)),
            ("jpeg 200x120", Jpeg(200, 120, 40)),
            ("png 40x30", Png(40, 30)),
            ("png 150x90", Png(150, 90)),
        };
        var corpus = new List<(string, byte[])>(valid);
        foreach (var (name, body) in valid)
        {
            // Cut off everywhere in the header and at steps through the rest.
            for (int len = 1; len < Math.Min(body.Length, 700); len += len < 64 ? 1 : 23) corpus.Add(($"{name} cut at {len}", body[..len]));
            for (int k = 1; k < 16; k++) corpus.Add(($"{name} cut at {k}/16", body[..(body.Length * k / 16)]));
            // Bits flipped: in the header, where the sizes and tables are, and anywhere.
            for (int k = 0; k < 60; k++)
            {
                var flipped = (byte[])body.Clone();
                int flips = 1 + rng.Next(8);
                int span = k % 2 == 0 ? Math.Min(flipped.Length, 400) : flipped.Length;
                for (int f = 0; f < flips; f++) flipped[rng.Next(span)] ^= (byte)(1 << rng.Next(8));
                corpus.Add(($"{name} with {flips} bits flipped ({k})", flipped));
            }
        }
        // Headers that lie about the size.
        foreach (var (w, h) in new[] { (65535, 65535), (1, 65535), (65500, 2), (8000, 6000), (0, 40), (48, 0), (4096, 4096), (2, 2) })
        {
            corpus.Add(($"jpeg claiming {w}x{h}", LieInJpeg(Jpeg(48, 40, 90), w, h)));
            corpus.Add(($"png claiming {w}x{h}", LieInPng(Png(40, 30), w, h)));
        }
        corpus.Add(("png claiming -1 x -1", LieInPng(Png(40, 30), -1, -1)));
        // The marker that starts every JPEG, then junk: 1 to 2 KB of it.
        for (int k = 0; k < 24; k++)
        {
            var junk = new byte[1024 + rng.Next(1024)];
            rng.NextBytes(junk);
            junk[0] = 0xFF;
            junk[1] = 0xD8;
            if (k % 3 == 1) junk[2] = 0xFF;
            if (k % 3 == 2) { junk[2] = 0xFF; junk[3] = 0xC0; }
            corpus.Add(($"start-of-image then junk ({k})", junk));
        }
        corpus.Add(("start-of-image then zeros", [0xFF, 0xD8, .. new byte[1500]]));
        corpus.Add(("start-of-image then markers", [0xFF, 0xD8, .. Enumerable.Repeat((byte)0xFF, 1500)]));
        return corpus;
    }

    private static byte[] LieInJpeg(byte[] jpeg, int width, int height)
    {
        var lying = (byte[])jpeg.Clone();
        // The frame header (a start-of-frame marker) holds the height and then the width, two bytes each.
        for (int i = 2; i + 9 < lying.Length; i++)
        {
            if (lying[i] == 0xFF && lying[i + 1] is 0xC0 or 0xC1 or 0xC2)
            {
                BinaryPrimitives.WriteUInt16BigEndian(lying.AsSpan(i + 5), (ushort)height);
                BinaryPrimitives.WriteUInt16BigEndian(lying.AsSpan(i + 7), (ushort)width);
                return lying;
            }
        }
        throw new InvalidOperationException("no frame header");
    }

    private static byte[] LieInPng(byte[] png, int width, int height)
    {
        var lying = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(lying.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(lying.AsSpan(20), height);
        // The header's checksum is made right, so the lie gets past the first check a decoder makes.
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(29), PngWriter.Crc(lying[12..29]));
        return lying;
    }

    [Fact]
    public void Every_hostile_picture_is_decoded_or_refused_within_the_caps()
    {
        var corpus = Corpus();
        Assert.True(corpus.Count > 500, $"{corpus.Count} files");
        var outcomes = new Dictionary<string, int>();
        foreach (var (what, body) in corpus)
        {
            // No picture, whatever its header claims, makes the decoder take more than a picture at the caps needs
            // (the time it may take is its budget's, tested below).
            long before = GC.GetAllocatedBytesForCurrentThread();
            var outcome = PictureDecoder.Decode(body, 4096, 4096, out var picture);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated <= 4096L * 4096 * 4 + 4L * body.Length + (1 << 20), $"{what}: allocated {allocated} bytes");
            Assert.Contains(outcome, new[] { WebOutcome.Ok, WebOutcome.NotAPicture, WebOutcome.TooLarge });
            Assert.Equal(outcome == WebOutcome.Ok, picture is not null);
            if (picture is not null) Assert.InRange(picture.Width * picture.Height, 1, 4096 * 4096);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }
        // The valid ones decode; the corpus really holds refusals of both kinds.
        Assert.All(new[] { "jpeg 48x40", "jpeg 200x120", "png 40x30", "png 150x90" }, name =>
            Assert.Equal(WebOutcome.Ok, PictureDecoder.Decode(corpus.First(c => c.What == name).Body, 4096, 4096, out _)));
        Assert.True(outcomes.GetValueOrDefault(WebOutcome.NotAPicture) > 100, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault(WebOutcome.TooLarge) >= 4, string.Join(", ", outcomes));
    }

    [Theory]
    [InlineData("jpeg")]
    [InlineData("png")]
    public void A_picture_that_outlasts_its_budget_is_refused(string kind)
    {
        var body = kind == "jpeg" ? Jpeg(64, 64, 80) : Png(64, 64);
        Assert.Equal(WebOutcome.Ok, PictureDecoder.Decode(body, 4096, 4096, TimeSpan.FromSeconds(30), out _));
        Assert.Equal(WebOutcome.NotAPicture, PictureDecoder.Decode(body, 4096, 4096, TimeSpan.Zero, out var picture));
        Assert.Null(picture);
    }

    [Fact]
    public void A_jpeg_arrives_with_its_colours_top_row_first()
    {
        var body = Jpeg(48, 40, 100);
        Assert.Equal(WebOutcome.Ok, PictureDecoder.Decode(body, 4096, 4096, out var picture));
        Assert.Equal((48, 40), (picture!.Width, picture.Height));
        // Bottom-right pixel: (47*5, 39*3, (47^39)*7) give or take the JPEG's rounding.
        var px = picture.Pixels.Slice(((39 * 48) + 47) * 4, 4).ToArray();
        Assert.InRange(px[0], 225, 245);
        Assert.InRange(px[1], 107, 127);
        Assert.Equal(255, px[3]);
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Lanesplit.Engine.UI;
using SkiaSharp;

namespace Lanesplit.Engine.Web;

/// <summary>
/// Decodes downloaded pictures with Skia's codecs, which are hardened against hostile files, refusing those larger
/// than the caps before any pixel is decoded and those that take longer than their time budget.
/// </summary>
public static class PictureDecoder
{
    /// <summary>The longest a picture may take to decode; a promotion picture takes a few milliseconds. Half a second
    /// leaves room for the rows in hand and the pixels' allocation, so a refusal still comes within a second.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(0.5);

    /// <summary>Decodes <paramref name="body"/> to RGBA pixels, top row first.</summary>
    /// <returns><see cref="WebOutcome.Ok"/>, <see cref="WebOutcome.TooLarge"/> or <see cref="WebOutcome.NotAPicture"/>.</returns>
    public static string Decode(byte[] body, int maxWidth, int maxHeight, out Picture? picture) =>
        Decode(body, maxWidth, maxHeight, Budget, out picture);

    /// <summary>Decodes with a budget of one's own (tests).</summary>
    public static string Decode(byte[] body, int maxWidth, int maxHeight, TimeSpan budget, out Picture? picture)
    {
        picture = null;
        if (body.Length == 0) return WebOutcome.NotAPicture;
        var clock = Stopwatch.StartNew();
        try
        {
            using var data = SKData.CreateCopy(body);
            using var codec = SKCodec.Create(data);
            if (codec is null) return WebOutcome.NotAPicture;
            var size = codec.Info;
            if (size.Width <= 0 || size.Height <= 0) return WebOutcome.NotAPicture;
            // The header's size is checked first, so a small file that claims a huge picture never gets its pixels allocated.
            if (size.Width > maxWidth || size.Height > maxHeight) return WebOutcome.TooLarge;
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[(long)info.Width * info.Height * 4];
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                if (!DecodeInto(codec, info, handle.AddrOfPinnedObject(), clock, budget)) return WebOutcome.NotAPicture;
            }
            finally
            {
                handle.Free();
            }
            picture = Picture.FromOwned(info.Width, info.Height, pixels);
            return WebOutcome.Ok;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The bytes come from the network, so any fault on the way means only that they are no picture.
            return WebOutcome.NotAPicture;
        }
    }

    /// <summary>
    /// Decodes row by row where the codec can, looking at the clock between rows, so a picture that is slow to decode
    /// is given up on time; a form that must be decoded whole (an interlaced one) is bounded by the pixel caps.
    /// </summary>
    /// <returns>Whether every row was decoded whole and in time.</returns>
    private static bool DecodeInto(SKCodec codec, SKImageInfo info, IntPtr pixels, Stopwatch clock, TimeSpan budget)
    {
        int rowBytes = info.Width * 4;
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
        {
            const int Batch = 16;
            for (int row = 0; row < info.Height; row += Batch)
            {
                if (clock.Elapsed > budget) return false;
                int want = Math.Min(Batch, info.Height - row);
                if (codec.GetScanlines(pixels + row * rowBytes, want, rowBytes) != want) return false;
            }
            return clock.Elapsed <= budget;
        }
        // Only a picture decoded to its last row counts: a cut-off one would show as a half-grey promotion.
        return codec.GetPixels(info, pixels) == SKCodecResult.Success && clock.Elapsed <= budget;
    }
}

using Lanesplit.Engine.UI;
using StbImageSharp;

namespace Lanesplit.Engine.Web;

/// <summary>Decodes downloaded pictures with managed code, refusing those larger than the caps before any pixel is decoded.</summary>
internal static class PictureDecoder
{
    /// <summary>Decodes <paramref name="body"/> to RGBA pixels.</summary>
    /// <returns><see cref="WebOutcome.Ok"/>, <see cref="WebOutcome.TooLarge"/> or <see cref="WebOutcome.NotAPicture"/>.</returns>
    public static string Decode(byte[] body, int maxWidth, int maxHeight, out Picture? picture)
    {
        picture = null;
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(body, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception)
        {
            return WebOutcome.NotAPicture;
        }
        if (info is not { } size || size.Width <= 0 || size.Height <= 0) return WebOutcome.NotAPicture;
        // The header's size is checked first, so a small file that claims a huge picture never gets its pixels allocated.
        if (size.Width > maxWidth || size.Height > maxHeight) return WebOutcome.TooLarge;
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            // The bytes come from the network, so any fault inside the decoder means only that they are no picture.
            return WebOutcome.NotAPicture;
        }
        if (decoded?.Data is null || decoded.Width <= 0 || decoded.Height <= 0
            || decoded.Width > maxWidth || decoded.Height > maxHeight
            || decoded.Data.LongLength != (long)decoded.Width * decoded.Height * 4)
            return WebOutcome.NotAPicture;
        picture = Picture.FromOwned(decoded.Width, decoded.Height, decoded.Data);
        return WebOutcome.Ok;
    }
}

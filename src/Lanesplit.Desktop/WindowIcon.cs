using Lanesplit.Overlay;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The window's icon: the same picture the desktop menu shows, from the assets.</summary>
internal static class WindowIcon
{
    public const string Asset = "Icons/lanesplit-64.png";

    public static void Apply()
    {
        string path;
        try
        {
            path = FolderAssetSource.FindFromBaseDirectory().GetFullPath(Asset);
        }
        catch (DirectoryNotFoundException)
        {
            return;
        }
        // A missing icon is no reason to keep the player from the game.
        if (!File.Exists(path)) return;
        var img = Raylib.LoadImage(path);
        if (img.Width <= 0) return;
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}

using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The window's icon, drawn in code: a road running into a sunset.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var img = Raylib.GenImageGradientLinear(size, size, 0, new Color(255, 150, 60, 255), new Color(60, 30, 110, 255));
        Raylib.ImageDrawCircle(ref img, size / 2, size / 2 + 4, 14, new Color(255, 226, 120, 255));
        Raylib.ImageDrawRectangle(ref img, 0, size / 2 + 4, size, size / 2 - 4, new Color(40, 36, 60, 255));
        Raylib.ImageDrawTriangle(ref img, new(size / 2f - 2, size / 2f + 4), new(6, size), new(size - 6, size), new Color(70, 72, 84, 255));
        for (int y = size / 2 + 8; y < size; y += 8)
            Raylib.ImageDrawRectangle(ref img, size / 2 - 1, y, 2, 4, new Color(255, 210, 60, 255));
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}

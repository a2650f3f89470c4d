using SkiaSharp;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>One atlas element: its name, the atlas it goes on, its size in overlay units and how to draw it.</summary>
public sealed record SpriteDef(string Name, string Atlas, int W, int H, Action<SKCanvas> Draw);

/// <summary>Names of the two sprite atlases.</summary>
public static class Atlases
{
    /// <summary>Buttons, captions, the speedometer, the video offer and the two font sheets.</summary>
    public const string Alpha = "Alpha";
    /// <summary>Full-screen pictures: the grey page background, the market bikes, the title backdrop.</summary>
    public const string Bg = "Bg";

    /// <summary>Width of each atlas page; heights grow to fit.</summary>
    public static int PageWidth(string atlas) => atlas == Bg ? 2048 : 1024;
}

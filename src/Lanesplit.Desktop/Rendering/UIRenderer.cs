using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Overlay;
using Raylib_cs;
using EImage = Lanesplit.Engine.UI.Image;

namespace Lanesplit.Desktop.Rendering;

/// <summary>Draws the engine UI's shown canvases over the overlay: pictures, colours and texts.</summary>
internal sealed class UIRenderer : IUIVisitor
{
    private readonly AtlasTextures _textures;
    private AssetLibrary? _ownAssets;
    private bool _ownAssetsTried;
    private GameHost? _host;
    private float _pixelScale = 1f;

    /// <param name="textures">The atlases' textures.</param>
    /// <param name="ownAssets">The art for scenes without the overlay, being read meanwhile (see <see cref="LoadOwnAssets"/>);
    /// null to read it when it is first needed.</param>
    public UIRenderer(AtlasTextures textures, Task<AssetLibrary?>? ownAssets = null)
    {
        _textures = textures;
        _ownAssetsAhead = ownAssets;
    }

    private readonly Task<AssetLibrary?>? _ownAssetsAhead;

    public void Draw(GameHost host, float pixelScale)
    {
        _host = host;
        _lastDrawn = host;
        _pixelScale = pixelScale;
        host.UI.Visit(this);
        _host = null;
    }

    private CoverFinder? _cover;

    /// <summary>Whether the engine UI's shown canvases hide <paramref name="area"/> (window units, top-left origin)
    /// wholly: one of their pictures, drawn opaque, covers all of it, so nothing drawn there before the UI shows.</summary>
    public bool Hides(GameHost host, float pixelScale, Rectangle area)
    {
        _host = host;
        _pixelScale = pixelScale;
        var cover = _cover ??= new CoverFinder(this);
        cover.Look(area);
        host.UI.Visit(cover);
        _host = null;
        return cover.Found;
    }

    /// <summary>Walks the UI as it is drawn, for a picture that hides a part of the window.</summary>
    private sealed class CoverFinder(UIRenderer renderer) : IUIVisitor
    {
        private Rectangle _area;

        public bool Found { get; private set; }

        public void Look(Rectangle area)
        {
            _area = area;
            Found = false;
        }

        public void BeginCanvas(Canvas canvas) { }

        public void EndCanvas(Canvas canvas) { }

        public void VisitText(Text text, in Rect rect) { }

        public void VisitImage(EImage image, in Rect rect) => Found = Found || renderer.Covers(image, rect, _area);
    }

    /// <summary>Whether an image, drawn as <see cref="VisitImage"/> draws it, leaves nothing of <paramref name="area"/> showing.</summary>
    private bool Covers(EImage image, in Rect rect, Rectangle area)
    {
        if (image.Color.A != 255 || image.Picture is not null || image.ElementName is not { } name) return false;
        if (Assets() is not { } assets || !assets.TryGetElement(name, out var element)) return false;
        var dst = ToWindow(rect);
        return Spans(new Rect(dst.X, dst.Y, dst.Width, dst.Height), new Rect(area.X, area.Y, area.Width, area.Height), element.Source, _pixelScale, out bool scaled)
            && _textures.Hides(element.Atlas, assets.Source, element.Source, scaled);
    }

    /// <summary>Whether a picture drawn over <paramref name="dst"/> reaches over all of <paramref name="area"/> (both in
    /// window units), and whether it is drawn <paramref name="scaled"/>: other than at its own size (<paramref name="source"/>,
    /// in pixels) on whole pixels, where each pixel takes one of its pixels.</summary>
    internal static bool Spans(Rect dst, Rect area, PixelRect source, float pixelScale, out bool scaled)
    {
        const float Slack = 1e-3f;
        float px = dst.X * pixelScale, py = dst.Y * pixelScale;
        scaled = MathF.Abs(dst.Width * pixelScale - source.Width) > Slack || MathF.Abs(dst.Height * pixelScale - source.Height) > Slack
            || MathF.Abs(px - MathF.Round(px)) > Slack || MathF.Abs(py - MathF.Round(py)) > Slack;
        return dst.X <= area.X + Slack && dst.Y <= area.Y + Slack && dst.X + dst.Width >= area.X + area.Width - Slack
            && dst.Y + dst.Height >= area.Y + area.Height - Slack;
    }

    public void BeginCanvas(Canvas canvas) { }

    public void EndCanvas(Canvas canvas) { }

    public void VisitImage(EImage image, in Rect rect)
    {
        var dst = ToWindow(rect);
        var tint = new Color(image.Color.R, image.Color.G, image.Color.B, image.Color.A);
        if (image.Picture is { } picture)
        {
            var tex = _textures.Get(picture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, picture.Width, picture.Height), dst, Vector2.Zero, 0f, tint);
            return;
        }
        if (image.ElementName is { } name && Assets() is { } assets && assets.TryGetElement(name, out var element))
        {
            var tex = _textures.Get(element.Atlas, assets.Source, element.Source, out var source);
            Raylib.DrawTexturePro(tex, source, dst, Vector2.Zero, 0f, tint);
            return;
        }
        if (tint.A == 0) return;
        // raylib rounds by a share of the shorter side; the image gives its radius in canvas units.
        float radius = _host is null ? 0f : image.CornerRadius * _host.UI.Scale / _pixelScale;
        float shorter = MathF.Min(dst.Width, dst.Height);
        if (radius > 0.5f && shorter > 1f)
            Raylib.DrawRectangleRounded(dst, MathF.Min(1f, 2f * radius / shorter), 8, tint);
        else
            Raylib.DrawRectangleRec(dst, tint);
    }

    public void VisitText(Text text, in Rect rect)
    {
        if (text.Chars.IsEmpty || _host is null) return;
        var dst = ToWindow(rect);
        float scale = _host.UI.Scale / _pixelScale;
        var colour = new Color(text.Color.R, text.Color.G, text.Color.B, text.Color.A);
        // Texts without a font of their own take the game's: the big one for titles, the small one for the rest.
        var fontName = text.FontName ?? (text.FontSize > 30f ? "american" : "american_small");
        if (Assets() is { } assets && TryFont(assets, fontName, out var font))
        {
            DrawBitmapText(assets, font, text.Chars, text.FontSize, text.Alignment, dst, scale, colour);
            return;
        }
        // Without a bitmap font, raylib's own font keeps the text readable.
        int size = Math.Max(8, (int)(text.FontSize * scale));
        int width = Raylib.MeasureText(text.Value, size);
        var (x, y) = Align(text.Alignment, dst, width, size);
        Raylib.DrawText(text.Value, (int)x, (int)y, size, colour);
    }

    /// <summary>The overlay's art, or, in a scene without the overlay (the consent screen), the same art loaded here.</summary>
    // The engine instance drawn last, whose overlay lends its art to what is drawn between frames (the version stamp).
    private GameHost? _lastDrawn;

    private AssetLibrary? Assets()
    {
        if ((_host ?? _lastDrawn) is { } host && OverlayHost.Of(host) is { } overlay) return overlay.Assets;
        if (_ownAssetsTried) return _ownAssets;
        _ownAssetsTried = true;
        _ownAssets = _ownAssetsAhead is { } ahead ? ahead.GetAwaiter().GetResult() : LoadOwnAssets();
        return _ownAssets;
    }

    /// <summary>The atlases and fonts the consent screen is drawn with, read from the game's assets; null when they
    /// cannot be read (raylib's own font stands in). Needs no window, so it may be read on any thread.</summary>
    public static AssetLibrary? LoadOwnAssets()
    {
        try
        {
            var lib = new AssetLibrary(FolderAssetSource.FindFromBaseDirectory());
            lib.LoadAtlas("Atlases/Alpha");
            lib.LoadAtlas("Atlases/Bg");
            lib.LoadFont("american", "american", "Atlases/american", Vector2.Zero);
            lib.LoadFont("american_small", "american_small", "Atlases/american_small", Vector2.Zero);
            return lib;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or KeyNotFoundException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static bool TryFont(AssetLibrary assets, string name, out BitmapFont font)
    {
        try
        {
            font = assets.GetFont(name);
            return true;
        }
        catch (KeyNotFoundException)
        {
            font = null!;
            return false;
        }
    }

    /// <summary>One line of text in the game's type, centred on <paramref name="centreX"/> with its top at
    /// <paramref name="top"/> (window units); raylib's own font stands in when the game's is missing.</summary>
    public void DrawCentred(string value, float centreX, float top, float size, Color colour)
    {
        if (string.IsNullOrEmpty(value)) return;
        var line = new Rectangle(centreX - 2000f, top, 4000f, size);
        if (Assets() is { } assets && TryFont(assets, size > 30f ? "american" : "american_small", out var font))
        {
            DrawBitmapText(assets, font, value, size, TextAnchor.UpperCenter, line, 1f, colour);
            return;
        }
        int px = Math.Max(8, (int)size);
        Raylib.DrawText(value, (int)(centreX - Raylib.MeasureText(value, px) / 2f), (int)top, px, colour);
    }

    private void DrawBitmapText(AssetLibrary assets, BitmapFont font, ReadOnlySpan<char> value, float fontSize, TextAnchor alignment,
        Rectangle dst, float scale, Color colour)
    {
        var tex = _textures.Get(font.Atlas, assets.Source);
        float k = fontSize / Math.Max(1f, font.LineHeight) * scale;
        float width = 0f;
        foreach (var ch in value)
            if (font.TryGetGlyph(ch, out var g)) width += g.Advance;
        var (x, y) = Align(alignment, dst, width * k, font.LineHeight * k);
        float pen = x;
        foreach (var ch in value)
        {
            if (!font.TryGetGlyph(ch, out var g)) continue;
            if (g.Source.Width > 0)
            {
                var src = new Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height);
                var d = new Rectangle(pen + g.OffsetX * k, y + g.OffsetY * k, g.Width * k, g.Height * k);
                Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, colour);
            }
            pen += g.Advance * k;
        }
    }

    private static (float X, float Y) Align(TextAnchor anchor, Rectangle box, float width, float height)
    {
        int a = (int)anchor;
        int col = a % 3, row = a / 3;
        float x = col switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2f, _ => box.X + box.Width - width };
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - height) / 2f, _ => box.Y + box.Height - height };
        return (x, y);
    }

    private Rectangle ToWindow(in Rect canvasRect)
    {
        var px = _host!.UI.CanvasToScreen(canvasRect);
        float h = _host.App.ScreenHeight;
        return new Rectangle(px.X / _pixelScale, (h - px.Y - px.Height) / _pixelScale, px.Width / _pixelScale, px.Height / _pixelScale);
    }
}

/*
 * Turns the overlay's node tree into textured quads in the window. Draw stores the overlay, pixel
 * scale and render height in fields, then passes itself to the stage's walk, which calls back
 * VisitSprite and VisitLabel; both find a texture and hand their rectangles to DrawQuad. Draw
 * clears _overlay after the walk, and without it the callbacks draw nothing.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Overlay;
using Raylib_cs;

namespace Lanesplit.Desktop.Rendering;

/// <summary>Draws the overlay's sprites and labels into the overlay camera's viewport.</summary>
internal sealed class OverlayRenderer : IOverlayVisitor, IDisposable
{
    private readonly AtlasTextures _textures;
    private OverlayHost? _overlay;
    private float _pixelScale = 1f;
    private float _renderHeight;

    public OverlayRenderer(AtlasTextures textures)
    {
        _textures = textures;
    }

    /// <summary>Draws the overlay of <paramref name="host"/>, if it has one (call between Begin/EndDrawing).</summary>
    public void Draw(GameHost host, float pixelScale)
    {
        var overlay = OverlayHost.Of(host);
        if (overlay is null || overlay.IsShutDown || !overlay.Camera.Enabled) return;
        _overlay = overlay;
        _pixelScale = pixelScale;
        _renderHeight = overlay.Host.App.ScreenHeight;
        // The viewport is in pixels from the bottom, the scissor in window units from the top:
        // with height 1600, scale 2, Y 100 and viewport height 1400, the top is (1600 - 100 -
        // 1400) / 2 = 50.
        var vp = overlay.ViewportPixels;
        // Nothing of the overlay spills into the bars of a cropped viewport.
        Raylib.BeginScissorMode((int)(vp.X / pixelScale), (int)((_renderHeight - vp.Y - vp.Height) / pixelScale),
            (int)MathF.Ceiling(vp.Width / pixelScale), (int)MathF.Ceiling(vp.Height / pixelScale));
        overlay.Stage.Walk(this);
        Raylib.EndScissorMode();
        _overlay = null;
    }

    public void VisitSprite(Sprite sprite, in NodeTransform world)
    {
        var element = sprite.Element;
        if (_overlay is null) return;
        var tex = _textures.Get(element.Atlas, _overlay.Assets.Source, element.Source, out var source);
        if (tex.Id == 0) return;
        DrawQuad(tex, source, world.Apply(sprite.LocalRect), world.Alpha);
    }

    public void VisitLabel(Label label, in NodeTransform world)
    {
        var tex = Texture(label.Font.Atlas);
        // Also ends the call when no overlay is set, as Texture then gives a default texture with
        // Id 0.
        if (tex.Id == 0) return;
        for (int i = 0; i < label.GlyphCount; i++)
        {
            var g = label.GetGlyph(i);
            var s = g.Source;
            if (s.Width <= 0 || s.Height <= 0) continue;
            DrawQuad(tex, new Rectangle(s.X, s.Y, s.Width, s.Height), world.Apply(g.Local), world.Alpha);
        }
    }

    private void DrawQuad(Texture2D tex, Rectangle source, Rect overlayRect, float alpha)
    {
        if (alpha <= 0f || _overlay is null) return;
        // Overlay units (y up) to window units (y down, top-left origin).
        var bottomLeft = _overlay.OverlayToScreen(new Vector2(overlayRect.X, overlayRect.Y));
        var topRight = _overlay.OverlayToScreen(new Vector2(overlayRect.X + overlayRect.Width, overlayRect.Y + overlayRect.Height));
        float x0 = bottomLeft.X / _pixelScale, x1 = topRight.X / _pixelScale;
        // The flip makes the upper corner the smaller y, keeping the height positive: at height
        // 1600 and scale 2, corners at 1500 and 1300 give 50 and 150.
        float yTop = (_renderHeight - topRight.Y) / _pixelScale, yBottom = (_renderHeight - bottomLeft.Y) / _pixelScale;
        var dst = new Rectangle(x0, yTop, x1 - x0, yBottom - yTop);
        // Alpha 0.5 gives 128; anything above 1 is held at 255 instead of wrapping in the byte.
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        Raylib.DrawTexturePro(tex, source, dst, Vector2.Zero, 0f, new Color(255, 255, 255, (int)a));
    }

    private Texture2D Texture(Atlas atlas) => _overlay is null ? default : _textures.Get(atlas, _overlay.Assets.Source);

    /// <summary>
    /// The textures belong to the AtlasTextures passed in, so they are not released here.
    /// </summary>
    public void Dispose()
    {
    }
}

namespace Lanesplit.Overlay;

/// <summary>A rectangle of an atlas image in pixels, measured from the image's top-left corner with y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>Whether <paramref name="inner"/> lies wholly inside this rectangle.</summary>
    public bool Contains(PixelRect inner) =>
        inner.X >= X && inner.Y >= Y && inner.X + inner.Width <= X + Width && inner.Y + inner.Height <= Y + Height;
}

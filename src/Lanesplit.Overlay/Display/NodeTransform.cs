using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>Where a node sits on the overlay: its anchor point, its scale and its alpha, all multiplied down the tree.</summary>
/// <param name="X">X of the node's anchor point in overlay units.</param>
/// <param name="Y">Y of the node's anchor point in overlay units (y up).</param>
/// <param name="ScaleX">Horizontal scale in overlay units per local unit.</param>
/// <param name="ScaleY">Vertical scale in overlay units per local unit.</param>
/// <param name="Alpha">Opacity from 0 to 1.</param>
public readonly record struct NodeTransform(float X, float Y, float ScaleX, float ScaleY, float Alpha)
{
    /// <summary>The stage's own frame: no offset, scale 1, opaque.</summary>
    public static readonly NodeTransform Identity = new(0f, 0f, 1f, 1f, 1f);

    /// <summary>The frame of a child placed at its local position, scale and alpha inside this frame.</summary>
    public NodeTransform Then(float x, float y, float scaleX, float scaleY, float alpha) =>
        new(X + ScaleX * x, Y + ScaleY * y, ScaleX * scaleX, ScaleY * scaleY, Alpha * alpha);

    /// <summary>A local point in overlay units.</summary>
    public Vector2 Apply(Vector2 local) => new(X + ScaleX * local.X, Y + ScaleY * local.Y);

    /// <summary>A local rectangle in overlay units (kept with a positive size when a scale is negative).</summary>
    public Rect Apply(Rect local)
    {
        float x0 = X + ScaleX * local.X, x1 = X + ScaleX * (local.X + local.Width);
        float y0 = Y + ScaleY * local.Y, y1 = Y + ScaleY * (local.Y + local.Height);
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>An overlay point in local units; only meaningful when neither scale is 0.</summary>
    public Vector2 Invert(Vector2 global) => new((global.X - X) / ScaleX, (global.Y - Y) / ScaleY);
}

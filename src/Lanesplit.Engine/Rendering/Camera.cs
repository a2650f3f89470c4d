namespace Lanesplit.Engine;

/// <summary>A view of the world: a perspective camera drawn into a part of the screen.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Farthest distance drawn.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Where on the screen it draws, as fractions of the screen (x, y from the bottom-left, width, height).</summary>
    public Rect Rect { get; set; } = Rect.Full;

    /// <summary>Cameras draw in rising depth order.</summary>
    public float Depth { get; set; }

    /// <summary>The colour behind everything.</summary>
    public Color32 BackgroundColor { get; set; } = new(120, 170, 220);

    /// <summary>Whether it draws only the overlay (an overlay camera draws no world).</summary>
    public bool IsOverlay { get; set; }

    /// <summary>Rendering switch: occlusion culling.</summary>
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>Rendering switch: high dynamic range.</summary>
    public bool AllowHdr { get; set; } = true;

    /// <summary>Rendering switch: multi-sample anti-aliasing.</summary>
    public bool AllowMsaa { get; set; } = true;

    /// <summary>Distance from where fog starts; 0 for no fog.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; }

    /// <summary>The fog's colour.</summary>
    public Color32 FogColor { get; set; } = new(170, 200, 230);

    /// <summary>How far ahead of this camera the world's ground is sure to be drawn under the whole width of its view,
    /// solid and with no gap, at <see cref="GroundHeight"/> or above; 0 when that is not known. The renderer leaves the
    /// sky out where that ground will hide it.</summary>
    public float GroundAhead { get; set; }

    /// <summary>The lowest the ground lies (see <see cref="GroundAhead"/>).</summary>
    public float GroundHeight { get; set; }

    /// <summary>How much of a low thing's colour the fog has taken at a distance from the eye, 0..1, as the
    /// world renderer shades it: nothing before <see cref="FogStart"/>, all of it at <see cref="FogEnd"/>, linear
    /// between.</summary>
    public float FogAt(float distance)
    {
        if (!(FogEnd > FogStart)) return 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    /// <summary>
    /// Where a world point shows in this camera's picture of the given width-to-height ratio: x from the left and
    /// y from the top as fractions of the picture (0..1 inside it), z the distance ahead of the eye (negative
    /// behind it). The same perspective the world renderer draws with.
    /// </summary>
    public System.Numerics.Vector3 WorldToViewportPoint(System.Numerics.Vector3 world, float aspect)
    {
        var t = Transform;
        var rel = world - t.Position;
        float ahead = System.Numerics.Vector3.Dot(rel, t.Forward);
        float right = System.Numerics.Vector3.Dot(rel, t.Right);
        float up = System.Numerics.Vector3.Dot(rel, t.Up);
        float halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float depth = MathF.Abs(ahead) < 1e-6f ? 1e-6f : ahead;
        float nx = right / (depth * halfHeight * aspect);
        float ny = up / (depth * halfHeight);
        return new System.Numerics.Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, ahead);
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var c = (Camera)source;
        FieldOfView = c.FieldOfView; NearClipPlane = c.NearClipPlane; FarClipPlane = c.FarClipPlane;
        Rect = c.Rect; Depth = c.Depth; BackgroundColor = c.BackgroundColor; IsOverlay = c.IsOverlay;
        UseOcclusionCulling = c.UseOcclusionCulling; AllowHdr = c.AllowHdr; AllowMsaa = c.AllowMsaa;
        FogStart = c.FogStart; FogEnd = c.FogEnd; FogColor = c.FogColor;
        GroundAhead = c.GroundAhead; GroundHeight = c.GroundHeight;
    }
}

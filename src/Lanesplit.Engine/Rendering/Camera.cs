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

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var c = (Camera)source;
        FieldOfView = c.FieldOfView; NearClipPlane = c.NearClipPlane; FarClipPlane = c.FarClipPlane;
        Rect = c.Rect; Depth = c.Depth; BackgroundColor = c.BackgroundColor; IsOverlay = c.IsOverlay;
        UseOcclusionCulling = c.UseOcclusionCulling; AllowHdr = c.AllowHdr; AllowMsaa = c.AllowMsaa;
        FogStart = c.FogStart; FogEnd = c.FogEnd; FogColor = c.FogColor;
    }
}

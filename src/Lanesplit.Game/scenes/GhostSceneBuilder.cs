using System.Runtime.CompilerServices;
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>Builds the ghost rider: a pale, see-through copy of each bike and its rider, with no collider, and the
/// gap line under the coins on the riding screen.</summary>
public static class GhostSceneBuilder
{
    /// <summary>The ghost's tint; its alpha makes the renderer draw it see-through, after the solid world.</summary>
    public static readonly Color32 Tint = new(170, 220, 255, 110);

    private static readonly Color32 GapInk = new(190, 230, 255, 255);

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    public static GhostRider Build(GameHost host)
    {
        var ghostMaterial = new Material("ghost", Tint);
        var root = new GameObject(host, "GhostRider");
        var ghost = root.AddComponent<GhostRider>();
        for (int i = 0; i < ghost.models.Length; i++)
        {
            var kind = (MotoEnum)i;
            var model = new GameObject(host, "ghost-" + kind.ToString().ToLowerInvariant());
            model.Transform.SetParent(root.Transform, false);
            Pale(BikeModels.Bike(kind).ToObject(host, "bike", model.Transform, ghostMaterial));
            Pale(BikeModels.Rider(kind).ToObject(host, "rider", model.Transform, ghostMaterial));
            model.SetActive(false);
            ghost.models[i] = model;
        }

        var canvas = ServiceUi.Canvas(host, "GhostCanvas", 4).GameObject;
        var gap = ServiceUi.Label(host, canvas, "GhostGap", "", new Vector2(170f, 346f), new Vector2(130f, 28f), 20f, GapInk);
        gap.Alignment = TextAnchor.MiddleRight;
        gap.RaycastTarget = false;
        gap.GameObject.SetActive(false);
        ghost.gapText = gap;
        return ghost;
    }

    // A ghost is a pale shape of the bike, not its paint: every colour goes most of the way to white before the tint.
    private static void Pale(GameObject part)
    {
        if (part.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return;
        var colours = mesh.Colors;
        var pale = new Color32[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            pale[i] = new Color32((byte)(c.R + (255 - c.R) * 0.7f), (byte)(c.G + (255 - c.G) * 0.7f), (byte)(c.B + (255 - c.B) * 0.7f), 255);
        }
        mesh.Colors = pale;
        mesh.MarkChanged();
    }
}

using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// Keeps a shadow flat on the road right under its parent: it follows the parent's place and heading but not its
/// lean or pitch, so a motorbike leaning into a turn keeps its shadow under it, lying on the road.
/// </summary>
public sealed class FlatShadow : Component
{
    /// <summary>The road's height under the shadow, world y.</summary>
    public float groundY;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var p = parent.Position;
        Transform.Position = new Vector3(p.X, groundY, p.Z);
        Transform.EulerAngles = new Vector3(0f, parent.EulerAngles.Y, 0f);
    }
}

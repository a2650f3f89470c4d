using System.Numerics;

namespace Lanesplit.Engine;

// Copying templates: a fresh copy of a whole hierarchy, or one revived from the template's pool.
public sealed partial class ObjectRegistry
{
    /// <summary>Copies a template object with all its children and components; the copy's components are woken
    /// once the whole copy exists.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed {template}.");
        if (_pools.TryGetValue(template, out var pool))
        {
            while (pool.Count > 0)
            {
                var old = pool.Pop();
                if (Revive(old, template, position, rotation, parent)) { RevivedCopies++; return old; }
            }
        }
        FreshCopies++;
        var map = new CloneMap();
        BeginDeferredWake();
        GameObject copy;
        try
        {
            copy = CloneHierarchy(template, null, map);
            if (parent is not null) copy.Transform.SetParent(parent, false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            CopyComponents(template, map);
            copy.Template = template;
            copy.CopyMap = map;
        }
        finally
        {
            EndDeferredWake();
        }
        return copy;
    }

    /// <summary>Copies a template object keeping its own placement.</summary>
    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    private GameObject CloneHierarchy(GameObject source, Transform? parent, CloneMap map)
    {
        var copy = new GameObject(_host, source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType()) ?? throw new InvalidOperationException($"Cannot copy {c.GetType()}."));
            cc.Enabled = c.Enabled;
            map.Add(c, cc);
            copy.AttachComponent(cc);
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            CloneHierarchy(child.GameObject, copy.Transform, map);
        }
        return copy;
    }

    private static void CopyComponents(GameObject source, CloneMap map)
    {
        // Index loops: the lists are seen through interfaces, whose enumerators would be allocated.
        var comps = source.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            map.Remap(c).CopyFrom(c, map);
        }
        var t = source.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.IsDestroyed) CopyComponents(child.GameObject, map);
        }
    }

    /// <summary>Copies made afresh and copies made from recycled parts, for the report and the tests.</summary>
    public int FreshCopies { get; private set; }

    /// <inheritdoc cref="FreshCopies"/>
    public int RevivedCopies { get; private set; }
}

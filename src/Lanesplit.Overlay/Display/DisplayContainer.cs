using System.Buffers;

namespace Lanesplit.Overlay;

/// <summary>A node that holds other nodes; children are drawn in the order they were added, the last on top.</summary>
public class DisplayContainer : DisplayNode
{
    private readonly List<DisplayNode> _children = new();

    /// <summary>The children in drawing order.</summary>
    public IReadOnlyList<DisplayNode> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at a place in the drawing order.</summary>
    public DisplayNode GetChildAt(int index) => _children[index];

    /// <summary>Whether a node is a direct child of this container.</summary>
    public bool Contains(DisplayNode node) => node is not null && node.ContainerField == this;

    /// <summary>
    /// Adds a node on top of the other children. A node that is already a child moves to the top without
    /// notifications; a node of another container leaves it first.
    /// </summary>
    public void AddChild(DisplayNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node is Stage) throw new ArgumentException("The stage cannot be put into a container.", nameof(node));
        for (DisplayContainer? c = this; c is not null; c = c.ContainerField)
            if (c == node) throw new ArgumentException("A container cannot be put into itself or into one of its children.", nameof(node));
        if (node.ContainerField == this)
        {
            _children.Remove(node);
            _children.Add(node);
            return;
        }
        node.ContainerField?.RemoveChild(node);
        _children.Add(node);
        node.ContainerField = this;
        if (StageField is not null)
        {
            node.SetStage(StageField);
            node.NotifyAddedToStage();
        }
    }

    /// <summary>Takes a child out; a node that is not a child is left alone.</summary>
    public void RemoveChild(DisplayNode node)
    {
        if (node is null || node.ContainerField != this) return;
        _children.Remove(node);
        node.ContainerField = null;
        if (node.StageField is not null)
        {
            node.SetStage(null);
            node.NotifyRemovedFromStage();
        }
    }

    /// <summary>Takes every child out, the topmost first.</summary>
    public void RemoveAllChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            // A removal handler may take out other children too.
            if (i < _children.Count) RemoveChild(_children[i]);
        }
    }

    /// <inheritdoc />
    protected override void HandleAddedToStage() => NotifyChildren(added: true);

    /// <inheritdoc />
    protected override void HandleRemovedFromStage() => NotifyChildren(added: false);

    internal override void SetStage(Stage? stage)
    {
        base.SetStage(stage);
        foreach (var child in _children) child.SetStage(stage);
    }

    internal override void Accept(IOverlayVisitor visitor, in NodeTransform world)
    {
        foreach (var child in _children)
        {
            if (!child.Visible || child.Alpha <= 0f) continue;
            var w = world.Then(child.X, child.Y, child.ScaleX, child.ScaleY, child.Alpha);
            child.Accept(visitor, w);
        }
    }

    private void NotifyChildren(bool added)
    {
        int n = _children.Count;
        if (n == 0) return;
        // A handler may add or remove siblings, so the children are taken first; a child that has since left
        // (or whose stage state changed again) is not told.
        var taken = ArrayPool<DisplayNode>.Shared.Rent(n);
        _children.CopyTo(taken);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var child = taken[i];
                if (child.ContainerField != this || child.IsOnStage != added) continue;
                if (added) child.NotifyAddedToStage(); else child.NotifyRemovedFromStage();
            }
        }
        finally
        {
            Array.Clear(taken, 0, n);
            ArrayPool<DisplayNode>.Shared.Return(taken);
        }
    }
}

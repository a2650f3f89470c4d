namespace Lanesplit.Engine;

/// <summary>How a scene is loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The scene replaces every loaded scene and becomes the active one.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The load mode's name in every engine of this kind, not the number type.")]
    Single,
    /// <summary>The scene is added beside the loaded ones; the active scene stays.</summary>
    Additive,
}

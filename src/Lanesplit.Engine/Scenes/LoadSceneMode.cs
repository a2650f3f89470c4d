namespace Lanesplit.Engine;

/// <summary>How a scene is loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The scene replaces every loaded scene and becomes the active one.</summary>
    Single,
    /// <summary>The scene is added beside the loaded ones; the active scene stays.</summary>
    Additive,
}

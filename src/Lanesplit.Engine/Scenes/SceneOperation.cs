namespace Lanesplit.Engine;

/// <summary>A scene load or unload that finishes on a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode, int dueFrame)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
        DueFrame = dueFrame;
    }

    /// <summary>The scene being loaded or unloaded.</summary>
    public string SceneName { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool IsLoad { get; }

    /// <summary>How a load places the scene.</summary>
    public LoadSceneMode Mode { get; }

    /// <summary>True once the operation has taken effect.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 until the operation has taken effect, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised on the main thread when the operation has taken effect.</summary>
    public event Action<SceneOperation>? Completed;

    internal int DueFrame { get; }

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

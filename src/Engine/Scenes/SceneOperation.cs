namespace Engine.Scenes;

/// <summary>
/// Progress of an asynchronous scene load or unload. It is never done in the frame it was asked
/// in: the work happens at the end of a later frame, after which <see cref="IsDone"/> holds and
/// <see cref="completed"/> is raised once.
/// </summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public event Action<SceneOperation>? completed;

    public string SceneName { get; }

    public bool IsLoad { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene loaded (loads only), once done.</summary>
    public Scene? Scene { get; internal set; }

    internal int AskedOnFrame { get; init; }

    internal void Complete()
    {
        IsDone = true;
        completed?.Invoke(this);
    }
}

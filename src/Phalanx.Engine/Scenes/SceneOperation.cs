namespace Phalanx.Engine.Scenes;

/// <summary>A scene load or unload that completes at a later frame.</summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, SceneLoadMode mode, bool isUnload, int requestFrame)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
        RequestFrame = requestFrame;
    }

    public string SceneName { get; }

    public SceneLoadMode Mode { get; }

    public bool IsUnload { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why the operation failed; null when it succeeded or is still pending.</summary>
    public string? Error { get; private set; }

    /// <summary>The scene that was loaded (or unloaded).</summary>
    public Scene? Scene { get; internal set; }

    internal int RequestFrame { get; }

    internal Scene? Target { get; init; }

    /// <summary>Raised once when the operation is done; subscribing afterwards calls the handler at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal void Finish(string? error)
    {
        Error = error;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

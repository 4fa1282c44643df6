namespace AulaVial.Engine;

/// <summary>
/// A pending scene load. Yieldable from a sequence. The load is applied at the end of the frame
/// after the one in which it was asked for, so the caller's scene always finishes its frame.
/// </summary>
public sealed class SceneLoadOperation : IPendingOperation
{
    internal SceneLoadOperation(string sceneName, int requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    internal int RequestedFrame { get; }

    /// <summary>True once the new scene replaced the old one (or a later load superseded this one).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when a later load request took this one's place before it was applied.</summary>
    public bool Superseded { get; internal set; }

    /// <summary>Raised on the main thread when the load has been applied.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

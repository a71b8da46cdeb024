namespace Fletchline.Engine;

/// <summary>
/// An asynchronous scene load. Progress rises to 0.9 once the scene's data is read and stays
/// there while activation is held; once allowed, the scene replaces the current one at the end of
/// a frame and progress becomes 1.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index)
    {
        Index = index;
    }

    public int Index { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, the load waits at 0.9 until set true.</summary>
    public bool AllowActivation { get; set; } = true;

    public string? Error { get; internal set; }

    internal Action? Builder { get; set; }

    internal int ReadyFrame { get; set; } = -1;

    public event Action<SceneLoad>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

namespace Skirmish.Engine;

/// <summary>
/// A scene load in progress. <see cref="progress"/> reaches 0.9 when the load is ready and 1
/// once the scene is active; with <see cref="allowSceneActivation"/> false it holds at 0.9.
/// Routines can yield it to wait for the end.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal readonly string sceneName;
    internal readonly LoadSceneMode mode;
    internal bool prepared;

    internal AsyncOperation(string sceneName, LoadSceneMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    public event Action<AsyncOperation>? completed;

    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

namespace Skirmish.Engine.UI;

/// <summary>A list of listeners without arguments (a button's onClick).</summary>
public class UiEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    /// <summary>Calls the listeners in order; a listener that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
            return;
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"[UiEvent] listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners taking one value (a toggle's or slider's onValueChanged).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0)
            return;
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Error($"[UiEvent] listener failed: {e}"); }
        }
    }
}

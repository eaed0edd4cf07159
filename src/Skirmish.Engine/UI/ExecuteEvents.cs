namespace Skirmish.Engine.UI;

/// <summary>Delivers UI events to the handler components of an object or of its nearest parent.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<IEventSystemHandler>? scratch;

    /// <summary>Calls every enabled handler of type T on this object. True if there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed || !target.activeInHierarchy)
            return false;
        var list = scratch ??= new List<IEventSystemHandler>();
        list.Clear();
        target.GetComponents(list);
        bool any = false;
        // Copy first: a handler may add or remove components.
        var copy = list.Count == 0 ? Array.Empty<IEventSystemHandler>() : list.ToArray();
        foreach (var h in copy)
        {
            if (h is T t && IsLive(h))
            {
                call(t);
                any = true;
            }
        }
        return any;
    }

    /// <summary>The object itself or the nearest parent with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject))
                return t.gameObject;
        return null;
    }

    /// <summary>Bubbles: runs the handlers of the first object up the chain that has one.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target != null)
            Execute(target, call);
        return target;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy)
            return false;
        var list = scratch ??= new List<IEventSystemHandler>();
        list.Clear();
        go.GetComponents(list);
        foreach (var h in list)
            if (h is T && IsLive(h))
                return true;
        return false;
    }

    private static bool IsLive(IEventSystemHandler h) => h is not Behaviour b || (b.isActiveAndEnabled && !b.IsDestroyed);
}

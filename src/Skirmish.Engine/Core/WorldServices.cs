namespace Skirmish.Engine;

/// <summary>
/// What a running game keeps for as long as its world lives: one value per type (the current
/// manager of a kind, a screen's one instance, the holder of a module's events). A new world starts
/// with none, so nothing one run set up is left for the next; values that are
/// <see cref="IDisposable"/> are disposed with their world, the last stored first.
/// </summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> values = new();
    private readonly List<object> order = new();

    /// <summary>The value stored for <typeparamref name="T"/>, or null. A destroyed engine object counts as none.</summary>
    public T? Find<T>() where T : class
    {
        if (!values.TryGetValue(typeof(T), out var v))
            return null;
        return v is EngineObject { IsDestroyed: true } ? null : (T)v;
    }

    /// <summary>Stores <paramref name="value"/> for <typeparamref name="T"/> (null forgets it).</summary>
    public void Set<T>(T? value) where T : class
    {
        if (values.Remove(typeof(T), out var old))
            order.Remove(old);
        if (value is null)
            return;
        values[typeof(T)] = value;
        order.Add(value);
    }

    /// <summary>Forgets the value of <typeparamref name="T"/> if it still is <paramref name="value"/> (a newer one stays).</summary>
    public void Clear<T>(T value) where T : class
    {
        if (values.TryGetValue(typeof(T), out var v) && ReferenceEquals(v, value))
            Set<T>(null);
    }

    /// <summary>The value of <typeparamref name="T"/>, made and stored on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Find<T>() is { } found)
            return found;
        var made = create();
        Set(made);
        return made;
    }

    internal void DisposeAll()
    {
        var all = order.ToArray();
        values.Clear();
        order.Clear();
        for (int i = all.Length - 1; i >= 0; i--)
        {
            if (all[i] is not IDisposable d)
                continue;
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"[World] Exception disposing {all[i].GetType().Name}: {e}");
            }
        }
    }
}

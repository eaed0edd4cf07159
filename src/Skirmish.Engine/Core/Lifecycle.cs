using System.Buffers;

namespace Skirmish.Engine;

/// <summary>
/// Decides which lifecycle calls a behaviour is owed (Awake, OnEnable, OnDisable, OnDestroy)
/// from its flags and its object's place in the hierarchy, and keeps the world's frame lists
/// in step. While a template or scene is being built every decision waits for the build to end,
/// so a whole tree wakes up together with all its fields set.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Behaviour> deferred = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<GameObject> built = new();
    private int buildDepth;

    public Lifecycle(World world) => this.world = world;

    public bool Building => buildDepth > 0;

    public BuildScope Build()
    {
        buildDepth++;
        return new BuildScope(this, built.Count);
    }

    /// <summary>Objects made while building are remembered so a failed build can take them away again.</summary>
    internal void NoteCreated(GameObject go)
    {
        if (buildDepth > 0)
            built.Add(go);
    }

    /// <summary>Destroys what the scope's build made so far (the builder threw).</summary>
    internal void Discard(BuildScope scope)
    {
        for (int i = built.Count - 1; i >= scope.firstCreated; i--)
            if (!built[i].IsDestroyed)
                world.DestroyNow(built[i]);
        built.RemoveRange(scope.firstCreated, built.Count - scope.firstCreated);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0)
            return;
        built.Clear();
        // Refreshing may build more (Awake making objects), which appends here.
        for (int i = 0; i < deferred.Count; i++)
            Refresh(deferred[i]);
        deferred.Clear();
    }

    public void ComponentAdded(Component c)
    {
        world.NotifyAdded(c);
        if (c is Behaviour b)
            Refresh(b);
    }

    /// <summary>Recomputes activeInHierarchy below (and including) <paramref name="go"/> and delivers the calls it implies.</summary>
    public void RefreshTree(GameObject go)
    {
        var parent = go.transform.parent;
        bool parentActive = parent is null || parent.gameObject.activeInHierarchyFlag;
        RefreshTree(go, parentActive);
    }

    private void RefreshTree(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelfFlag && !go.IsDestroyed;
        bool was = go.activeInHierarchyFlag;
        go.activeInHierarchyFlag = now;
        // The callbacks below may add, remove or move components and children: walk copies.
        if (was != now && go.components.Count > 1)
        {
            int n = go.components.Count;
            var comps = ArrayPool<Component>.Shared.Rent(n);
            go.components.CopyTo(comps);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    if (comps[i] is not Behaviour b || b.IsDestroyed || b.gameObject != go)
                        continue;
                    if (!now)
                        b.StopAllCoroutines();
                    Refresh(b);
                    if (go.activeInHierarchyFlag != now)
                        return; // a callback flipped this object again and already refreshed it
                }
            }
            finally
            {
                Array.Clear(comps, 0, n);
                ArrayPool<Component>.Shared.Return(comps);
            }
        }
        var children = go.transform.children;
        int count = children.Count;
        if (count == 0)
            return;
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // A child moved elsewhere meanwhile was refreshed by its move; one moved in, likewise.
                if (copy[i].parent != go.transform)
                    continue;
                RefreshTree(copy[i].gameObject, go.activeInHierarchyFlag);
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    /// <summary>Brings one behaviour's lifecycle state in line with its flags.</summary>
    public void Refresh(Behaviour b)
    {
        if (b.IsDestroyed)
            return;
        if (buildDepth > 0)
        {
            deferred.Add(b);
            return;
        }
        var go = b.gameObject;
        bool active = go.activeInHierarchyFlag && !b.dying;
        if (active && !b.awoken)
        {
            b.awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed)
                return;
            active = go.activeInHierarchyFlag && !b.dying;
        }
        bool shouldLive = active && b.enabledFlag;
        if (shouldLive && !b.live)
        {
            b.live = true;
            world.Enlist(b);
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                startQueue.Add(b);
            }
            world.NotifyEnabled(b);
            Invoke(b, static x => x.OnEnable(), "OnEnable");
        }
        else if (!shouldLive && b.live)
        {
            b.live = false;
            world.Delist(b);
            Invoke(b, static x => x.OnDisable(), "OnDisable");
            world.NotifyDisabled(b);
        }
    }

    /// <summary>Runs Start for everything enabled since the last call (and for what those Starts enable).</summary>
    public void FlushStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.IsDestroyed || !b.live || b.started)
                continue;
            b.started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        startQueue.Clear();
    }

    /// <summary>As <see cref="Invoke(Behaviour, Action{Behaviour}, string)"/> with the call's argument passed in, so a static lambda allocates nothing.</summary>
    internal static void Invoke<T>(Behaviour b, T argument, Action<Behaviour, T> call, string what)
    {
        try
        {
            call(b, argument);
        }
        catch (Exception e)
        {
            World.ReportException(b, what, e);
        }
    }

    internal static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            World.ReportException(b, what, e);
        }
    }

    internal readonly struct BuildScope : IDisposable
    {
        private readonly Lifecycle owner;
        internal readonly int firstCreated;

        public BuildScope(Lifecycle owner, int firstCreated)
        {
            this.owner = owner;
            this.firstCreated = firstCreated;
        }

        public void Dispose() => owner.EndBuild();
    }
}

using System.Diagnostics;
using System.Reflection;
using Skirmish.Engine;
using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>
/// The room service in the engine loop: the client's <see cref="RoomClient.Service"/> runs before
/// Update (so every room event reaches game code on the game thread, between frames' work), observed
/// state is written and queued messages are sent after LateUpdate. Keeps the live views by id and
/// turns instantiations, destructions, calls and streams into engine objects and handler calls.
/// </summary>
internal sealed partial class NetworkSystem : IEngineSystem, IComponentObserver
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public NetObject? pending;
        public readonly HashSet<string> playerTemplates = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Lets players (not only the master client) create objects of <paramref name="template"/>. Once any
    /// template is named, a player's object of another template is refused on every client.
    /// </summary>
    public static void AllowPlayerTemplate(string template) => State.playerTemplates.Add(template);

    private static bool MayCreate(NetObject o)
    {
        if (o.IsRoomObject || State.playerTemplates.Count == 0 || State.playerTemplates.Contains(o.Template))
            return true;
        return RoomService.Client.CurrentRoom?.MasterClient?.ActorNumber == o.Creator;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    // The last world asked for and its system, as one object: worlds side by side (tests) never read a torn pair.
    private static Cached? cached;

    private sealed record Cached(World World, NetworkSystem System);

    private readonly Dictionary<int, NetworkView> views = [];
    private readonly List<IRoomCallbacks> callbacks = [];
    private readonly List<NetObject> deferred = [];
    private bool deferObjects;
    private bool roomJustCreated;
    private AsyncOperation? loading;
    private double lastSend = double.NegativeInfinity;

    /// <summary>The system of the current world, added to it on first use.</summary>
    public static NetworkSystem Current
    {
        get
        {
            var world = World.Current;
            if (cached is { } c && ReferenceEquals(c.World, world))
                return c.System;
            var system = world.GetOrAddSystem(static () => new NetworkSystem());
            cached = new Cached(world, system);
            return system;
        }
    }

    /// <summary>Before game systems, so events arrive before the frame's other work.</summary>
    public int Order => -1000;

    internal static NetObject? ClaimPending()
    {
        var o = State.pending;
        State.pending = null;
        return o;
    }

    public float LevelLoadingProgress => loading is { isDone: false } op ? op.progress : 1f;

    // --- the frame ---

    /// <summary>Stopwatch ticks spent in the two frame hooks, handlers they ran included (load measurements).</summary>
    internal long BridgeTicks { get; private set; }

    public void OnBeforeUpdate()
    {
        long start = Stopwatch.GetTimestamp();
        RoomService.Client.Service();
        BridgeTicks += Stopwatch.GetTimestamp() - start;
    }

    public void OnLateUpdate()
    {
        long start = Stopwatch.GetTimestamp();
        var client = RoomService.Client;
        double now = Time.unscaledTimeAsDouble;
        SendQueuedCalls(client);
        if (client.InRoom)
        {
            SerializeIfDue(client, now);
            LinkStats.PublishIfDue(now);
        }
        int rate = client.SendRate;
        if (rate <= 0 || now - lastSend >= 1.0 / rate - 1e-6)
        {
            lastSend = now;
            client.SendAllOutgoingCommands();
        }
        BridgeTicks += Stopwatch.GetTimestamp() - start;
    }

    public void OnWorldDisposed()
    {
        views.Clear();
        callbacks.Clear();
        deferred.Clear();
        if (cached is { } c && ReferenceEquals(c.System, this))
            cached = null;
    }

    // --- views ---

    public void Register(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var old) && !ReferenceEquals(old, view) && !old.IsDestroyed)
            Log.Warning<NetworkView>($"View id {view.ViewId} was held by {old}; it now belongs to the newer object");
        views[view.ViewId] = view;
    }

    public void Unregister(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var held) && ReferenceEquals(held, view))
            views.Remove(view.ViewId);
    }

    public NetworkView? Find(int viewId) =>
        views.TryGetValue(viewId, out var v) && !v.IsDestroyed && !v.gameObject.IsDestroyed ? v : null;

    public int ViewCount => views.Count;

    // --- component bookkeeping (handler tables, room callbacks) ---

    public void OnComponentAdded(Component component)
    {
        if (component is NetworkView || component.gameObject.GetComponent<NetworkView>() is not { } view)
            return;
        view.ForgetHandlers();
        // Same order on every client: the same templates add the same components in the same order.
        if (component is IObservedComponent)
            view.AddObserved(component);
    }

    public void OnBehaviourEnabled(Behaviour behaviour)
    {
        if (behaviour is IRoomCallbacks r)
            callbacks.Add(r);
    }

    public void OnBehaviourDisabled(Behaviour behaviour)
    {
        if (behaviour is IRoomCallbacks r)
            callbacks.Remove(r);
    }

    public void OnComponentDestroyed(Component component)
    {
        if (component is IRoomCallbacks r)
            callbacks.Remove(r);
        if (component is not NetworkView && component.gameObject.GetComponent<NetworkView>() is { } view)
            view.ForgetHandlers();
    }

    public void Broadcast<TArg>(Action<IRoomCallbacks, TArg> call, TArg arg)
    {
        if (callbacks.Count == 0)
            return;
        foreach (var r in callbacks.ToArray())
        {
            try { call(r, arg); }
            catch (Exception e) { Log.Error<NetworkView>($"A room callback of {r.GetType().Name} failed: {e}"); }
        }
    }

    // --- room ---

    public void OnCreatedRoom() => roomJustCreated = true;

    public void OnJoinedRoom()
    {
        var client = RoomService.Client;
        // A joiner of a room that has a scene loads it next; the objects it is told about now wait for it.
        deferObjects = !roomJustCreated && client.AutomaticallySyncScene && client.CurrentRoom is { Scene.Length: > 0 };
        roomJustCreated = false;
        deferred.Clear();
        Broadcast(static (x, _) => x.OnJoinedRoom(), 0);
    }

    public void OnLeftRoom()
    {
        OnRoomGone();
        Broadcast(static (x, _) => x.OnLeftRoom(), 0);
    }

    /// <summary>The room is gone for this client: its networked copies go with it (scene views stay).</summary>
    public void OnRoomGone()
    {
        deferred.Clear();
        deferObjects = false;
        queuedCalls.Clear();
        foreach (var view in views.Values.ToArray())
            if (view.IsNetworked && !view.IsDestroyed)
                EngineObject.Destroy(view.gameObject);
        senderClocks.Clear();
    }

    internal void OnObjectInstantiated(NetObject o)
    {
        if (deferObjects)
        {
            deferred.Add(o);
            return;
        }
        Build(o);
    }

    private void Build(NetObject o)
    {
        if (Find(o.ViewId) is { IsNetworked: true })
            return;
        if (!MayCreate(o))
        {
            string refused = $"a player may not create '{o.Template}'; view {o.ViewId} is not built here";
            if (RoomService.IsMasterClient)
            {
                Refusals.Refuse(o.Creator, "object template", refused);
                RoomService.Client.Destroy(o.ViewId);
            }
            else
                Log.Warning<NetworkView>($"refused actor {o.Creator}: {refused}");
            return;
        }
        if (!Templates.TryGet(o.Template, out var template))
        {
            Log.Warning<NetworkView>($"No template named '{o.Template}' for view {o.ViewId}; the object is not built here");
            return;
        }
        GameObject go;
        State.pending = o;
        try
        {
            go = EngineObject.Instantiate(template, o.Position, o.Rotation);
        }
        catch (Exception e)
        {
            Log.Error<NetworkView>($"Template '{o.Template}' failed to build view {o.ViewId}: {e}");
            return;
        }
        finally
        {
            State.pending = null;
        }
        // Only templates made to be networked may be built by the room: anyone in it can name a template.
        if (go.GetComponent<NetworkView>() is not { IsNetworked: true } view || view.ViewId != o.ViewId)
        {
            Log.Warning<NetworkView>($"Template '{o.Template}' has no networked object on its root; view {o.ViewId} is not built here");
            EngineObject.DestroyImmediate(go);
            if (o.Creator == RoomService.LocalActorNumber)
                RoomService.Client.Destroy(o.ViewId);
        }
    }

    internal void OnObjectDestroyed(NetObject o)
    {
        deferred.RemoveAll(d => d.ViewId == o.ViewId);
        if (Find(o.ViewId) is { IsNetworked: true } view)
        {
            Unregister(view);
            EngineObject.Destroy(view.gameObject);
        }
    }

    // --- scenes ---

    public void OnSceneLoadRequested(string scene)
    {
        var client = RoomService.Client;
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Warning<NetworkView>($"The room's scene '{scene}' is not known here; staying in the current scene");
            ReleaseDeferred();
            return;
        }
        deferObjects = true;
        client.IsMessageQueueRunning = false;
        var op = SceneManager.LoadSceneAsync(scene);
        loading = op;
        op.completed += done =>
        {
            if (!ReferenceEquals(loading, done))
                return;
            loading = null;
            RoomService.Client.IsMessageQueueRunning = true;
            ReleaseDeferred();
        };
    }

    private void ReleaseDeferred()
    {
        deferObjects = false;
        var live = RoomService.Client.LiveObjects;
        var waiting = deferred.ToArray();
        deferred.Clear();
        foreach (var o in waiting)
            if (live.TryGetValue(o.ViewId, out var current) && ReferenceEquals(current, o))
                Build(o);
    }

    // --- remote calls ---

    internal void OnRpc(RpcCall call)
    {
        if (Find(call.ViewId) is not { } view)
            return;
        var list = view.HandlersFor(call.Method);
        if (list is null)
        {
            Log.Warning<NetworkView>($"Dropped call '{call.Method}' on {view} from actor {call.Sender}: no handler of that name");
            return;
        }
        var info = new RemoteCallInfo(call.Sender, call.ViewId, call.Method);
        string? problem = null;
        bool fitted = false;
        foreach (var (target, handler) in list)
        {
            if (target.IsDestroyed)
                continue;
            if (handler.Check(call.Args) is { } why)
            {
                problem ??= why;
                continue;
            }
            fitted = true;
            if (target is IRemoteCallFilter filter && !filter.AcceptRemoteCall(info))
                continue;
            try
            {
                handler.Invoke(target, call.Args, info);
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
                Log.Error<NetworkView>($"Call '{call.Method}' on {view} failed in {target.GetType().Name}: {inner}");
            }
        }
        if (!fitted && problem is not null)
            Log.Warning<NetworkView>($"Dropped call '{call.Method}' on {view} from actor {call.Sender}: {problem}");
    }
}

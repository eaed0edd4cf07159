using Skirmish.Engine;
using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>
/// The networked object: gives a game object a view id the whole room shares, an owner, remote calls
/// by method name to the handlers of the object's components, and the observed components whose
/// state its controlling client streams. Copies made by <see cref="RoomService.Instantiate"/> are
/// bound before they wake; a scene object gets a fixed id (below 1000) by setting <see cref="ViewId"/>.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private readonly List<Component> observed = [];
    private Dictionary<string, List<(Component Target, RemoteCallHandler Handler)>>? handlers;
    private int viewId;

    public NetworkView()
    {
        // A template building a networked copy makes this view first; it takes the copy's identity.
        if (NetworkSystem.ClaimPending() is { } o)
            Bind(o);
    }

    /// <summary>
    /// The room-wide id (0: none yet). Setting it is for scene objects with a fixed id, such as
    /// the managers' 998 and 999, which every client has without network instantiation.
    /// </summary>
    public int ViewId
    {
        get => viewId;
        set
        {
            if (value == viewId)
                return;
            if (viewId != 0)
                NetworkSystem.Current.Unregister(this);
            viewId = value;
            if (value != 0 && !IsDestroyed)
                NetworkSystem.Current.Register(this);
        }
    }

    /// <summary>Actor number of the owning player; 0 for room objects and scene views.</summary>
    public int OwnerActorNumber { get; private set; }

    /// <summary>Actor number of the client that created the copy (0 for scene views).</summary>
    public int CreatorActorNumber { get; private set; }

    public RoomPlayer? Owner => OwnerActorNumber == 0 ? null : RoomService.GetPlayer(OwnerActorNumber);

    /// <summary>The owning player's name; empty for a room object or an owner who has left.</summary>
    public string OwnerName => Owner?.NickName ?? "";

    /// <summary>The template this copy was built from ("" for scene views).</summary>
    public string TemplateName { get; private set; } = "";

    /// <summary>The values given at instantiation, the same on every client.</summary>
    public object?[] InstantiationData { get; private set; } = [];

    /// <summary>Made by networked instantiation (as opposed to a scene view with a fixed id).</summary>
    public bool IsNetworked { get; private set; }

    /// <summary>Owned by the room (it stays when its creator leaves; the master client drives it).</summary>
    public bool IsRoomObject => IsNetworked && OwnerActorNumber == 0;

    /// <summary>A scene object with a fixed id; the master client drives it.</summary>
    public bool IsSceneView => !IsNetworked && viewId != 0;

    /// <summary>The local player owns this object.</summary>
    public bool IsOwnedByLocalPlayer => OwnerActorNumber != 0 && OwnerActorNumber == RoomService.LocalActorNumber;

    /// <summary>This client drives the object: its owner, or the master client for room objects and scene views.</summary>
    public bool IsMine => OwnerActorNumber == 0 ? RoomService.IsMasterClient : OwnerActorNumber == RoomService.LocalActorNumber;

    /// <summary>Whether <paramref name="actorNumber"/> drives this object (owner, or master for room objects and scene views).</summary>
    public bool IsControlledBy(int actorNumber) =>
        actorNumber != 0 && (OwnerActorNumber == 0 ? actorNumber == RoomService.MasterClientActorNumber : actorNumber == OwnerActorNumber);

    /// <summary>Components streamed in this order; each implements <see cref="IObservedComponent"/>.</summary>
    public IReadOnlyList<Component> ObservedComponents => observed;

    public void AddObserved(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is not IObservedComponent)
            throw new ArgumentException($"{component.GetType().Name} does not implement {nameof(IObservedComponent)}", nameof(component));
        if (!observed.Contains(component))
            observed.Add(component);
    }

    public void RemoveObserved(Component component) => observed.Remove(component);

    /// <summary>Calls the handler named <paramref name="method"/> on this object's copies (to all: here at once too).</summary>
    public bool Rpc(string method, RpcTargets target, params object?[] args) => RoomService.SendRpc(this, method, target, args);

    /// <summary>Calls the handler on the copy of one player.</summary>
    public bool RpcToPlayer(string method, int actorNumber, params object?[] args) => RoomService.SendRpcToPlayer(this, method, actorNumber, args);

    public bool RpcToPlayer(string method, RoomPlayer player, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(player);
        return RpcToPlayer(method, player.ActorNumber, args);
    }

    /// <summary>The live view with this id in the current world, or null.</summary>
    public static NetworkView? Find(int viewId) => NetworkSystem.Current.Find(viewId);

    /// <summary>Every observed component already on the object is streamed, in component order.</summary>
    public override void Awake()
    {
        foreach (var c in gameObject.GetComponents<Component>())
            if (c is IObservedComponent)
                AddObserved(c);
    }

    public override void OnDestroy()
    {
        if (viewId != 0)
            NetworkSystem.Current.Unregister(this);
    }

    internal void Bind(NetObject o)
    {
        IsNetworked = true;
        OwnerActorNumber = o.Owner;
        CreatorActorNumber = o.Creator;
        TemplateName = o.Template;
        InstantiationData = o.Data;
        ViewId = o.ViewId;
    }

    /// <summary>The room changed hands or this copy was rebuilt; handlers are found again on the next call.</summary>
    internal void ForgetHandlers() => handlers = null;

    internal List<(Component Target, RemoteCallHandler Handler)>? HandlersFor(string method)
    {
        if (handlers is null)
        {
            handlers = new(StringComparer.Ordinal);
            foreach (var c in gameObject.GetComponents<Component>())
            {
                foreach (var (name, h) in RemoteCallTable.For(c.GetType()))
                {
                    if (!handlers.TryGetValue(name, out var list))
                        handlers[name] = list = [];
                    list.Add((c, h));
                }
            }
        }
        return handlers.GetValueOrDefault(method);
    }

    /// <summary>The channel the handlers of <paramref name="method"/> here ask for (the room's own when none is found).</summary>
    internal CallChannel ChannelFor(string method) => HandlersFor(method) is [var first, ..] ? first.Handler.Channel : CallChannel.Room;

    public override string ToString() => $"{(IsDestroyed ? "?" : name)} (view {viewId})";
}

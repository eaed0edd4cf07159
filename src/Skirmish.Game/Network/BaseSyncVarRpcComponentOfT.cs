using System.Reflection;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// A synchronised value of type <typeparamref name="T"/>. A write by the authorised client stores a
/// changed value and marks it pending; the per-frame step pushes the latest value to the others at
/// most once per <see cref="BaseSyncVarRpcComponent.syncInterval"/>. A receipt only stores the value.
/// </summary>
public abstract class BaseSyncVarRpcComponent<T> : BaseSyncVarRpcComponent
{
    /// <summary>Listeners of a local write that changed the value.</summary>
    public sealed class ValueChangeEvent : UiEvent<T>;

    public readonly ValueChangeEvent onValueChange = new();

    /// <summary>Name of the remote call that carries the value, resolved on creation.</summary>
    protected string rpcFunctionName = "";

    /// <summary>A push to the other clients is pending.</summary>
    protected bool syncing = true;

    protected T _value = default!;

    protected float syncCountdown;

    public T Value
    {
        get => _value;
        set
        {
            if (!IsAuthorised)
            {
                Log.Warning(this + (syncMode == SyncMode.ByOwner
                    ? " can be synced by owner client only"
                    : " can be synced by master client only"));
                return;
            }
            if (!HasChanges(value))
                return;
            _value = value;
            syncing = true;
            onValueChange.Invoke(value);
        }
    }

    internal bool IsSyncPending => syncing;

    internal override object? BoxedValue => _value;

    internal override bool RestoreBoxed(object? value)
    {
        if (value is not T typed)
            return false;
        Value = typed;
        return true;
    }

    internal string RpcFunctionName => rpcFunctionName;

    public override void Awake()
    {
        rpcFunctionName = ResolveHandler(GetType());
    }

    public override void Start()
    {
        SyncToOther();
    }

    public override void Update()
    {
        syncCountdown -= Time.unscaledDeltaTime;
        if (syncCountdown <= 0 && syncing)
        {
            syncing = false;
            SyncToOther();
            syncCountdown = syncInterval;
        }
    }

    public virtual bool HasChanges(T value) => !EqualityComparer<T>.Default.Equals(_value, value);

    public override void SyncToOther()
    {
        if (IsAuthorised && networkView is { } view)
            view.Rpc(rpcFunctionName, RpcTargets.Others, _value);
    }

    public override void SyncToAll()
    {
        if (IsAuthorised && networkView is { } view)
            view.Rpc(rpcFunctionName, RpcTargets.All, _value);
    }

    public override void SyncToTarget(RoomPlayer target)
    {
        if (target is not null && IsAuthorised && networkView is { } view)
            view.RpcToPlayer(rpcFunctionName, target.ActorNumber, _value);
    }

    public override void OnPlayerEnteredRoom(RoomPlayer newPlayer) => SyncToTarget(newPlayer);

    /// <summary>A returning player missed whatever changed while its link was down.</summary>
    public override void OnPlayerReturned(RoomPlayer player) => SyncToTarget(player);

    /// <summary>What this client wrote while its link was down never left it.</summary>
    public override void OnReconnected() => SyncToOther();

    private protected override bool IsHandler(string method) => string.Equals(method, rpcFunctionName, StringComparison.Ordinal);

    /// <summary>
    /// The marked method with one parameter of type T, searched from the concrete type down to (not
    /// including) the base component; once per type name for the life of the process.
    /// </summary>
    private static string ResolveHandler(Type concrete)
    {
        lock (cachedFunctions)
        {
            if (cachedFunctions.TryGetValue(concrete.Name, out string? name))
                return name;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (Type? t = concrete; t is not null && t != typeof(BaseSyncVarRpcComponent); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.GetCustomAttribute<RemoteCallAttribute>(inherit: true) is null)
                        continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 1 && ps[0].ParameterType == typeof(T))
                    {
                        cachedFunctions[concrete.Name] = m.Name;
                        return m.Name;
                    }
                }
            }
            throw new InvalidOperationException($"{concrete.Name} has no remote-call handler taking one {typeof(T).Name}");
        }
    }
}

using System.Reflection;
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// The base of every character in a match, player or bot: name and team kept with the room
/// service, the four match counters in synchronised variables (written by the master client), the
/// zero-when-dead display, the local player record and the ranking order.
/// </summary>
public abstract class BaseNetworkGameCharacter : NetworkBehaviour, IComparable<BaseNetworkGameCharacter>
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public BaseNetworkGameCharacter? local;
        public int LocalViewId;
        public int LocalRank;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>The team player property: 0 no team, 1 team A, 2 team B.</summary>
    public const string CUSTOM_PLAYER_TEAM = "T";


    /// <summary>Concrete type name → its synchronised-variable fields; found once per type.</summary>
    protected static readonly Dictionary<string, FieldInfo[]> cachedFunctions = new(StringComparer.Ordinal);

    /// <summary>The local player's character; a destroyed one counts as none.</summary>
    public static BaseNetworkGameCharacter? Local => State.local is { IsDestroyed: false } c && !c.gameObject.IsDestroyed ? c : null;

    /// <summary>View id of the local player's character, kept after it is gone.</summary>
    public static int LocalViewId { get => State.LocalViewId; set => State.LocalViewId = value; }

    /// <summary>1-based place of the local player in the last score table; 0 until there is one.</summary>
    public static int LocalRank { get => State.LocalRank; set => State.LocalRank = value; }

    public List<GameObject> noTeamObjects = [];
    public List<GameObject> teamAObjects = [];
    public List<GameObject> teamBObjects = [];

    public SyncScoreRpcComponent syncScore = null!;
    public SyncKillCountRpcComponent syncKillCount = null!;
    public SyncAssistCountRpcComponent syncAssistCount = null!;
    public SyncDieCountRpcComponent syncDieCount = null!;

    public INetworkGameManager? NetworkManager { get; private set; }

    public abstract bool IsDead { get; }

    public abstract bool IsBot { get; }

    /// <summary>The owning player's nickname ("" without one); only the owning client may set it.</summary>
    public virtual string PlayerName
    {
        get => networkView?.Owner?.NickName ?? "";
        set
        {
            if (IsOwnedByLocalPlayer)
                RoomService.LocalNickName = value;
        }
    }

    /// <summary>A bot's team from the bot team store; a player's from its team property, which only the master client sets.</summary>
    public virtual byte PlayerTeam
    {
        get
        {
            if (IsBot)
                return BotTeamStore.Current?.GetBotTeam(ViewId) ?? 0;
            return RoomService.GetPlayerProperty<byte>(networkView?.Owner, CUSTOM_PLAYER_TEAM, 0);
        }
        set
        {
            if (IsBot)
            {
                BotTeamStore.Current?.SetBotTeam(ViewId, value);
                return;
            }
            if (RoomService.IsMasterClient && networkView?.Owner is { } owner)
                RoomService.SetPlayerProperty(owner, CUSTOM_PLAYER_TEAM, value);
        }
    }

    public int Score => ShowsZero(static r => r.ShowZeroScoreWhenDead) ? 0 : syncScore.Value;
    public int KillCount => ShowsZero(static r => r.ShowZeroKillCountWhenDead) ? 0 : syncKillCount.Value;
    public int AssistCount => ShowsZero(static r => r.ShowZeroAssistCountWhenDead) ? 0 : syncAssistCount.Value;
    public int DieCount => ShowsZero(static r => r.ShowZeroDieCountWhenDead) ? 0 : syncDieCount.Value;

    private bool ShowsZero(Func<INetworkGameRuleDisplay, bool> flag) =>
        IsDead && NetworkManager?.GameRuleDisplay is { } rule && flag(rule);

    public void ResetScore() => syncScore.Value = 0;
    public void ResetKillCount() => syncKillCount.Value = 0;
    public void ResetAssistCount() => syncAssistCount.Value = 0;
    public void ResetDieCount() => syncDieCount.Value = 0;

    public void RegisterNetworkGameManager(INetworkGameManager? networkManager) => NetworkManager = networkManager;

    /// <summary>Higher displayed score first; at equal scores the lower view id first.</summary>
    public virtual int CompareTo(BaseNetworkGameCharacter? other)
    {
        if (other is null)
            return -1;
        int s = Math.Sign(Score.CompareTo(other.Score));
        int v = Math.Sign(ViewId.CompareTo(other.ViewId));
        return v - 10 * s;
    }

    public virtual bool CanRespawn(params object[] extraParams) =>
        NetworkManager is not { } m || m.CanCharacterRespawn(this, extraParams);

    public virtual bool Respawn(params object[] extraParams) =>
        NetworkManager is not { } m || m.RespawnCharacter(this, extraParams);

    /// <summary>Fills every synchronised-variable field with the component of its type on this object, adding missing ones.</summary>
    public void InitSyncVarComponents()
    {
        foreach (var field in SyncVarFields(GetType()))
        {
            var component = gameObject.GetComponents<Component>().FirstOrDefault(c => c.GetType() == field.FieldType)
                ?? gameObject.AddComponent(field.FieldType);
            field.SetValue(this, component);
        }
    }

    /// <summary>The synchronised values in field order (the same order in every process of one build).</summary>
    internal object?[] SyncVarValues()
    {
        var fields = SyncVarFields(GetType());
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            values[i] = (fields[i].GetValue(this) as BaseSyncVarRpcComponent)?.BoxedValue;
        return values;
    }

    /// <summary>
    /// Master taking the match back: writes the values <see cref="SyncVarValues"/> gave, which then reach the
    /// other clients as any master write does; false (and nothing written) when they do not fit this character.
    /// </summary>
    internal bool RestoreSyncVarValues(object?[] values)
    {
        var fields = SyncVarFields(GetType());
        if (values.Length != fields.Length)
            return false;
        for (int i = 0; i < fields.Length; i++)
            (fields[i].GetValue(this) as BaseSyncVarRpcComponent)?.RestoreBoxed(values[i]);
        OnTakenBack();
        return true;
    }

    /// <summary>Master: the room keeps this character's values, so a master that came back meets it mid-match (it does not spawn it again).</summary>
    protected bool IsKeptByRoom => HostedMatchKeeper.Keeps(ViewId);

    /// <summary>A master taking the match back restored this character, already in the match: it is not set up again.</summary>
    protected virtual void OnTakenBack() { }

    private static FieldInfo[] SyncVarFields(Type concrete)
    {
        lock (cachedFunctions)
        {
            if (cachedFunctions.TryGetValue(concrete.Name, out var fields))
                return fields;
            var found = new List<FieldInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (Type? t = concrete; t is not null; t = t.BaseType)
            {
                foreach (var f in t.GetFields(flags))
                    if (typeof(BaseSyncVarRpcComponent).IsAssignableFrom(f.FieldType) && !f.FieldType.IsAbstract)
                        found.Add(f);
                if (t == typeof(BaseNetworkGameCharacter))
                    break;
            }
            fields = [.. found];
            cachedFunctions[concrete.Name] = fields;
            return fields;
        }
    }

    /// <summary>On the master client the counters start at 0. Derived classes call this first.</summary>
    public virtual void Init()
    {
        if (!RoomService.IsMasterClient)
            return;
        ResetScore();
        ResetKillCount();
        ResetAssistCount();
        ResetDieCount();
    }

    public override void Awake()
    {
        InitSyncVarComponents();
        Init();
    }

    protected virtual void OnStartServer() { }

    protected virtual void OnStartClient() { }

    protected virtual void OnStartLocalPlayer() { }

    public override void Start()
    {
        if (RoomService.IsMasterClient)
            OnStartServer();
        if (IsMine)
        {
            OnStartLocalPlayer();
            SetLocalPlayer();
        }
        OnStartClient();
        NetworkManager = FindObjectOfType<INetworkGameManager>();
    }

    /// <summary>The first character started on its owning client becomes the local player.</summary>
    protected virtual void SetLocalPlayer()
    {
        if (Local is not null)
            return;
        State.local = this;
        LocalViewId = ViewId;
        LocalRank = 0;
    }

    public override void Update()
    {
        NetworkManager?.OnUpdateCharacter(this);
        byte team = PlayerTeam;
        ShowOnly(noTeamObjects, team == 0);
        ShowOnly(teamAObjects, team == 1);
        ShowOnly(teamBObjects, team == 2);
    }

    private static void ShowOnly(List<GameObject> objects, bool show)
    {
        foreach (var go in objects)
            if (go is { IsDestroyed: false } && go.activeSelf != show)
                go.SetActive(show);
    }
}

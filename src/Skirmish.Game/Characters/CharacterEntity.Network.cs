using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

// The character on its networked object: the synchronised variables, the engine's calls, and the
// remote-call plumbing with its sender checks.
public partial class CharacterEntity : BaseNetworkGameCharacter, ICharacterSyncHandlers
{
    public SyncHpRpcComponent syncHp = null!;
    public SyncArmorRpcComponent syncArmor = null!;
    public SyncExpRpcComponent syncExp = null!;
    public SyncLevelRpcComponent syncLevel = null!;
    public SyncStatPointRpcComponent syncStatPoint = null!;
    public SyncWatchAdsCountRpcComponent syncWatchAdsCount = null!;
    public SyncSelectCharacterRpcComponent syncSelectCharacter = null!;
    public SyncSelectHeadRpcComponent syncSelectHead = null!;
    public SyncSelectWeaponsRpcComponent syncSelectWeapons = null!;
    public SyncSelectCustomEquipmentsRpcComponent syncSelectCustomEquipments = null!;
    public SyncSelectWeaponIndexRpcComponent syncSelectWeaponIndex = null!;
    public SyncIsInvincibleRpcComponent syncIsInvincible = null!;
    public SyncAttributeAmountsRpcComponent syncAttributeAmounts = null!;
    public SyncExtraRpcComponent syncExtra = null!;

    /// <summary>This client drives the character: its owner (the master client for bots).</summary>
    protected bool IsOwnerClient => IsMine;

    /// <summary>The match has ended; the character then stands still.</summary>
    protected static bool IsMatchEnded => MatchState.IsMatchEnded;

    /// <summary>The master client, for code outside the character (damage entities).</summary>
    internal static bool LocalIsMasterClient => RoomService.IsMasterClient;

    public override bool IsDead => Hp <= 0;

    public override void Awake()
    {
        base.Awake();
        OnCreateCharacter();
    }

    public override void Init()
    {
        base.Init();
        InitCharacter();
    }

    protected override void OnStartLocalPlayer() => StartLocalCharacter();

    public override void Update()
    {
        base.Update();
        UpdateCharacter();
        TraceFrame();
    }

    public override void FixedUpdate() => FixedUpdateCharacter();

    // A master that took the match back met this character mid-match: its loadout came with it, and it has spawned.
    protected override void OnTakenBack()
    {
        serverInitDone = true;
        IsReady = true;
        // its creation here marked it dead (every character starts at 0 hit points): only a dead one stays so
        IsDeadMarked = Hp <= 0;
    }

    // A player could not respawn while its link was down, nor was it counted as staying down while it was the master:
    // its minute to get up again starts now.
    public override void OnReconnected()
    {
        base.OnReconnected();
        RestartStayingDownClock();
    }

    public override void OnMasterClientSwitched(RoomPlayer newMasterClient)
    {
        base.OnMasterClientSwitched(newMasterClient);
        RestartStayingDownClock();
    }

    private void RestartStayingDownClock()
    {
        if (IsOwnerClient && Hp <= 0)
            DeathTime = Time.unscaledTime;
    }

        public static CharacterEntity? FindByViewId(int viewId)
    {
        var view = viewId != 0 ? NetworkView.Find(viewId) : null;
        return view != null && !view.IsDestroyed ? view.GetComponent<CharacterEntity>() : null;
    }

    private void SendRpc(string method, RpcTargets target, params object?[] args) => networkView?.Rpc(method, target, args);

    private bool IsOwnedByPlayer => networkView is { OwnerActorNumber: not 0 };

    /// <summary>A call to the player who owns this character; a room-owned character (a bot) is driven by the master client.</summary>
    private void SendRpcToOwner(string method, params object?[] args)
    {
        var view = networkView;
        if (view == null)
            return;
        if (view.OwnerActorNumber != 0)
            view.RpcToPlayer(method, view.OwnerActorNumber, args);
        else
            view.Rpc(method, RpcTargets.MasterClient, args);
    }

    /// <summary>Calls for the master client are taken only from this character's owner (or the master
    /// itself); a direct call (no sender) is local. The master client drives what the room owns (bots).</summary>
    private bool FromOwner(in RemoteCallInfo info)
    {
        if (info.SenderActorNumber == 0 || info.IsFromLocalClient)
            return true;
        var view = networkView;
        bool ok = view != null && (view.OwnerActorNumber != 0
            ? info.SenderActorNumber == view.OwnerActorNumber
            : info.IsFromMasterClient);
        if (ok)
            return true;
        // On the master it is a claim refused like the others; elsewhere only a note.
        if (IsMasterClient)
            Refusals.Refuse(info.SenderActorNumber, "ownership", $"{info.Method} on {name}, which it does not own; ignored");
        else
            Log.Warning($"[CharacterEntity] {info.Method} on {name} from actor {info.SenderActorNumber}, who does not own it; ignored");
        return false;
    }

    private static bool FromMaster(in RemoteCallInfo info)
    {
        if (info.SenderActorNumber == 0 || info.IsFromMasterClient)
            return true;
        Log.Warning($"[CharacterEntity] {info.Method} from actor {info.SenderActorNumber}, who is not the master client; ignored");
        return false;
    }

    private void RaiseDieCount() => syncDieCount.Value = syncDieCount.Value + 1;
    private void ResetDieCountAfterInit() => ResetDieCount();
    private void AddScore(int amount) => syncScore.Value = syncScore.Value + amount;
    private void AddKill() => syncKillCount.Value = syncKillCount.Value + 1;
    private static void LeaveRoom() => RoomService.LeaveRoom();

    private ICharacterMatchHooks? MatchHooks => NetworkManager as ICharacterMatchHooks ?? FindObjectOfType<ICharacterMatchHooks>();

    private void RegisterWithMatch() => MatchHooks?.RegisterCharacter(this);

    private bool ApplyLoadoutThroughRule(int selectHead, int selectCharacter, int[] selectWeapons, int[] selectCustomEquipments, string extra) =>
        MatchHooks?.NewPlayer(this, selectHead, selectCharacter, selectWeapons, selectCustomEquipments, extra) ?? false;

    private void ObserveAction(CharacterAction action) => networkView?.AddObserved(action);

    private static ICharacterPickup? FindPickup(int viewId)
    {
        var view = NetworkView.Find(viewId);
        return view != null && !view.IsDestroyed ? view.GetComponent<ICharacterPickup>() : null;
    }

    private void PlaySound(string clip) => CombatSounds.Play(clip, CacheTransform.position);
}

using System.Collections;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules;

/// <summary>
/// What every character (player or bot) carries on a battle royale map: it rides hidden on the
/// spawner, drops (asked, by its own timer for bots, or forced), takes zone damage, learns its
/// rank, and a dead bot is removed after a while.
/// </summary>
public class BRCharacterEntityExtra : NetworkBehaviour, IBotMoveGoal, IMovementCheckExemption
{
    /// <summary>Seconds between the rank arriving and the rank panel.</summary>
    public const int RankResultDelayMilliseconds = 3000;
    /// <summary>Seconds a dead bot stays before it is removed.</summary>
    public const float BotDeadRemoveDelay = 5f;
    /// <summary>How far inside the zone's border a bot heading for safety aims.</summary>
    public const float SafeMargin = 4f;

    protected bool _isSpawned;
    public bool isGroundOnce;

    /// <summary>Riding the spawner or falling from it, the character goes as the ship and the drop take it.</summary>
    public bool ExemptsMovementCheck => !isSpawned || !isGroundOnce;
    public Transform CacheTransform { get; private set; } = null!;
    public CharacterEntity? CacheCharacterEntity { get; private set; }
    public CharacterMovement? CacheCharacterMovement { get; private set; }
    /// <summary>Master: seconds after the spawner reached the drop area that this bot jumps (picked then).</summary>
    public float botRandomSpawn;
    public bool botSpawnCalled;
    public bool botDeadRemoveCalled;
    public float lastCircleCheckTime;

    /// <summary>Master: the zone dealt the killing blow.</summary>
    public bool DiedToZone { get; private set; }
    /// <summary>Master: the stage the zone was in when it killed this character.</summary>
    public BRState DiedToZoneIn { get; private set; }

    /// <summary>Master: this character's rank has been worked out and sent.</summary>
    public bool RankGiven { get; internal set; }

    private bool deathReported;
    private bool rankReceived;

    /// <summary>On the owner: the final rank once it is due on screen (a moment after it arrives); 0 before.</summary>
    public int ShownRank { get; private set; }
    private Coroutine? showRankRoutine;

    /// <summary>Raised on the owning client when its player's rank arrives (the HUD shows it later).</summary>
    public static event Action<int>? RankResultArrived { add => Listeners.RankResultArrived += value; remove => Listeners.RankResultArrived -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<int>? RankResultArrived;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    /// <summary>Whether the character has entered the map; the master tells the others when it changes.</summary>
    public bool isSpawned
    {
        get => _isSpawned;
        set
        {
            if (!RoomService.IsMasterClient || _isSpawned == value)
                return;
            _isSpawned = value;
            if (RoomService.InRoom && !RoomService.OfflineMode)
                networkView?.Rpc(nameof(RpcUpdateIsSpawned), RpcTargets.Others, value);
        }
    }

    /// <summary>This client's own player's character (not a bot).</summary>
    public new bool IsMine => CacheCharacterEntity != null && CacheCharacterEntity.IsMine && !CacheCharacterEntity.IsBot;

    private static BRGameplayManager? Manager => BRGameplayManager.Singleton;

    public override void Awake()
    {
        CacheTransform = transform;
        CacheCharacterEntity = GetComponent<CharacterEntity>();
        CacheCharacterMovement = GetComponent<CharacterMovement>();
        SetActiveParts(false);
        LeaveIfLate();
        if (CacheCharacterEntity is BotEntity bot)
        {
            bot.moveGoal = this;
            // The closing zone brings the fighters together; seeking across the map would drag bots out of it.
            bot.seekEnemyDistance = 0f;
        }
    }

    // The networked identity may be bound only after creation; by the first start it is.
    public override void Start() => LeaveIfLate();

    /// <summary>A player cannot join a match that is past its wait.</summary>
    private void LeaveIfLate()
    {
        if (leftLate || !IsMine || Manager is not { } manager || manager.currentState == BRState.WaitingForPlayers)
            return;
        leftLate = true;
        Log.Info<BRCharacterEntityExtra>("The match is past its wait; leaving the room");
        RoomService.LeaveRoom();
    }

    private bool leftLate;

    public override void OnPlayerEnteredRoom(RoomPlayer newPlayer)
    {
        if (RoomService.IsMasterClient)
            networkView?.RpcToPlayer(nameof(RpcUpdateIsSpawned), newPlayer, isSpawned);
    }

    /// <summary>A player back from a dropped link may have missed the drop.</summary>
    public override void OnPlayerReturned(RoomPlayer player) => OnPlayerEnteredRoom(player);

    public override void Update()
    {
        if (Manager is not { } manager || CacheCharacterEntity is not { } character)
            return;
        bool master = RoomService.IsMasterClient;
        var state = manager.currentState;
        if (master && state != BRState.WaitingForPlayers)
            ZoneStep(manager, character);
        if (master && isSpawned && character.IsDead && !deathReported)
        {
            deathReported = true;
            manager.ReportDeath(this);
        }
        if (state == BRState.WaitingForPlayers || isSpawned)
        {
            if (master && character.IsBot && character.IsDead && !botDeadRemoveCalled)
            {
                botDeadRemoveCalled = true;
                StartCoroutine(BotDeadRemoveRoutine());
            }
            SetActiveParts(true);
        }
        if (manager.spawnType == BRSpawnType.Random)
            RandomSpawnStep(manager, character, state);
        else if (state != BRState.WaitingForPlayers && !isSpawned)
            RideStep(manager, character);
        if (isSpawned && !isGroundOnce && CacheCharacterMovement is { IsGrounded: true })
        {
            isGroundOnce = true;
            // A landed bot loots before it goes looking for a fight, some longer than others, so
            // the match does not thin out at the drop.
            if (character is BotEntity bot)
                bot.SeekNoEnemyFor(manager.botLootSeconds * Engine.Random.Range(1f, 2f));
        }
    }

    /// <summary>Master, at most once a second: damage outside the zone, and where a bot should head.</summary>
    private void ZoneStep(BRGameplayManager manager, CharacterEntity character)
    {
        float now = Time.unscaledTime;
        if (now - lastCircleCheckTime < 1f)
            return;
        lastCircleCheckTime = now;
        var center = manager.currentCenterPosition;
        float radius = manager.currentRadius;
        bool outside = BRZone.HorizontalDistance(CacheTransform.position, center) > radius;
        // After the end the last circle keeps closing; the winner would fall after winning.
        if (isSpawned && !character.IsDead && !MatchState.IsMatchEnded)
        {
            int damage = BRZone.ZoneDamage(CacheTransform.position, center, radius, manager.CurrentCircleHpRateDps, character.TotalHp);
            if (damage > 0)
            {
                character.Hp -= damage;
                if (character.IsDead)
                {
                    DiedToZone = true;
                    DiedToZoneIn = manager.currentState;
                }
            }
        }
        if (character is BotEntity bot)
        {
            bot.fixRandomMoveAroundPoint = center with { Y = 0f };
            bot.fixRandomMoveAroundDistance = radius;
            bot.isFixRandomMoveAroundPoint = outside && radius > 0f;
        }
    }

    private void RideStep(BRGameplayManager manager, CharacterEntity character)
    {
        if (RoomService.IsMasterClient && character.IsBot && !botSpawnCalled && manager.CanSpawnCharacter(character))
        {
            botSpawnCalled = true;
            botRandomSpawn = manager.PickBotDropDelay();
            StartCoroutine(BotSpawnRoutine());
        }
        SetActiveParts(false);
        if (RoomService.IsMasterClient || character.IsMine)
            CacheTransform.SetPositionAndRotation(manager.GetSpawnerPosition(), manager.GetSpawnerRotation());
    }

    private void RandomSpawnStep(BRGameplayManager manager, CharacterEntity character, BRState state)
    {
        if (!RoomService.IsMasterClient || state == BRState.WaitingForPlayers || isSpawned)
            return;
        var position = manager.GetCharacterSpawnPosition(character);
        CacheTransform.position = position;
        if (character.networkView is { } view)
        {
            if (view.OwnerActorNumber != 0)
                view.RpcToPlayer("RpcTargetSpawn", view.OwnerActorNumber, position.X, position.Y, position.Z);
        }
        isSpawned = true;
    }

    /// <summary>The motor and the per-frame step run, and the body shows, only while the character is in the map.</summary>
    private void SetActiveParts(bool active)
    {
        if (CacheCharacterMovement != null && CacheCharacterMovement.enabled != active)
            CacheCharacterMovement.enabled = active;
        if (CacheCharacterEntity != null)
        {
            if (CacheCharacterEntity.enabled != active)
                CacheCharacterEntity.enabled = active;
            if (CacheCharacterEntity.IsHidding == active)
                CacheCharacterEntity.IsHidding = !active;
        }
    }

    private IEnumerator BotSpawnRoutine()
    {
        yield return new WaitForSeconds(botRandomSpawn);
        ServerCharacterSpawn();
    }

    private IEnumerator BotDeadRemoveRoutine()
    {
        yield return new WaitForSeconds(BotDeadRemoveDelay);
        if (!gameObject.IsDestroyed)
            RoomService.Destroy(gameObject);
    }

    /// <summary>A master that came back: this fighter had dropped, and had been placed, under the last one (nobody is told again).</summary>
    internal void TakeBack(bool spawned, bool placed)
    {
        if (spawned)
            _isSpawned = true;
        if (placed)
            RankGiven = deathReported = true;
    }

    // ---- dropping ----

    /// <summary>The owner asks to drop.</summary>
    public void CmdCharacterSpawn()
    {
        if (RoomService.IsMasterClient)
            RpcServerCharacterSpawn();
        else
            networkView?.Rpc(nameof(RpcServerCharacterSpawn), RpcTargets.MasterClient);
    }

    [RemoteCall]
    protected void RpcServerCharacterSpawn(RemoteCallInfo info = default)
    {
        if (!FromOwner(info) || isSpawned || Manager is not { } manager || CacheCharacterEntity is not { } character)
            return;
        if (manager.CanSpawnCharacter(character))
            ServerCharacterSpawn();
    }

    /// <summary>Master: drops the character from the spawner, spread a little so riders don't land on each other.</summary>
    public void ServerCharacterSpawn()
    {
        if (!RoomService.IsMasterClient || isSpawned || Manager is not { } manager || CacheCharacterEntity is not { } character)
            return;
        isSpawned = true;
        var at = manager.SpawnCharacter(character);
        var spread = new Vector3(Skirmish.Engine.Random.Range(-2.5f, 2.5f), 0f, Skirmish.Engine.Random.Range(-2.5f, 2.5f));
        var landing = at + spread;
        // Nobody picks a fight on the way down: the loot time proper starts at the landing.
        if (character is BotEntity bot)
            bot.SeekNoEnemyFor(manager.botLootSeconds);
        if (RoomService.InRoom && networkView is { } view)
            view.Rpc(nameof(RpcCharacterSpawned), RpcTargets.All, landing);
        else
            RpcCharacterSpawned(landing);
    }

    [RemoteCall]
    protected void RpcCharacterSpawned(Vector3 spawnPosition, RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        _isSpawned = true;
        CacheTransform.position = spawnPosition;
        if (CacheCharacterMovement != null)
            CacheCharacterMovement.enabled = true;
    }

    [RemoteCall]
    public virtual void RpcUpdateIsSpawned(bool isSpawned, RemoteCallInfo info = default)
    {
        if (FromMaster(info))
            _isSpawned = isSpawned;
    }

    // ---- ranks ----

    /// <summary>Master: sends the rank to the character's owner (the master itself for bots), once.</summary>
    internal void SendRankResult(int rank)
    {
        var view = networkView;
        if (view != null && RoomService.InRoom && view.OwnerActorNumber != 0 && view.OwnerActorNumber != RoomService.LocalActorNumber)
            view.RpcToPlayer(nameof(RpcRankResult), view.OwnerActorNumber, rank);
        else
            RpcRankResult(rank);
    }

    [RemoteCall(Channel = CallChannel.MatchFlow)]
    public virtual void RpcRankResult(int rank, RemoteCallInfo info = default)
    {
        if (!FromMaster(info) || !IsMine || rankReceived)
            return;
        rankReceived = true;
        if (BaseNetworkGameManager.Singleton?.gameRule is BattleRoyaleNetworkGameRule rule)
            rule.SetRewards(rank);
        Listeners.RankResultArrived?.Invoke(rank);
        if (showRankRoutine != null)
            StopCoroutine(showRankRoutine);
        showRankRoutine = StartCoroutine(ShowRankResultRoutine(rank));
    }

    private IEnumerator ShowRankResultRoutine(int rank)
    {
        yield return new WaitForSeconds(RankResultDelayMilliseconds / 1000f);
        ShownRank = rank;
    }

    // ---- where a bot heads ----

    private float closestToSafety = float.MaxValue;
    private float safetyProgressTime;
    private bool goDeep;

    /// <summary>How far a bot with no enemy looks for loot.</summary>
    public const float LootRange = 25f;

    /// <summary>
    /// Keeps a bot safe: outside the circle that matters (the next one while the zone waits or
    /// shrinks) it heads straight for the nearest safe point; inside, its goal is kept within the
    /// circle, and with no enemy about it goes for loot inside the circle first.
    /// </summary>
    public Vector3 AdjustMoveGoal(BotEntity bot, Vector3 position, Vector3 goal)
    {
        if (Manager is not { } manager || !isSpawned)
            return goal;
        var state = manager.currentState;
        if (state is BRState.WaitingForPlayers)
            return goal;
        bool hasZone = state is not BRState.WaitingForFirstCircle;
        var center = manager.currentCenterPosition;
        float radius = manager.currentRadius;
        if (state is BRState.ShrinkDelaying or BRState.Shrinking && manager.nextRadius > 0f)
        {
            center = manager.nextCenterPosition;
            radius = manager.nextRadius;
        }
        float margin = MathF.Min(SafeMargin, radius * 0.5f);
        if (hasZone && radius > 0f && BRZone.HorizontalDistance(position, center) > radius - 1f)
        {
            // Heading in without getting closer (caught in water, on a wall) means the near edge is no way in: go for the middle.
            float distance = BRZone.HorizontalDistance(position, center);
            float now = Time.unscaledTime;
            if (distance < closestToSafety - 1f || now - safetyProgressTime > 6f)
            {
                if (distance >= closestToSafety - 1f)
                    goDeep = true;
                closestToSafety = distance;
                safetyProgressTime = now;
            }
            return BRZone.SafePoint(position, center, radius, goDeep ? radius * 0.9f : MathF.Max(margin, radius * 0.3f));
        }
        closestToSafety = float.MaxValue;
        goDeep = false;
        if (bot.Enemy == null && NearestLoot(position, hasZone ? center : position, hasZone ? radius - margin : LootRange) is { } loot)
            return loot;
        if (hasZone && radius > 0f)
            return BRZone.SafePoint(goal, center, radius, margin);
        return goal;
    }

    /// <summary>The closest pickup or power-up within reach that also lies inside the allowed circle.</summary>
    private static Vector3? NearestLoot(Vector3 position, Vector3 center, float allowed)
    {
        Vector3? best = null;
        float bestDistance = LootRange;
        foreach (var item in FindObjectsOfType<IWorldItem>())
        {
            if (item is not Component { IsDestroyed: false } c || !c.gameObject.activeInHierarchy)
                continue;
            var at = c.transform.position;
            float d = Vector3.Distance(position, at);
            if (d < bestDistance && d > 0.5f && BRZone.HorizontalDistance(at, center) <= allowed)
            {
                bestDistance = d;
                best = at;
            }
        }
        return best;
    }

    // ---- senders ----

    private bool FromOwner(in RemoteCallInfo info)
    {
        if (info.SenderActorNumber == 0 || info.IsFromLocalClient)
            return true;
        bool ok = networkView is { OwnerActorNumber: not 0 } view && view.OwnerActorNumber == info.SenderActorNumber;
        if (!ok)
            Log.Warning<BRCharacterEntityExtra>($"{info.Method} from actor {info.SenderActorNumber}, who does not own {name}; ignored");
        return ok;
    }

    private static bool FromMaster(in RemoteCallInfo info)
    {
        if (info.SenderActorNumber == 0 || info.IsFromMasterClient)
            return true;
        Log.Warning<BRCharacterEntityExtra>($"{info.Method} from actor {info.SenderActorNumber}, who is not the master client; ignored");
        return false;
    }
}

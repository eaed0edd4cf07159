using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules;

/// <summary>
/// The battle royale world rules: the wait, the spawner's flight over the map, the zone shrinking
/// stage by stage along one of the map's patterns, and who may attack or be hurt. The master runs
/// the stages and publishes them as room properties; every client reads them.
/// </summary>
public class BRGameplayManager : GameplayManager
{
    public const string CUSTOM_ROOM_CURRENT_PATTERN = "b01";
    public const string CUSTOM_ROOM_CURRENT_CIRCLE = "b02";
    public const string CUSTOM_ROOM_CURRENT_RADIUS = "b03";
    public const string CUSTOM_ROOM_CURRENT_CENTER_POSITION = "b04";
    public const string CUSTOM_ROOM_NEXT_RADIUS = "b05";
    public const string CUSTOM_ROOM_NEXT_CENTER_POSITION = "b06";
    public const string CUSTOM_ROOM_CURRENT_STATE = "b07";
    public const string CUSTOM_ROOM_CURRENT_DURATION = "b08";
    public const string CUSTOM_ROOM_CURRENT_COUNTDOWN = "b09";
    public const string CUSTOM_ROOM_SPAWNER_MOVE_FROM = "b10";
    public const string CUSTOM_ROOM_SPAWNER_MOVE_TO = "b11";
    public const string CUSTOM_ROOM_SPAWNER_MOVE_DURATION = "b12";
    public const string CUSTOM_ROOM_SPAWNER_MOVE_COUNTDOWN = "b13";
    public const string CUSTOM_ROOM_COUNT_ALIVE_CHARACTERS = "b14";
    public const string CUSTOM_ROOM_COUNT_ALL_CHARACTERS = "b15";
    /// <summary>The stage as the master the server runs keeps it, for its next launch after a crash.</summary>
    public const string CUSTOM_ROOM_KEPT_STAGE = "b16";

    public BRSpawnType spawnType;
    public float waitForPlayersDuration;
    public float waitForFirstCircleDuration;
    /// <summary>Seconds a landed bot spends looting before it looks for a fight (up to twice this, by chance).</summary>
    public float botLootSeconds = 20f;
    public SimpleCubeData? spawnableArea;
    public BRPattern[] patterns = [];
    public GameObject? circleObject;
    public Template? airplanePrefab;
    public bool spawnedAirplane;
    public GameObject? airplane;
    /// <summary>The map's size on X and Z, centred on the origin (what the minimap shows).</summary>
    public Vector2 mapSize;

    protected int _currentPattern;
    protected int _currentCircle;
    protected float _currentRadius;
    protected Vector3 _currentCenterPosition;
    protected float _nextRadius;
    protected Vector3 _nextCenterPosition;
    protected byte _currentState;
    protected float _currentDuration;
    protected float _currentCountdown;
    protected Vector3 _spawnerMoveFrom;
    protected Vector3 _spawnerMoveTo;
    protected float _spawnerMoveDuration;
    protected float _spawnerMoveCountdown;
    protected int _countAliveCharacters;
    protected int _countAllCharacters;

    /// <summary>Zone damage rate of the current stage (master only).</summary>
    public float CurrentCircleHpRateDps { get; set; }
    /// <summary>Smooth copy of the stage countdown, filled between the once-a-second calls.</summary>
    public float CurrentCountdown { get; set; }
    /// <summary>Smooth copy of the spawner countdown.</summary>
    public float SpawnerMoveCountdown { get; set; }
    /// <summary>Characters present when the wait ended (master only).</summary>
    public List<BRCharacterEntityExtra> SpawningCharacters { get; } = [];

    public float currentShrinkDuration;
    public float startShrinkRadius;
    public Vector3 startShrinkCenterPosition;
    public bool isInSpawnableArea;
    public float secondCollector;

    /// <summary>Deaths not yet given a rank, in the order they happened (master).</summary>
    private readonly List<BRCharacterEntityExtra> pendingDeaths = [];

    /// <summary>Master: a rank has been worked out for a character (tests and the headless run watch it).</summary>
    public static event Action<BRCharacterEntityExtra, int>? RankGiven { add => Listeners.RankGiven += value; remove => Listeners.RankGiven -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<BRCharacterEntityExtra, int>? RankGiven;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    public static new BRGameplayManager? Singleton => GameplayManager.Singleton as BRGameplayManager;

    // ---- published values ----

    public int currentPattern { get => Get(CUSTOM_ROOM_CURRENT_PATTERN, _currentPattern); set => Set(CUSTOM_ROOM_CURRENT_PATTERN, currentPattern, value, ref _currentPattern); }
    public int currentCircle { get => Get(CUSTOM_ROOM_CURRENT_CIRCLE, _currentCircle); set => Set(CUSTOM_ROOM_CURRENT_CIRCLE, currentCircle, value, ref _currentCircle); }
    public float currentRadius { get => Get(CUSTOM_ROOM_CURRENT_RADIUS, _currentRadius); set => Set(CUSTOM_ROOM_CURRENT_RADIUS, currentRadius, value, ref _currentRadius); }
    public Vector3 currentCenterPosition { get => Get(CUSTOM_ROOM_CURRENT_CENTER_POSITION, _currentCenterPosition); set => Set(CUSTOM_ROOM_CURRENT_CENTER_POSITION, currentCenterPosition, value, ref _currentCenterPosition); }
    public float nextRadius { get => Get(CUSTOM_ROOM_NEXT_RADIUS, _nextRadius); set => Set(CUSTOM_ROOM_NEXT_RADIUS, nextRadius, value, ref _nextRadius); }
    public Vector3 nextCenterPosition { get => Get(CUSTOM_ROOM_NEXT_CENTER_POSITION, _nextCenterPosition); set => Set(CUSTOM_ROOM_NEXT_CENTER_POSITION, nextCenterPosition, value, ref _nextCenterPosition); }
    public BRState currentState { get => (BRState)Get(CUSTOM_ROOM_CURRENT_STATE, _currentState); set => Set(CUSTOM_ROOM_CURRENT_STATE, (byte)currentState, (byte)value, ref _currentState); }
    public float currentDuration { get => Get(CUSTOM_ROOM_CURRENT_DURATION, _currentDuration); set => Set(CUSTOM_ROOM_CURRENT_DURATION, currentDuration, value, ref _currentDuration); }
    public Vector3 spawnerMoveFrom { get => Get(CUSTOM_ROOM_SPAWNER_MOVE_FROM, _spawnerMoveFrom); set => Set(CUSTOM_ROOM_SPAWNER_MOVE_FROM, spawnerMoveFrom, value, ref _spawnerMoveFrom); }
    public Vector3 spawnerMoveTo { get => Get(CUSTOM_ROOM_SPAWNER_MOVE_TO, _spawnerMoveTo); set => Set(CUSTOM_ROOM_SPAWNER_MOVE_TO, spawnerMoveTo, value, ref _spawnerMoveTo); }
    public float spawnerMoveDuration { get => Get(CUSTOM_ROOM_SPAWNER_MOVE_DURATION, _spawnerMoveDuration); set => Set(CUSTOM_ROOM_SPAWNER_MOVE_DURATION, spawnerMoveDuration, value, ref _spawnerMoveDuration); }
    public int countAliveCharacters { get => Get(CUSTOM_ROOM_COUNT_ALIVE_CHARACTERS, _countAliveCharacters); set => Set(CUSTOM_ROOM_COUNT_ALIVE_CHARACTERS, countAliveCharacters, value, ref _countAliveCharacters); }
    public int countAllCharacters { get => Get(CUSTOM_ROOM_COUNT_ALL_CHARACTERS, _countAllCharacters); set => Set(CUSTOM_ROOM_COUNT_ALL_CHARACTERS, countAllCharacters, value, ref _countAllCharacters); }

    public float currentCountdown
    {
        get => Get(CUSTOM_ROOM_CURRENT_COUNTDOWN, _currentCountdown);
        set
        {
            if (Set(CUSTOM_ROOM_CURRENT_COUNTDOWN, currentCountdown, value, ref _currentCountdown))
                SendToAll(nameof(RpcOnCurrentCountdownChanged), value);
        }
    }

    public float spawnerMoveCountdown
    {
        get => Get(CUSTOM_ROOM_SPAWNER_MOVE_COUNTDOWN, _spawnerMoveCountdown);
        set
        {
            if (Set(CUSTOM_ROOM_SPAWNER_MOVE_COUNTDOWN, spawnerMoveCountdown, value, ref _spawnerMoveCountdown))
                SendToAll(nameof(RpcOnSpawnerMoveCountdownChanged), value);
        }
    }

    public BRPattern? randomedPattern => currentPattern >= 0 && currentPattern < patterns.Length ? patterns[currentPattern] : null;

    private static SimpleRoomNetworkManager? Room => SimpleRoomNetworkManager.Singleton;

    private static T Get<T>(string key, T local)
    {
        if (Room is not { } room || !RoomService.InRoom)
            return local;
        return room.GetRoomProperty(key, default(T)!);
    }

    /// <summary>Master only, and only a change; sent once it has stayed unchanged for the manager's interval.</summary>
    private static bool Set<T>(string key, T current, T value, ref T local)
    {
        if (!RoomService.IsMasterClient || EqualityComparer<T>.Default.Equals(current, value))
            return false;
        local = value;
        Room?.SetRoomProperty(key, value, false);
        return true;
    }

    private void SendToAll(string method, params object?[] args)
    {
        if (networkView is { } view && RoomService.InRoom)
            view.Rpc(method, RpcTargets.All, args);
        else if (method == nameof(RpcOnCurrentCountdownChanged))
            CurrentCountdown = (float)args[0]!;
        else
            SpawnerMoveCountdown = (float)args[0]!;
    }

    [RemoteCall(Channel = CallChannel.MatchFlow)]
    public void RpcOnCurrentCountdownChanged(float value, RemoteCallInfo info = default)
    {
        if (FromMaster(info))
            CurrentCountdown = value;
    }

    [RemoteCall(Channel = CallChannel.MatchFlow)]
    public void RpcOnSpawnerMoveCountdownChanged(float value, RemoteCallInfo info = default)
    {
        if (FromMaster(info))
            SpawnerMoveCountdown = value;
    }

    private static bool FromMaster(in RemoteCallInfo info)
    {
        if (info.SenderActorNumber == 0 || info.IsFromMasterClient)
            return true;
        Log.Warning<BRGameplayManager>($"{info.Method} from actor {info.SenderActorNumber}, who is not the master client; ignored");
        return false;
    }

    // ---- start and the stages ----

    /// <summary>Master, when the map starts: a pattern and the wait. Pickups and power-ups come when the drop begins.</summary>
    public override void OnStartServer()
    {
        if (SimpleRoomNetworkManager.Singleton is { CameBackToMatch: true } && RoomService.IsHostingRoom
            && RoomService.GetRoomProperty<object?[]?>(CUSTOM_ROOM_KEPT_STAGE, null) is { } kept && TakeBackStage(kept))
            return;
        currentPattern = patterns.Length > 0 ? Skirmish.Engine.Random.Range(0, patterns.Length) : 0;
        currentCircle = 0;
        currentRadius = 0f;
        currentState = BRState.WaitingForPlayers;
        currentCountdown = waitForPlayersDuration;
        currentDuration = waitForPlayersDuration;
        CurrentCountdown = 0f;
        SpawnerMoveCountdown = 0f;
        CurrentCircleHpRateDps = 0f;
        isInSpawnableArea = false;
    }

    /// <summary>Every client: far characters are streamed less often in a room this big.</summary>
    public override void Start()
    {
        base.Start();
        if (Singleton != this)
            return;
        interest = new StreamInterest { watchers = WatchingPlayers, receivers = ReceivingPlayers };
        NetworkSystem.Current.Interest = interest;
    }

    private StreamInterest? interest;

    public override void OnDestroy()
    {
        if (interest != null && NetworkSystem.Current.Interest == interest)
            NetworkSystem.Current.Interest = null;
        base.OnDestroy();
    }

    private readonly List<Vector3> watching = [];
    private readonly List<(int Actor, Vector3? Position)> receiving = [];
    private readonly Dictionary<int, Vector3> playerAt = [];

    /// <summary>Every other player with where its living character stands (none: it sees everything, e.g. while dead).</summary>
    private IReadOnlyList<(int Actor, Vector3? Position)> ReceivingPlayers()
    {
        receiving.Clear();
        playerAt.Clear();
        int self = RoomService.LocalActorNumber;
        foreach (var c in FindObjectsOfType<BaseNetworkGameCharacter>())
        {
            if (c.IsDestroyed || c.IsBot || c.IsDead || c.networkView is not { } view || view.OwnerActorNumber == 0)
                continue;
            playerAt[view.OwnerActorNumber] = c.transform.position;
        }
        foreach (int actor in RoomService.ActorNumbers)
        {
            if (actor == self)
                continue;
            receiving.Add((actor, playerAt.TryGetValue(actor, out var at) ? at : null));
        }
        return receiving;
    }

    /// <summary>Where the other players' living characters stand: they are who sees what this client sends.</summary>
    private IReadOnlyList<Vector3> WatchingPlayers()
    {
        watching.Clear();
        int self = RoomService.LocalActorNumber;
        foreach (var c in FindObjectsOfType<BaseNetworkGameCharacter>())
        {
            if (c.IsDestroyed || c.IsBot || c.IsDead || c.networkView is not { } view)
                continue;
            if (view.OwnerActorNumber != 0 && view.OwnerActorNumber != self)
                watching.Add(c.transform.position);
        }
        return watching;
    }

    public override void Update()
    {
        if (Singleton != this)
            return;
        bool master = RoomService.IsMasterClient;
        if (!master && Room is { } room && countAllCharacters is > 0 and <= byte.MaxValue)
            room.maxConnections = (byte)countAllCharacters;
        if (master)
            StateStep();
        if (currentState == BRState.Shrinking)
        {
            var (radius, center) = BRZone.Shrink(ReadStage(), CurrentCountdown);
            currentRadius = radius;
            currentCenterPosition = center;
        }
        if (master)
            SpawnerStep();
        UpdateCircleVisual();
        float dt = Time.unscaledDeltaTime;
        if (CurrentCountdown > 0f)
            CurrentCountdown -= dt;
        UpdateAirplane(dt);
        if (master)
            SecondTick(dt);
        if (master && RoomService.IsHostingRoom)
            KeepStage(Time.unscaledTime);
    }

    // ---- kept for a restarted master ----

    private object?[]? keptStage;
    private float keptAt = float.NegativeInfinity;
    // Fighters a master that came back has not found yet: dropped, riding, and placed (view id to place).
    private readonly HashSet<int> takeBackSpawned = [];
    private readonly HashSet<int> takeBackRiding = [];
    private readonly Dictionary<int, int> takeBackPlaces = [];

    /// <summary>
    /// Everything the stage needs to go on under another master: the published values (a restart's own
    /// start would write over them), the shrink's start and damage rate, whether the spawner has been
    /// over the drop area, and who has dropped, who still rides and who has been placed.
    /// </summary>
    internal object?[] KeptStage()
    {
        var spawned = new List<int>();
        var riding = new List<int>();
        var placed = new List<int>();
        var network = BaseNetworkGameManager.Singleton;
        var rule = network?.gameRule as BattleRoyaleNetworkGameRule;
        foreach (var extra in FindObjectsOfType<BRCharacterEntityExtra>())
        {
            if (extra.IsDestroyed || extra.CacheCharacterEntity is not { ViewId: not 0 } c)
                continue;
            if (extra.isSpawned)
                spawned.Add(c.ViewId);
            else if (SpawningCharacters.Contains(extra))
                riding.Add(c.ViewId);
            if (extra.RankGiven)
                placed.AddRange([c.ViewId, rule?.PlaceOf(c.ViewId) ?? 0]);
        }
        spawned.Sort();
        riding.Sort();
        return
        [
            currentPattern, currentCircle, (byte)currentState, currentDuration, currentCountdown,
            currentRadius, currentCenterPosition, nextRadius, nextCenterPosition,
            startShrinkRadius, startShrinkCenterPosition, currentShrinkDuration, CurrentCircleHpRateDps,
            spawnerMoveFrom, spawnerMoveTo, spawnerMoveDuration, spawnerMoveCountdown, isInSpawnableArea,
            spawned.ToArray(), riding.ToArray(), placed.ToArray(),
        ];
    }

    /// <summary>Master the server runs: the stage into the room when it changed (looked at as often as the fighters' values).</summary>
    private void KeepStage(float now)
    {
        if (now - keptAt < HostedMatchKeeper.WriteInterval)
            return;
        keptAt = now;
        var values = KeptStage();
        if (keptStage != null && System.Collections.StructuralComparisons.StructuralEqualityComparer.Equals(keptStage, values))
            return;
        keptStage = values;
        RoomService.SetRoomProperty(CUSTOM_ROOM_KEPT_STAGE, values);
    }

    /// <summary>A master that came back: the stage goes on from what the room kept; false (a fresh start) when the values do not read.</summary>
    internal bool TakeBackStage(object?[] v)
    {
        if (v.Length < 21 || v[18] is not int[] spawned || v[19] is not int[] riding || v[20] is not int[] placed)
            return false;
        try
        {
            currentPattern = (int)v[0]!;
            currentCircle = (int)v[1]!;
            currentState = (BRState)(byte)v[2]!;
            currentDuration = (float)v[3]!;
            currentCountdown = (float)v[4]!;
            currentRadius = (float)v[5]!;
            currentCenterPosition = (Vector3)v[6]!;
            nextRadius = (float)v[7]!;
            nextCenterPosition = (Vector3)v[8]!;
            startShrinkRadius = (float)v[9]!;
            startShrinkCenterPosition = (Vector3)v[10]!;
            currentShrinkDuration = (float)v[11]!;
            CurrentCircleHpRateDps = (float)v[12]!;
            spawnerMoveFrom = (Vector3)v[13]!;
            spawnerMoveTo = (Vector3)v[14]!;
            spawnerMoveDuration = (float)v[15]!;
            spawnerMoveCountdown = (float)v[16]!;
            isInSpawnableArea = (bool)v[17]!;
        }
        catch (InvalidCastException)
        {
            return false;
        }
        CurrentCountdown = currentCountdown;
        SpawnerMoveCountdown = spawnerMoveCountdown;
        // the airplane is drawn again from where the route is, not spawned as if the drop began
        spawnedAirplane = false;
        takeBackSpawned.Clear();
        takeBackSpawned.UnionWith(spawned);
        takeBackRiding.Clear();
        takeBackRiding.UnionWith(riding);
        takeBackPlaces.Clear();
        for (int i = 0; i + 1 < placed.Length; i += 2)
            takeBackPlaces[placed[i]] = placed[i + 1];
        keptStage = v;
        Log.Info<BRGameplayManager>($"Took the stage back: {currentState}, circle {currentCircle}, {spawned.Length} dropped, {riding.Length} riding, {takeBackPlaces.Count} placed");
        TakeBackFighters();
        return true;
    }

    /// <summary>The room's fighters come in over a few frames after a restart; each takes back whether it dropped, rides or was placed as it is found.</summary>
    private void TakeBackFighters()
    {
        if (takeBackSpawned.Count == 0 && takeBackRiding.Count == 0 && takeBackPlaces.Count == 0)
            return;
        var rule = BaseNetworkGameManager.Singleton?.gameRule as BattleRoyaleNetworkGameRule;
        foreach (var extra in FindObjectsOfType<BRCharacterEntityExtra>())
        {
            if (extra.IsDestroyed || extra.CacheCharacterEntity is not { ViewId: not 0 } c)
                continue;
            int id = c.ViewId;
            bool spawned = takeBackSpawned.Remove(id);
            bool placed = takeBackPlaces.Remove(id, out int place);
            if (takeBackRiding.Remove(id) && !SpawningCharacters.Contains(extra))
                SpawningCharacters.Add(extra);
            if (spawned || placed)
                extra.TakeBack(spawned, placed);
            if (placed && place > 0)
                rule?.RecordPlace(c, place);
        }
    }

    /// <summary>The master's once-a-second tick; the remainder past each second is dropped.</summary>
    private void SecondTick(float dt)
    {
        secondCollector += dt;
        if (secondCollector <= 1f)
            return;
        secondCollector = 0f;
        currentCountdown -= 1f;
        if (currentState != BRState.WaitingForPlayers && spawnerMoveCountdown >= 0f)
            spawnerMoveCountdown -= 1f;
    }

    public IReadOnlyList<ZoneCircle> CurrentCircles()
    {
        var pattern = randomedPattern;
        if (pattern == null)
            return [];
        var result = new ZoneCircle[pattern.circles.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = pattern.circles[i].ToZoneCircle();
        return result;
    }

    private BRStage ReadStage() => new()
    {
        state = currentState,
        currentCircle = currentCircle,
        currentRadius = currentRadius,
        currentCenterPosition = currentCenterPosition,
        nextRadius = nextRadius,
        nextCenterPosition = nextCenterPosition,
        currentDuration = currentDuration,
        currentCountdown = currentCountdown,
        hpRateDps = CurrentCircleHpRateDps,
        startShrinkRadius = startShrinkRadius,
        startShrinkCenterPosition = startShrinkCenterPosition,
        currentShrinkDuration = currentShrinkDuration,
    };

    private void WriteStage(in BRStage s)
    {
        currentCircle = s.currentCircle;
        currentRadius = s.currentRadius;
        currentCenterPosition = s.currentCenterPosition;
        nextRadius = s.nextRadius;
        nextCenterPosition = s.nextCenterPosition;
        currentState = s.state;
        currentDuration = s.currentDuration;
        currentCountdown = s.currentCountdown;
        CurrentCircleHpRateDps = s.hpRateDps;
        startShrinkRadius = s.startShrinkRadius;
        startShrinkCenterPosition = s.startShrinkCenterPosition;
        currentShrinkDuration = s.currentShrinkDuration;
    }

    private void StateStep()
    {
        var network = BaseNetworkGameManager.Singleton;
        TakeBackFighters();
        FlushDeathRanks();
        if (network != null)
            countAliveCharacters = network.CountAliveCharacters();
        countAllCharacters = SeatCount();
        var stage = ReadStage();
        if (stage.state == BRState.WaitingForPlayers && stage.currentCountdown <= 0f)
            EndWait(network);
        if (BRZone.Step(ref stage, CurrentCircles(), waitForFirstCircleDuration))
            AfterWait();
        WriteStage(stage);
    }

    private static int SeatCount()
    {
        if (Room is { isConnectOffline: true } offline)
            return offline.maxConnections;
        return RoomService.Room?.MaxPlayers ?? Room?.maxConnections ?? 0;
    }

    /// <summary>The wait is over: everyone present rides the spawner, and the room fills with bots while first spawns are still allowed.</summary>
    private void EndWait(BaseNetworkGameManager? network)
    {
        SpawningCharacters.Clear();
        if (network != null)
        {
            foreach (var c in network.Characters)
                if (c is { IsDestroyed: false } && c.GetComponent<BRCharacterEntityExtra>() is { } extra)
                    SpawningCharacters.Add(extra);
        }
        if (randomedPattern is { } pattern)
        {
            spawnerMoveFrom = pattern.spawnerMovement?.GetFromPosition() ?? Vector3.Zero;
            spawnerMoveTo = pattern.spawnerMovement?.GetToPosition() ?? Vector3.Zero;
            spawnerMoveDuration = pattern.spawnerMoveDuration;
            spawnerMoveCountdown = pattern.spawnerMoveDuration;
        }
        if (network?.gameRule is BattleRoyaleNetworkGameRule rule)
            rule.AddBots();
    }

    private void AfterWait()
    {
        foreach (var entry in powerUps)
        {
            if (entry?.powerUpPrefab is not { } template)
                continue;
            for (int i = 0; i < entry.amount; i++)
                SpawnPowerUp(template.name);
        }
        foreach (var entry in pickups)
        {
            if (entry?.pickupPrefab is not { } template)
                continue;
            for (int i = 0; i < entry.amount; i++)
                SpawnPickup(template.name);
        }
        if (RoomService.InRoom && RoomService.IsMasterClient)
            RoomService.SetRoomOptions(isOpen: false, isVisible: false);
    }

    /// <summary>Once the spawner has been over the drop area and leaves it, everyone still riding drops.</summary>
    private void SpawnerStep()
    {
        if (currentState == BRState.WaitingForPlayers)
            return;
        bool inside = IsSpawnerInsideSpawnableArea();
        if (!isInSpawnableArea)
        {
            if (!inside)
                return;
            isInSpawnableArea = true;
        }
        if (inside)
            return;
        foreach (var extra in SpawningCharacters.ToArray())
            if (extra is { IsDestroyed: false })
                extra.ServerCharacterSpawn();
        isInSpawnableArea = false;
    }

    private void UpdateCircleVisual()
    {
        if (circleObject == null || circleObject.IsDestroyed)
            return;
        bool show = currentState != BRState.WaitingForPlayers && currentRadius > 0f;
        if (circleObject.activeSelf != show)
            circleObject.SetActive(show);
        float d = currentRadius * 2f;
        circleObject.transform.localScale = new Vector3(d, d, d);
        circleObject.transform.position = currentCenterPosition;
    }

    private void UpdateAirplane(float dt)
    {
        if (SpawnerMoveCountdown > 0f)
        {
            SpawnerMoveCountdown -= dt;
            if (!spawnedAirplane)
            {
                spawnedAirplane = true;
                if (airplanePrefab != null)
                    airplane = EngineObject.Instantiate(airplanePrefab);
            }
            airplane?.transform.SetPositionAndRotation(GetSpawnerPosition(), GetSpawnerRotation());
        }
        else if (airplane != null)
        {
            if (!airplane.IsDestroyed)
                Destroy(airplane);
            airplane = null;
        }
    }

    // ---- the spawner ----

    public Vector3 GetSpawnerPosition() => BRZone.SpawnerPosition(spawnerMoveFrom, spawnerMoveTo, spawnerMoveDuration, SpawnerMoveCountdown);

    public Quaternion GetSpawnerRotation()
    {
        var direction = spawnerMoveTo - spawnerMoveFrom;
        direction.Y = 0f;
        return direction.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(direction), Vector3.UnitY) : Quaternion.Identity;
    }

    public bool IsSpawnerInsideSpawnableArea() =>
        spawnableArea != null && BRZone.IsInsideDropArea(GetSpawnerPosition(), spawnableArea.transform.position, spawnableArea.size);

    /// <summary>Seconds the spawner stays over the drop area from now (0 when it is not over it).</summary>
    public float SecondsLeftOverDropArea()
    {
        if (spawnableArea == null)
            return 0f;
        var (_, leave) = BRZone.DropWindow(spawnerMoveFrom, spawnerMoveTo, spawnerMoveDuration, spawnableArea.transform.position, spawnableArea.size);
        return MathF.Max(0f, leave - (spawnerMoveDuration - SpawnerMoveCountdown));
    }

    /// <summary>
    /// A bot's own moment to jump, picked when the spawner reaches the drop area: anywhere along the
    /// rest of the crossing but its last <see cref="BotDropMargin"/> seconds, so bots land spread
    /// along the whole route rather than bunched where it enters.
    /// </summary>
    public float PickBotDropDelay() =>
        Skirmish.Engine.Random.Range(BotDropMinDelay, MathF.Max(BotDropMinDelay, SecondsLeftOverDropArea() - BotDropMargin));

    public const float BotDropMinDelay = 0.1f;
    public const float BotDropMargin = 1.5f;

    public bool CanSpawnCharacter(BaseNetworkGameCharacter character)
    {
        if (!RoomService.IsMasterClient)
            return false;
        if (character.GetComponent<BRCharacterEntityExtra>() is { isSpawned: true })
            return false;
        return IsSpawnerInsideSpawnableArea();
    }

    public Vector3 SpawnCharacter(BaseNetworkGameCharacter character)
    {
        var position = GetSpawnerPosition();
        character.transform.position = position;
        return position;
    }

    public bool TryGetCircle(out BRCircle circle) => TryGetCircle(currentCircle, out circle);

    public bool TryGetCircle(int index, out BRCircle circle)
    {
        var pattern = randomedPattern;
        if (pattern == null || index < 0 || index >= pattern.circles.Length)
        {
            circle = new BRCircle();
            return false;
        }
        var source = pattern.circles[index];
        circle = new BRCircle { circleData = source.circleData, shrinkDelay = source.shrinkDelay, shrinkDuration = source.shrinkDuration, hpRateDps = source.hpRateDps };
        return true;
    }

    // ---- ranks ----

    /// <summary>Master: a character has died; its rank is worked out with the others that fell in the same step.</summary>
    internal void ReportDeath(BRCharacterEntityExtra extra)
    {
        if (!pendingDeaths.Contains(extra))
            pendingDeaths.Add(extra);
    }

    /// <summary>
    /// Master: ranks for every death not ranked yet, worst first, counted against those still
    /// alive. Deaths reported in order come first; any other fallen character (its report still to
    /// come this frame) is ranked with them, so two deaths of one frame never share a rank.
    /// </summary>
    public void FlushDeathRanks()
    {
        var network = BaseNetworkGameManager.Singleton;
        var dead = new List<BRCharacterEntityExtra>(pendingDeaths.Where(e => e is { IsDestroyed: false, RankGiven: false }));
        pendingDeaths.Clear();
        if (network != null)
        {
            foreach (var c in network.Characters)
            {
                if (c is { IsDestroyed: false, IsDead: true } && c.GetComponent<BRCharacterEntityExtra>() is { isSpawned: true, RankGiven: false } extra && !dead.Contains(extra))
                    dead.Add(extra);
            }
        }
        if (dead.Count == 0)
            return;
        int alive = network?.CountAliveCharacters() ?? 0;
        var ranks = BRZone.DeathRanks(alive, dead.Count);
        for (int i = 0; i < dead.Count; i++)
            GiveRank(dead[i], ranks[i]);
    }

    internal static void GiveRank(BRCharacterEntityExtra extra, int rank)
    {
        if (extra.RankGiven)
            return;
        extra.RankGiven = true;
        if (BaseNetworkGameManager.Singleton is { gameRule: BattleRoyaleNetworkGameRule rule } && extra.CacheCharacterEntity is { } character)
            rule.RecordPlace(character, rank);
        Listeners.RankGiven?.Invoke(extra, rank);
        extra.SendRankResult(rank);
    }

    // ---- permissions ----

    public override bool CanRespawn(BaseNetworkGameCharacter character) => false;

    public override bool CanReceiveDamage(BaseNetworkGameCharacter damageReceiver, BaseNetworkGameCharacter? attacker) =>
        base.CanReceiveDamage(damageReceiver, attacker) && damageReceiver.GetComponent<BRCharacterEntityExtra>() is { isSpawned: true };

    public override bool CanAttack(BaseNetworkGameCharacter character)
    {
        if (MatchState.IsMatchEnded)
            return false;
        if (currentState == BRState.WaitingForPlayers)
            return true;
        return character.GetComponent<BRCharacterEntityExtra>() is { isSpawned: true, isGroundOnce: true };
    }

}

using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules;

/// <summary>
/// The world rules of one map: tuning values and curves, the base character totals and their
/// caps, where characters, pickups and power-ups appear, and whether a character may respawn,
/// attack or take damage. The first manager of a map scene is the singleton; on the master
/// client it seeds the map with pickups and power-ups when it starts.
/// </summary>
public class GameplayManager : NetworkBehaviour, ICharacterRules
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public GameplayManager? singleton;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>The fixed view id of the manager's networked identity, the same on every client.</summary>
    public const int UNIQUE_VIEW_ID = 998;
    /// <summary>Turns integer speed stats into world units per second.</summary>
    public const float REAL_MOVE_SPEED_RATE = CharacterTuning.RealMoveSpeedRate;

    /// <summary>Currency a killer earns per kill, its amount evaluated at the victim's level.</summary>
    public sealed record RewardCurrency(string currencyId, IntAttribute amount);


    /// <summary>The live manager; one that went with its world (a scene load, a reset) is none.</summary>
    public static GameplayManager? Singleton
    {
        get => IsAlive(State.singleton) ? State.singleton : null;
        private set => State.singleton = value;
    }

    public int maxLevel = 1000;
    public IntAttribute exp = new(20, 1023050, 2.5f);
    public IntAttribute rewardExp = new(8, 409220, 2.5f);
    public RewardCurrency[] rewardCurrencies = [];
    public IntAttribute killScore = new(10, 511525, 1f);
    public int baseMaxHp = CharacterTuning.Default.BaseMaxHp;
    public int baseMaxArmor = CharacterTuning.Default.BaseMaxArmor;
    public int baseMoveSpeed = CharacterTuning.Default.BaseMoveSpeed;
    public float baseWeaponDamageRate = CharacterTuning.Default.BaseWeaponDamageRate;
    public float maxWeaponDamageRate = CharacterTuning.Default.MaxWeaponDamageRate;
    public float baseReduceDamageRate = CharacterTuning.Default.BaseReduceDamageRate;
    public float maxReduceDamageRate = CharacterTuning.Default.MaxReduceDamageRate;
    public float baseBlockReduceDamageRate = CharacterTuning.Default.BaseBlockReduceDamageRate;
    public float maxBlockReduceDamageRate = CharacterTuning.Default.MaxBlockReduceDamageRate;
    public float baseArmorReduceDamage = CharacterTuning.Default.BaseArmorReduceDamage;
    public float maxArmorReduceDamage = CharacterTuning.Default.MaxArmorReduceDamage;
    public int addingStatPoint = 1;
    public float minAttackVaryRate = -0.07f;
    public float maxAttackVaryRate = 0.07f;
    public CharacterAttributes[] availableAttributes = [];
    public int watchAdsRespawnAvailable = DefaultWatchAdsRespawnAvailable;
    /// <summary>Refused claims a player may hold at once (one forgiven every few seconds) before the master removes it; 0 never does.</summary>
    public int refusalsBeforeRemoval = Refusals.DefaultRemoveAfter;
    public float respawnDuration = DefaultRespawnDuration;
    public float invincibleDuration = CharacterRules.DefaultInvincibleDuration;
    public bool autoReload = true;
    public bool autoPickup;
    public bool respawnPickedupItems = true;
    public SpawnArea[] characterSpawnAreas = [];
    public SpawnArea[] characterSpawnAreasForTeamA = [];
    public SpawnArea[] characterSpawnAreasForTeamB = [];
    public SpawnArea[] powerUpSpawnAreas = [];
    public SpawnArea[] pickupSpawnAreas = [];
    public PowerUpSpawnData[] powerUps = [];
    public PickupSpawnData[] pickups = [];

    /// <summary>Respawn and spawn-protection rules where no map's manager gives its own.</summary>
    public const float DefaultRespawnDuration = 5f;
    public const int DefaultWatchAdsRespawnAvailable = 2;

    /// <summary>The character bases and caps of this map, as the totals read them.</summary>
    public CharacterTuning Tuning => new(baseMaxHp, baseMaxArmor, baseMoveSpeed,
        baseWeaponDamageRate, maxWeaponDamageRate, baseReduceDamageRate, maxReduceDamageRate,
        baseBlockReduceDamageRate, maxBlockReduceDamageRate, baseArmorReduceDamage, maxArmorReduceDamage);

    public Dictionary<string, Template> PowerUpEntities { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Template> PickupEntities { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, CharacterAttributes> Attributes { get; } = new();

    public override void Awake()
    {
        if (IsAlive(Singleton) && Singleton != this)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
        CharacterRules.Install(this);
        Refusals.ReadRemoveAfterFrom(static () => Singleton?.refusalsBeforeRemoval ?? Refusals.DefaultRemoveAfter);
        PowerUpEntities.Clear();
        foreach (var entry in powerUps)
            if (entry?.powerUpPrefab is { } template)
                PowerUpEntities.TryAdd(template.name, template);
        PickupEntities.Clear();
        foreach (var entry in pickups)
            if (entry?.pickupPrefab is { } template)
                PickupEntities.TryAdd(template.name, template);
        Attributes.Clear();
        foreach (var attribute in availableAttributes)
            if (attribute != null)
                Attributes[attribute.GetHashId()] = attribute;
        // Every client fixes the same id, so calls sent to the manager find it everywhere without a networked instantiate.
        RoomService.FixViewId(gameObject, UNIQUE_VIEW_ID);
    }

    public override void Start()
    {
        // A duplicate is only destroyed at the end of the frame; it must not seed.
        if (Singleton != this)
            return;
        if (RoomService.IsMasterClient)
            OnStartServer();
    }

    public override void OnDestroy()
    {
        if (Singleton == this)
            Singleton = null;
        CharacterRules.Remove(this);
    }

    /// <summary>Seeds the map: each power-up, then each pickup, as many copies as its amount (not again by a master that came back to the match).</summary>
    public virtual void OnStartServer()
    {
        if (SimpleRoomNetworkManager.Singleton is { CameBackToMatch: true })
            return;
        foreach (var entry in powerUps)
        {
            if (entry?.powerUpPrefab is not { } template)
                continue;
            for (int i = 0; i < entry.amount; i++)
                SpawnPowerUp(template.name, GetPowerUpSpawnPosition());
        }
        foreach (var entry in pickups)
        {
            if (entry?.pickupPrefab is not { } template)
                continue;
            for (int i = 0; i < entry.amount; i++)
                SpawnPickup(template.name, GetPickupSpawnPosition());
        }
    }

    public void SpawnPowerUp(string prefabName) => SpawnPowerUp(prefabName, GetPowerUpSpawnPosition());

    public void SpawnPowerUp(string prefabName, Vector3 position) => SpawnWorldItem(PowerUpEntities, prefabName, position);

    public void SpawnPickup(string prefabName) => SpawnPickup(prefabName, GetPickupSpawnPosition());

    public void SpawnPickup(string prefabName, Vector3 position) => SpawnWorldItem(PickupEntities, prefabName, position);

    /// <summary>A room-owned copy, so it stays when its creator leaves and whichever client is master controls it.</summary>
    private static void SpawnWorldItem(Dictionary<string, Template> templates, string prefabName, Vector3 position)
    {
        if (!RoomService.IsMasterClient || string.IsNullOrEmpty(prefabName))
            return;
        if (!templates.TryGetValue(prefabName, out var template))
            return;
        var go = RoomService.InstantiateRoomObject(template.name, position, Quaternion.Identity);
        if (go?.GetComponent<IWorldItem>() is { } item)
            item.prefabName = prefabName;
    }

    public Vector3 GetPowerUpSpawnPosition() => RandomPosition(powerUpSpawnAreas);

    public Vector3 GetPickupSpawnPosition() => RandomPosition(pickupSpawnAreas);

    /// <summary>Team A or B spawns in its own areas when the map has any, else in the general areas, else at the origin.</summary>
    public Vector3 GetCharacterSpawnPosition(BaseNetworkGameCharacter character)
    {
        byte team = character.PlayerTeam;
        if (team == 1 && characterSpawnAreasForTeamA.Length > 0)
            return RandomPosition(characterSpawnAreasForTeamA);
        if (team == 2 && characterSpawnAreasForTeamB.Length > 0)
            return RandomPosition(characterSpawnAreasForTeamB);
        return RandomPosition(characterSpawnAreas);
    }

    private static Vector3 RandomPosition(SpawnArea[] areas)
    {
        if (areas.Length == 0)
            return Vector3.Zero;
        var area = areas[Skirmish.Engine.Random.Range(0, areas.Length)];
        return area != null ? area.GetSpawnPosition() : Vector3.Zero;
    }

    public int GetExp(int currentLevel) => exp.Calculate(currentLevel, maxLevel);

    public int GetRewardExp(int currentLevel) => rewardExp.Calculate(currentLevel, maxLevel);

    public int GetKillScore(int currentLevel) => killScore.Calculate(currentLevel, maxLevel);

    public virtual bool CanRespawn(BaseNetworkGameCharacter character) => !MatchState.IsMatchEnded;

    /// <summary>
    /// In a team match an attacker may hurt exactly the other team, even after the end; otherwise
    /// (no attacker, or no teams) damage stops when the match ends.
    /// </summary>
    public virtual bool CanReceiveDamage(BaseNetworkGameCharacter damageReceiver, BaseNetworkGameCharacter? attacker)
    {
        var match = MatchState.Current;
        if (match == null)
            return true;
        if (match.IsTeamGameplay && attacker != null)
            return damageReceiver.PlayerTeam != attacker.PlayerTeam;
        return !match.IsMatchEnded;
    }

    public virtual bool CanAttack(BaseNetworkGameCharacter character) => !MatchState.IsMatchEnded;

    IReadOnlyDictionary<int, CharacterAttributes> ICharacterRules.Attributes => Attributes;
    float ICharacterRules.InvincibleDuration => invincibleDuration;
    bool ICharacterRules.AutoReload => autoReload;
    (float Min, float Max) ICharacterRules.AttackVary => (minAttackVaryRate, maxAttackVaryRate);
    int ICharacterRules.MaxLevel => maxLevel;
    int ICharacterRules.AddingStatPoint => addingStatPoint;

    IEnumerable<(string CurrencyId, int Amount)> ICharacterRules.KillRewards(int victimLevel) =>
        rewardCurrencies.Select(r => (r.currencyId, r.amount.Calculate(victimLevel, maxLevel)));
}

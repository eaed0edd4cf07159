// Stand-ins for the world rules and the networked base, removed when those land.
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules
{
    public class GameplayManager : Behaviour
    {
        public const float REAL_MOVE_SPEED_RATE = 0.1f;
        public static GameplayManager? Singleton { get; set; }
        public sealed record RewardCurrency(string currencyId, IntAttribute amount);
        public int maxLevel = 1000;
        public IntAttribute exp = new(20, 1023050, 2.5f);
        public IntAttribute rewardExp = new(8, 409220, 2.5f);
        public IntAttribute killScore = new(10, 511525, 1f);
        public RewardCurrency[] rewardCurrencies = [];
        public int baseMaxHp = 100, baseMaxArmor = 100, baseMoveSpeed = 30;
        public float baseWeaponDamageRate = 1f, maxWeaponDamageRate = 2f;
        public float baseReduceDamageRate = 0f, maxReduceDamageRate = 0.6f;
        public float baseBlockReduceDamageRate = 0.3f, maxBlockReduceDamageRate = 0.6f;
        public float baseArmorReduceDamage = 0.3f, maxArmorReduceDamage = 0.6f;
        public int addingStatPoint = 1;
        public float minAttackVaryRate = -0.07f, maxAttackVaryRate = 0.07f;
        public float invincibleDuration = 1.5f;
        public Dictionary<int, CharacterAttributes> Attributes { get; } = [];
        public int GetExp(int level) => exp.Calculate(level, maxLevel);
        public int GetRewardExp(int level) => rewardExp.Calculate(level, maxLevel);
        public int GetKillScore(int level) => killScore.Calculate(level, maxLevel);
        public virtual Vector3 GetCharacterSpawnPosition(Characters.CharacterEntity character) => Vector3.Zero;
        public virtual bool CanReceiveDamage(Characters.CharacterEntity receiver, Characters.CharacterEntity? attacker) => true;
        public virtual bool CanAttack(Characters.CharacterEntity character) => true;
        public override void Awake() => Singleton = this;
        public override void OnDestroy() { if (Singleton == this) Singleton = null; }
    }
}

namespace Skirmish.Game.Characters
{
    [AttributeUsage(AttributeTargets.Method)]
    public sealed class RemoteCallAttribute : Attribute { }

    public enum RpcTargets { All, Others, MasterClient }

    public sealed class SyncVar<T>
    {
        private T value = default!;
        public Action<T>? changed;
        public T Value
        {
            get => value;
            set
            {
                if (!CharacterEntity.LocalIsMasterClient)
                    return;
                this.value = value;
                changed?.Invoke(value);
            }
        }
    }

    public partial class CharacterEntity : Behaviour
    {
        public static bool LocalIsMasterClient { get; set; } = true;
        public int ViewId { get; set; }
        protected bool IsMasterClient => LocalIsMasterClient;
        protected bool IsOwnerClient => true;
        public string PlayerName => name;
        public byte PlayerTeam => 0;
        protected bool IsMatchEnded => false;
        public int Score { get; private set; }
        public int KillCount { get; private set; }
        public int DieCount { get; private set; }

        protected readonly SyncVar<int> syncHp = new(), syncArmor = new(), syncExp = new(), syncLevel = new(), syncStatPoint = new(),
            syncSelectCharacter = new(), syncSelectHead = new(), syncSelectWeaponIndex = new();
        protected readonly SyncVar<byte> syncWatchAdsCount = new();
        protected readonly SyncVar<int[]> syncSelectWeapons = new(), syncSelectCustomEquipments = new();
        protected readonly SyncVar<bool> syncIsInvincible = new();
        protected readonly SyncVar<AttributeAmounts> syncAttributeAmounts = new();
        protected readonly SyncVar<string> syncExtra = new();

        private void SendRpc(string method, RpcTargets target, params object?[] args)
        {
            if (target == RpcTargets.Others)
                return;
            var m = typeof(CharacterEntity).GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!;
            m.Invoke(this, args);
        }

        private void SendRpcToOwner(string method, params object?[] args) => SendRpc(method, RpcTargets.All, args);
        private void RaiseDieCount() => DieCount++;
        private void ResetDieCountAfterInit() => DieCount = 0;
        private void AddScore(int amount) => Score += amount;
        private void AddKill() => KillCount++;
        private void LeaveRoom() { }
        private void RegisterWithMatch() { }
        private bool ApplyLoadoutThroughRule(int a, int b, int[] c, int[] d, string e) => false;
        private bool Respawn(bool isWatchedAds) => true;
        private bool CanRespawn(bool isWatchedAds) => true;
        private void ObserveAction(CharacterAction action) { }
        private static Rules.IPickup? FindPickup(int viewId) => null;
        private void PlaySound(string clip) => CombatSounds.Play(clip, CacheTransform.position);

        private static readonly Dictionary<int, CharacterEntity> byViewId = [];
        public static CharacterEntity? FindByViewId(int viewId) =>
            byViewId.TryGetValue(viewId, out var c) && !c.IsDestroyed ? c : null;

        public override void Awake()
        {
            syncSelectCharacter.changed = OnUpdateSelectCharacter;
            syncSelectHead.changed = OnUpdateSelectHead;
            syncSelectWeapons.changed = OnUpdateSelectWeapons;
            syncSelectCustomEquipments.changed = OnUpdateSelectCustomEquipments;
            syncSelectWeaponIndex.changed = OnUpdateSelectWeaponIndex;
            syncAttributeAmounts.changed = _ => OnUpdateAttributeAmounts();
            byViewId[ViewId] = this;
            OnCreateCharacter();
            InitCharacter();
        }

        public override void Start() => StartLocalCharacter();
        public override void Update() => UpdateCharacter();
        public override void FixedUpdate() => FixedUpdateCharacter();
    }
}

namespace Skirmish.Game.Rules
{
    public interface IPickup { bool Pickup(Characters.CharacterEntity character); }
}

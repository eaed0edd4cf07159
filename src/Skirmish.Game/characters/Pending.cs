// Stand-in for the world rules, removed when they land.
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules
{
    /// <summary>
    /// Publishes itself through Singleton in Awake, so code that reads Singleton earlier gets null.
    /// The virtual methods answer permissively here: spawn at the origin, any hit lands, any attack
    /// is allowed. A mode narrows them by overriding.
    /// </summary>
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
        /// <summary>
        /// Suits the variation argument of DamageFormula.HitAmount: with a weapon share of 100 at
        /// rate 1, the ends of this range give 93 and 107.
        /// </summary>
        public float minAttackVaryRate = -0.07f, maxAttackVaryRate = 0.07f;
        public float invincibleDuration = 1.5f;
        public Dictionary<int, CharacterAttributes> Attributes { get; } = [];
        /// <summary>
        /// Has the shape Levelling.Apply wants for getExp: the experience needed to leave the given
        /// level, scaled against maxLevel.
        /// </summary>
        public int GetExp(int level) => exp.Calculate(level, maxLevel);
        public int GetRewardExp(int level) => rewardExp.Calculate(level, maxLevel);
        public int GetKillScore(int level) => killScore.Calculate(level, maxLevel);
        public virtual Vector3 GetCharacterSpawnPosition(Characters.CharacterEntity character) => Vector3.Zero;
        public virtual bool CanReceiveDamage(Characters.CharacterEntity receiver, Characters.CharacterEntity? attacker) => true;
        public virtual bool CanAttack(Characters.CharacterEntity character) => true;
        public override void Awake() => Singleton = this;
        /// <summary>
        /// Clears the reference only when it is still this instance. If a new manager wakes before
        /// the old one is destroyed, the old one must not wipe the new one's registration.
        /// </summary>
        public override void OnDestroy() { if (Singleton == this) Singleton = null; }
    }
}


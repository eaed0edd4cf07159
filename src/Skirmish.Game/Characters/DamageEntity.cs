using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>
/// A projectile or hit volume of one attack. Every client flies its own local copies; contacts
/// show effects and push characters everywhere, and only the master client turns them into damage,
/// once per entity and target.
/// </summary>
public class DamageEntity : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public readonly Dictionary<string, DamageTemplate> templates = [];
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>The engine's layer that ray casts ignore; damage entities live there.</summary>
    public const int IgnoreRaycastLayer = 2;

    public string? spawnEffectPrefab;
    public string? muzzleEffectPrefab;
    public string? explodeEffectPrefab;
    public string? hitEffectPrefab;
    public IReadOnlyList<string> hitFx = [];
    public float radius;
    public float explosionForceRadius;
    public float explosionForce;
    public float lifeTime = 1f;
    public float spawnForwardOffset;
    public float speed;
    public bool relateToAttacker;

    public bool isDead;
    public bool isLeftHandWeapon;
    public int attackerViewId;
    public float addRotationX;
    public float addRotationY;
    public readonly HashSet<int> appliedIDs = [];
    public int weaponDamage;
    /// <summary>The attacker owner's number for the attack move that launched it (-1: none), the same on every client.</summary>
    public int attackSeq = -1;
    private CharacterEntity? attacker;

    /// <summary>Master, a remote shooter's entity: seconds its victims are looked up behind now (0: judged by contact as they stand).</summary>
    public float rewind;

    /// <summary>Master, a bot's entity: other clients' characters are judged where their latest update
    /// has them (<see cref="CharacterEntity.NewestPosition"/>), which is what the bot aimed at, not
    /// where they are drawn here behind it; so their own screens see the hits they take.</summary>
    public bool judgeAtNewest;

    /// <summary>Slack on the distance of a hit judged where the shooter saw the victim, for the
    /// difference between its drawn path and the history's.</summary>
    public const float HitTolerance = 0.2f;

    // How far a victim may stand from where it is now and still be found for a rewound check.
    private const float RewoundSearch = 3f;

    public Transform CacheTransform { get; private set; } = null!;
    public Rigidbody? CacheRigidbody { get; private set; }
    public Collider? CacheCollider { get; private set; }

    // One per thread: worlds may run side by side (tests).
    [ThreadStatic] private static Collider[]? overlapScratch;
    private static Collider[] overlapBuffer => overlapScratch ??= new Collider[64];

    /// <summary>A damage entity template with the values it was built from.</summary>
    public sealed class DamageTemplate(DamageEntityData data, Template template)
    {
        public DamageEntityData Prototype { get; } = data;
        public Template Template { get; } = template;
        internal float? colliderExtents;
    }

    /// <summary>Builds and registers the template of each authored damage entity (a trigger sphere
    /// of its size on a kinematic body); <paramref name="visuals"/> may add a look under it.</summary>
    public static void RegisterTemplates(IEnumerable<DamageEntityData> entities, Func<DamageEntityData, GameObject?>? visuals = null)
    {
        foreach (var data in entities)
        {
            var template = Templates.Register(data.name, () => Build(data, visuals));
            State.templates[data.name] = new DamageTemplate(data, template);
        }
    }

    public static bool TryGetTemplate(string? name, out DamageTemplate template)
    {
        template = null!;
        return !string.IsNullOrEmpty(name) && State.templates.TryGetValue(name, out template!);
    }

    internal static void ClearTemplates() => State.templates.Clear();

    private static GameObject Build(DamageEntityData data, Func<DamageEntityData, GameObject?>? visuals)
    {
        var go = new GameObject(data.name) { layer = IgnoreRaycastLayer };
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = data.size;
        // Made a trigger on creation (Awake), once the physics world has it: a collider that enters
        // the world as a trigger is listed twice by its trigger tracking and one listing outlives it.
        sphere.isTrigger = false;
        var entity = go.AddComponent<DamageEntity>();
        entity.spawnEffectPrefab = data.spawnEffectPrefab;
        entity.muzzleEffectPrefab = data.muzzleEffectPrefab;
        entity.explodeEffectPrefab = data.explodeEffectPrefab;
        entity.hitEffectPrefab = data.hitEffectPrefab;
        entity.hitFx = data.hitFx;
        entity.radius = data.radius;
        entity.explosionForceRadius = data.explosionForceRadius;
        entity.explosionForce = data.explosionForce;
        entity.lifeTime = data.lifeTime;
        entity.spawnForwardOffset = data.spawnForwardOffset;
        entity.speed = data.speed;
        entity.relateToAttacker = data.relateToAttacker;
        var look = visuals?.Invoke(data);
        look?.transform.SetParent(go.transform, false);
        return go;
    }

    /// <summary>Reach of a template: its collider's half-width plus how far it flies.</summary>
    public static float GetAttackRange(DamageTemplate template)
    {
        var data = template.Prototype;
        return GetColliderExtents(template) + data.speed * data.lifeTime * CharacterTuning.RealMoveSpeedRate;
    }

    private static float GetColliderExtents(DamageTemplate template)
    {
        if (template.colliderExtents is { } cached)
            return cached;
        // Measured on a copy at the template's own placement, then thrown away.
        var copy = Instantiate(template.Template);
        float extents = 0f;
        var collider = copy.GetComponent<Collider>();
        if (collider != null)
        {
            var e = collider.bounds.extents;
            extents = MathF.Min(e.X, e.Z);
        }
        DestroyImmediate(copy);
        template.colliderExtents = extents;
        return extents;
    }

    public static DamageEntity? InstantiateNewEntity(int weaponId, bool isLeftHandWeapon, Vector3 targetPosition, int attackerViewId, float addRotationX, float addRotationY,
        Vector3 shift = default)
    {
        var weapon = GameInstance.GetWeapon(weaponId);
        if (weapon == null)
        {
            Log.Warning("Can't find weapon data: " + weaponId);
            return null;
        }
        if (!TryGetTemplate(weapon.damagePrefab, out var template))
        {
            Log.Warning("Can't find weapon damage entity prefab: " + weaponId);
            return null;
        }
        return InstantiateNewEntity(template, isLeftHandWeapon, targetPosition, attackerViewId, addRotationX, addRotationY, shift);
    }

    /// <param name="shift">Moves the start from the attacker's launch point (a copy's shot leaves from where its owner was).</param>
    public static DamageEntity? InstantiateNewEntity(DamageTemplate? template, bool isLeftHandWeapon, Vector3 targetPosition, int attackerViewId, float addRotationX, float addRotationY,
        Vector3 shift = default)
    {
        if (template == null)
            return null;
        var attacker = CharacterEntity.FindByViewId(attackerViewId);
        if (attacker == null)
            return null;
        var forward = attacker.CacheTransform.forward;
        var position = attacker.GetDamageLaunchTransform(isLeftHandWeapon).position + forward * template.Prototype.spawnForwardOffset;
        // An entity that rides the attacker's hand stays with the copy.
        if (!template.Prototype.relateToAttacker)
            position += shift;
        var aim = targetPosition - position;
        var look = aim.LengthSquared() > 1e-8f ? Quat.LookRotation(aim, Vec3.up) : attacker.CacheTransform.rotation;
        var rotation = Quat.Euler(Quat.ToEuler(look) + new Vector3(addRotationX, addRotationY, 0f));
        var go = Instantiate(template.Template, position, rotation);
        var entity = go.GetComponent<DamageEntity>();
        if (entity == null)
        {
            Destroy(go);
            return null;
        }
        entity.attacker = attacker;
        entity.InitAttackData(isLeftHandWeapon, attackerViewId, addRotationX, addRotationY);
        return entity;
    }

    public void InitAttackData(bool isLeftHandWeapon, int attackerViewId, float addRotationX, float addRotationY)
    {
        this.isLeftHandWeapon = isLeftHandWeapon;
        this.attackerViewId = attackerViewId;
        this.addRotationX = addRotationX;
        this.addRotationY = addRotationY;
        InitTransform();
    }

    private void InitTransform()
    {
        var a = Attacker;
        if (a == null || !relateToAttacker)
            return;
        CacheTransform.SetParent(a.GetDamageLaunchTransform(isLeftHandWeapon), true);
        FaceWithAttacker(a);
    }

    private void FaceWithAttacker(CharacterEntity a)
    {
        CacheTransform.rotation = Quat.Euler(a.CacheTransform.eulerAngles + new Vector3(addRotationX, addRotationY, 0f));
    }

    /// <summary>The attacker's character, found once by view id; none once it is gone.</summary>
    public CharacterEntity? Attacker
    {
        get
        {
            if (attacker != null && !attacker.IsDestroyed)
                return attacker;
            attacker = CharacterEntity.FindByViewId(attackerViewId);
            return attacker;
        }
    }

    public Vector3 GetForwardVelocity() => CacheTransform.forward * (speed * CharacterTuning.RealMoveSpeedRate);

    public override void Awake()
    {
        gameObject.layer = IgnoreRaycastLayer;
        CacheTransform = transform;
        CacheRigidbody = GetComponent<Rigidbody>();
        CacheCollider = GetComponent<Collider>();
        if (CacheCollider != null)
            CacheCollider.isTrigger = true;
    }

    public override void Start()
    {
        Destroy(gameObject, lifeTime);
    }

    public override void FixedUpdate()
    {
        UpdateMovement();
        if ((rewind > 0f || judgeAtNewest) && !isDead)
        {
            var p = CacheTransform.position;
            var step = CacheRigidbody != null ? CacheRigidbody.velocity * Time.fixedDeltaTime : Vector3.Zero;
            HitRewound(p, p + step);
        }
    }

    /// <summary>
    /// A copy of another client's shot: moves it <see cref="ShotLag.FastForward"/> seconds along its
    /// flight (stopping short of a wall) so it is where the shooter's is, and on the master has its
    /// victims judged where the shooter saw them. Elsewhere a character on the skipped stretch is
    /// touched as it stands here, so a close shot does not pass through the victim unseen.
    /// </summary>
    public void CatchUp(in ShotLag lag)
    {
        rewind = lag.Rewind;
        float ahead = lag.FastForward;
        if (ahead <= 0f || relateToAttacker || speed <= 0f)
            return;
        var from = CacheTransform.position;
        var velocity = GetForwardVelocity();
        float distance = velocity.Length() * ahead;
        if (distance <= 1e-4f)
            return;
        var direction = Vector3.Normalize(velocity);
        int characters = 1 << (GameInstance.Singleton?.characterLayer ?? 8);
        if (Physics.Raycast(from, direction, out var wall, distance, Physics.DefaultRaycastLayers & ~characters, QueryTriggerInteraction.Ignore))
            distance = MathF.Max(0f, wall.distance - 0.05f);
        var to = from + direction * distance;
        lifeTime = MathF.Max(Time.fixedDeltaTime, lifeTime - ahead);
        if (HitRewound(from, to, sweep: rewind <= 0f))
            return;
        CacheTransform.position = to;
    }

    /// <summary>
    /// The first qualifying character whose body, where it is judged, the entity passes within reach
    /// of on its way from <paramref name="from"/> to <paramref name="to"/>; hit as on contact. On the
    /// master that is where the shooter saw it (or for a bot's shot at its newest update); a
    /// <paramref name="sweep"/> of a stretch the entity skips takes every character where it stands here.
    /// </summary>
    private bool HitRewound(Vector3 from, Vector3 to, bool sweep = false)
    {
        double at = Time.unscaledTimeAsDouble - rewind;
        // Only a rewound lookup needs slack for the drawn path against the history's.
        float reach = Size + (rewind > 0f ? HitTolerance : 0f);
        int layer = GameInstance.Singleton?.characterLayer ?? 8;
        var mid = (from + to) * 0.5f;
        int count = Physics.OverlapSphereNonAlloc(mid, Vector3.Distance(from, to) * 0.5f + RewoundSearch, overlapBuffer, 1 << layer);
        CharacterEntity? best = null;
        float bestAlong = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var c = overlapBuffer[i].GetComponentInParent<CharacterEntity>();
            overlapBuffer[i] = null!;
            if (c == null || c.ViewId == attackerViewId || !Qualifies(c))
                continue;
            Vector3 top, bottom;
            float radius;
            if (!TryGetJudgedCapsule(c, at, out top, out bottom, out radius))
            {
                if (!sweep)
                    continue;
                c.CapsuleAt(c.CacheTransform.position, out top, out bottom, out radius);
            }
            float d = Segments.Distance(from, to, bottom, top, out float along);
            if (d <= radius + reach && along < bestAlong)
            {
                best = c;
                bestAlong = along;
            }
        }
        if (best == null)
            return false;
        CacheTransform.position = Vector3.Lerp(from, to, bestAlong);
        Contact(best);
        return true;
    }

    /// <summary>Where a victim's body is judged: where the shooter saw it, or for a bot's shot a
    /// remote copy at its newest position (one driven here is judged on contact).</summary>
    private bool TryGetJudgedCapsule(CharacterEntity c, double at, out Vector3 top, out Vector3 bottom, out float radius)
    {
        if (rewind > 0f)
            return c.TryGetRewoundCapsule(at, out top, out bottom, out radius);
        if (!judgeAtNewest || !c.IsRemoteCopy)
        {
            top = bottom = default;
            radius = 0f;
            return false;
        }
        c.CapsuleAt(c.NewestPosition, out top, out bottom, out radius);
        return true;
    }

    private bool JudgedApart(CharacterEntity c) => rewind > 0f || (judgeAtNewest && c.IsRemoteCopy);

    private float Size => CacheCollider is SphereCollider sphere ? sphere.radius : 0f;

    private void UpdateMovement()
    {
        var a = Attacker;
        if (a != null && relateToAttacker)
        {
            if (CacheTransform.parent == null)
                CacheTransform.SetParent(a.GetDamageLaunchTransform(isLeftHandWeapon), true);
            FaceWithAttacker(a);
        }
        if (CacheRigidbody != null)
            CacheRigidbody.velocity = GetForwardVelocity();
    }

    /// <summary>A character may be hit while alive, not invincible and not protected by the rules.</summary>
    private bool Qualifies(CharacterEntity character)
    {
        if (character.Hp <= 0 || character.IsInvincible)
            return false;
        var rules = CharacterRules.Current;
        return rules == null || rules.CanReceiveDamage(character, Attacker);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (isDead || other.gameObject.layer == IgnoreRaycastLayer)
            return;
        var receiver = other.GetComponentInParent<CharacterEntity>();
        if (receiver != null && receiver.ViewId == attackerViewId)
            return;
        // Characters are judged where the shooter saw them (FixedUpdate), not where they stand here.
        if (receiver != null && JudgedApart(receiver))
            return;
        Contact(receiver);
    }

    private void Contact(CharacterEntity? receiver)
    {
        bool hit = false;
        if (receiver != null && Qualifies(receiver))
        {
            if (!receiver.IsHidding && receiver.effectTransform != null)
                EffectEntity.PlayEffect(hitEffectPrefab, receiver.effectTransform);
            ApplyDamage(receiver);
            hit = true;
        }
        bool exploded = Explode(receiver);
        // Characters it may not damage don't stop it.
        if (receiver != null && !hit && !exploded)
            return;
        if (hit || exploded)
            CombatSounds.PlayRandom(hitFx, CacheTransform.position);
        isDead = true;
        Destroy(gameObject);
    }

    /// <summary>Area damage around the entity on the character layer, leaving out <paramref name="otherCharacter"/>.</summary>
    private bool Explode(CharacterEntity? otherCharacter)
    {
        if (radius <= 0f)
            return false;
        int layer = GameInstance.Singleton?.characterLayer ?? 8;
        var at = CacheTransform.position;
        int count = Physics.OverlapSphereNonAlloc(at, rewind > 0f || judgeAtNewest ? radius + RewoundSearch : radius, overlapBuffer, 1 << layer);
        bool result = false;
        for (int i = 0; i < count; i++)
        {
            var c = overlapBuffer[i].GetComponentInParent<CharacterEntity>();
            overlapBuffer[i] = null!;
            if (c == null || c == otherCharacter || c.ViewId == attackerViewId)
                continue;
            if (!Qualifies(c))
                continue;
            // The search was widened: each body is measured where it is judged.
            if (rewind > 0f || judgeAtNewest)
            {
                Vector3 top, bottom;
                float bodyRadius;
                if (!JudgedApart(c) || !TryGetJudgedCapsule(c, Time.unscaledTimeAsDouble - rewind, out top, out bottom, out bodyRadius))
                    c.CapsuleAt(c.CacheTransform.position, out top, out bottom, out bodyRadius);
                if (Segments.Distance(at, at, bottom, top, out _) > radius + bodyRadius)
                    continue;
            }
            if (!c.IsHidding && c.effectTransform != null)
                EffectEntity.PlayEffect(hitEffectPrefab, c.effectTransform);
            ApplyDamage(c);
            result = true;
        }
        return result;
    }

    private void ApplyDamage(CharacterEntity target)
    {
        if (appliedIDs.Contains(target.ViewId))
            return;
        if (NetTrace.On)
        {
            var at = CacheTransform.position;
            NetTrace.Write("hit", $"{attackerViewId} {attackSeq} {target.ViewId} {at.X} {at.Z}");
        }
        var a = Attacker;
        if (a != null && CharacterEntity.LocalIsMasterClient)
        {
            appliedIDs.Add(target.ViewId);
            // Without a map's rules a hit lands at its plain amount.
            float variation = CharacterRules.Current is { } rules ? Engine.Random.Range(rules.AttackVary.Min, rules.AttackVary.Max) : 0f;
            int amount = DamageFormula.HitAmount(a.TotalWeaponDamageRate, weaponDamage, variation);
            target.ReceiveDamage(a, amount);
            if (NetTrace.On)
                NetTrace.Write("dmg", $"{attackerViewId} {attackSeq} {target.ViewId} {amount} {target.Hp}");
        }
        target.CacheCharacterMovement?.AddExplosionForce(CacheTransform.position, explosionForce, explosionForceRadius);
    }

    public override void OnDestroy()
    {
        // A timed-out entity ends in its explosion; one consumed by a contact does not.
        if (isDead || CacheTransform == null)
            return;
        isDead = true;
        Explode(null);
        EffectEntity.PlayEffect(explodeEffectPrefab, CacheTransform);
    }
}

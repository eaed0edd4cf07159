using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>
/// A computer-controlled character: a decision step on the master client wanders, seeks and chases
/// the nearest enemy, attacks in range, switches weapons and reloads, dashes now and then and
/// spends stat points. Every other client sees it through the ordinary character state.
/// </summary>
public class BotEntity : CharacterEntity
{
    public enum Characteristic
    {
        Aggressive = 0,
        NoneAttack = 1,
    }

    /// <summary>Within this distance of its target a bot without an enemy has arrived.</summary>
    public const float ReachedTargetDistance = 0.1f;

    public SyncBotNameRpcComponent syncBotName = null!;
    public float minimumAttackRange = 5f;
    public float updateMovementDuration = 2f;
    public float attackDuration;
    public float forgetEnemyDuration = 3f;
    public float randomDashDurationMin = 3f;
    public float randomDashDurationMax = 5f;
    public float randomMoveDistanceMin = 5f;
    public float randomMoveDistanceMax = 5f;
    public float detectEnemyDistanceMin = 2f;
    public float detectEnemyDistanceMax = 2f;
    public float turnSpeed = 5f;
    public int[] navMeshAreas = [0, 1, 2];
    public Characteristic characteristic = Characteristic.Aggressive;
    public CharacterStats startAddStats;
    public bool isFixRandomMoveAroundPoint;
    public Vector3 fixRandomMoveAroundPoint;
    public float fixRandomMoveAroundDistance;
    /// <summary>A mode's say in where the bot goes next (battle royale: out of the closing zone); none by default.</summary>
    public IBotMoveGoal? moveGoal;
    /// <summary>Until this unscaled time the bot seeks no fight (it still answers one started on it).</summary>
    public float seekNoEnemyUntil;
    /// <summary>
    /// A bot without an enemy whose nearest foe is farther than this heads for it along the walkable
    /// grid instead of wandering; nearer, it wanders until one comes in sight (0: it always wanders).
    /// On a big map two teams that only wandered would hardly ever meet.
    /// </summary>
    public float seekEnemyDistance = 15f;

    /// <summary>Drops any enemy and seeks none for a while (a hit still turns the bot on its attacker).</summary>
    public void SeekNoEnemyFor(float seconds)
    {
        enemy = null;
        // An attack chosen against the dropped enemy would otherwise still go off.
        AttackingActionId = -1;
        seekNoEnemyUntil = Time.unscaledTime + seconds;
    }

    protected float lastUpdateMovementTime;
    protected float lastAttackTime;
    protected float randomDashDuration;
    protected CharacterEntity? enemy;
    protected Vector3 dashDirection;
    protected readonly Queue<Vector3> navPaths = new();
    protected Vector3 targetPosition;
    protected Vector3 lookingPosition;
    protected NavMeshPath? path;

    private CharacterStats botSumAddStats;

    /// <summary>The character being chased, if any.</summary>
    public CharacterEntity? Enemy => enemy;
    public Vector3 TargetPosition => targetPosition;

    public override string PlayerName
    {
        get => IsBot ? syncBotName?.Value ?? "" : base.PlayerName;
        set
        {
            if (IsBot)
                syncBotName.Value = value;
            else
                base.PlayerName = value;
        }
    }

    public override bool IsBot => true;

    /// <summary>Where the decisions run: the master client for a bot.</summary>
    protected virtual bool RunsDecisions => IsMasterClient;

    public override CharacterStats SumAddStats
    {
        get
        {
            bool refresh = refreshingSumAddStats;
            var sum = base.SumAddStats;
            if (refresh)
                botSumAddStats = sum + startAddStats;
            return botSumAddStats;
        }
    }

    // A bot is never the local player; none of them reads input.
    protected override void SetLocalPlayer()
    {
        if (!IsBot)
            base.SetLocalPlayer();
    }

    protected override void OnStartLocalPlayer()
    {
        if (!IsBot)
            base.OnStartLocalPlayer();
    }

    public override void UpdateInput() { }

    /// <summary>Aims where it faces, at the height it shoots from, as far as it can hit.</summary>
    public override void UpdateAimPosition()
    {
        if (!IsOwnerClient)
            return;
        var launch = GetDamageLaunchTransform(false).position;
        var forward = CacheTransform.forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
            forward = Vec3.forward;
        AimPosition = launch + Vector3.Normalize(forward) * MathF.Max(1f, GetAttackRange());
    }

    /// <summary>Master: spawned at once, with timers set so the first step picks a target and may attack.</summary>
    protected override void OnStartServer()
    {
        base.OnStartServer();
        if (IsBot && !IsKeptByRoom)
            ServerSpawn(false);
        InitDecisionTimers();
    }

    /// <summary>Set so that the first step picks a target and may attack.</summary>
    protected void InitDecisionTimers()
    {
        float now = Time.unscaledTime;
        lastUpdateMovementTime = now - updateMovementDuration;
        lastAttackTime = now - attackDuration;
        dashingTime = now;
        randomDashDuration = dashDuration + Engine.Random.Range(randomDashDurationMin, randomDashDurationMax);
    }

    public override void OnSpawn()
    {
        base.OnSpawn();
        Hp = TotalHp;
    }

    public override float GetAttackRange() => MathF.Max(base.GetAttackRange(), minimumAttackRange);

    /// <summary>A hit turns an aggressive bot on its attacker: at once without an enemy, else half the time.</summary>
    public override bool ReceiveDamage(CharacterEntity? attacker, int damage)
    {
        if (!base.ReceiveDamage(attacker, damage))
            return false;
        if (characteristic == Characteristic.Aggressive && attacker != null && attacker != this && !attacker.IsDead &&
            (enemy == null || Engine.Random.value > 0.5f))
        {
            // Taking an enemy counts as acquiring it, as when one is found: otherwise a bot that had
            // not fired for a while would forget its attacker on the very next step.
            if (enemy != attacker)
            {
                float now = Time.unscaledTime;
                lastAttackTime = now;
                lastUpdateMovementTime = now - updateMovementDuration;
            }
            enemy = attacker;
        }
        return true;
    }

    /// <summary>-1 or 1 with even odds.</summary>
    public static float RandomPosNeg() => Engine.Random.value > 0.5f ? -1f : 1f;

    /// <summary>Where the bots' time goes (benchmarks turn it on): the whole decision step, and the moves within it.</summary>
    internal static bool MeasureCosts { get; set; }
    internal static readonly System.Diagnostics.Stopwatch DecisionClock = new();
    internal static readonly System.Diagnostics.Stopwatch MoveClock = new();

    /// <summary>The decision step, every physics step on the master client.</summary>
    public override void UpdateMovements()
    {
        if (!RunsDecisions)
            return;
        if (!MeasureCosts)
        {
            Decide();
            return;
        }
        DecisionClock.Start();
        try
        {
            Decide();
        }
        finally
        {
            DecisionClock.Stop();
        }
    }

    private void Decide()
    {
        if (Hp <= 0)
        {
            RequestRespawn();
            return;
        }
        float now = Time.unscaledTime;
        var position = CacheTransform.position;

        if (IsReachedTargetPosition() || now - lastUpdateMovementTime >= updateMovementDuration)
        {
            lastUpdateMovementTime = now;
            var goal = ChooseGoal(position);
            GetMovePaths(moveGoal?.AdjustMoveGoal(this, position, goal) ?? goal);
        }

        lookingPosition = targetPosition;
        if (enemy == null || enemy.IsDestroyed || enemy.IsDead || now - lastAttackTime >= forgetEnemyDuration)
        {
            enemy = null;
            if (characteristic == Characteristic.Aggressive && now >= seekNoEnemyUntil && FindEnemy(out var found))
            {
                enemy = found;
                lastAttackTime = now;
                lastUpdateMovementTime = now - updateMovementDuration;
            }
        }
        else
        {
            // Where the enemy's latest update has it, not the copy drawn behind it: its shots are judged there.
            lookingPosition = enemy.NewestPosition;
        }

        if (characteristic == Characteristic.Aggressive && enemy != null && now - lastAttackTime >= attackDuration &&
            Vector3.Distance(position, enemy.NewestPosition) < GetAttackRange())
            DecideAttack(now);

        if (now - dashingTime >= randomDashDuration && !IsDashing)
        {
            randomDashDuration = dashDuration + Engine.Random.Range(randomDashDurationMin, randomDashDurationMax);
            var forward = CacheTransform.forward;
            forward.Y = 0f;
            dashDirection = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vec3.forward;
            IsDashing = true;
            dashingTime = now;
            CmdDash();
        }

        bool reached = IsReachedTargetPosition();
        if (MeasureCosts)
            MoveClock.Start();
        if (reached)
            Move(Vector3.Zero);
        else if (IsDashing)
            Move(dashDirection);
        else
            Move(Vec3.Normalized(targetPosition - position));
        MoveClock.Stop();

        if (reached)
        {
            targetPosition = CacheTransform.position + CacheTransform.forward * (ReachedTargetDistance * 0.5f);
            if (navPaths.Count > 0)
                targetPosition = navPaths.Dequeue();
        }

        Turn();
        SpendStatPoint();
    }

    private Vector3 ChooseGoal(Vector3 position)
    {
        if (enemy != null)
        {
            var at = enemy.CacheTransform.position;
            return new Vector3(
                at.X + RandomPosNeg() * Engine.Random.Range(detectEnemyDistanceMin, detectEnemyDistanceMax), 0f,
                at.Z + RandomPosNeg() * Engine.Random.Range(detectEnemyDistanceMin, detectEnemyDistanceMax));
        }
        if (isFixRandomMoveAroundPoint)
        {
            return new Vector3(
                fixRandomMoveAroundPoint.X + RandomPosNeg() * fixRandomMoveAroundDistance, 0f,
                fixRandomMoveAroundPoint.Z + RandomPosNeg() * fixRandomMoveAroundDistance);
        }
        if (characteristic == Characteristic.Aggressive && seekEnemyDistance > 0f && Time.unscaledTime >= seekNoEnemyUntil &&
            NearestFoe(position, out var foe) && Flat(foe - position).Length() > seekEnemyDistance)
        {
            return new Vector3(
                foe.X + RandomPosNeg() * Engine.Random.Range(randomMoveDistanceMin, randomMoveDistanceMax), 0f,
                foe.Z + RandomPosNeg() * Engine.Random.Range(randomMoveDistanceMin, randomMoveDistanceMax));
        }
        return new Vector3(
            position.X + RandomPosNeg() * Engine.Random.Range(randomMoveDistanceMin, randomMoveDistanceMax), 0f,
            position.Z + RandomPosNeg() * Engine.Random.Range(randomMoveDistanceMin, randomMoveDistanceMax));
    }

    /// <summary>The navigation-mesh areas the bot may walk, as a mask; all areas when none are named.</summary>
    public int AreaMask()
    {
        if (navMeshAreas.Length == 0)
            return -1;
        int mask = 0;
        foreach (int area in navMeshAreas)
            mask |= 1 << (((area % 32) + 32) % 32);
        return mask;
    }

    /// <summary>How far off the walkable area a bot may stand and still have its paths start from the nearest walkable point.</summary>
    public const float OffMeshSnapDistance = 2f;

    /// <summary>
    /// Heads for <paramref name="goal"/> along the navigation mesh, or straight at it when there is
    /// no way. A bot pushed off the walkable area (against a wall, into a pit) plans from the nearest
    /// walkable point and walks there first; planned from where it stands, every path would fail and
    /// it would push straight at its goal for good.
    /// </summary>
    protected void GetMovePaths(Vector3 goal)
    {
        int mask = AreaMask();
        path ??= new NavMeshPath();
        var from = CacheTransform.position;
        var start = from;
        if (NavMesh.SamplePosition(from, out var own, OffMeshSnapDistance, mask))
            start = own.position;
        if (NavMesh.SamplePosition(goal, out var hit, 1000f, mask) &&
            NavMesh.CalculatePath(start, hit.position, mask, path) &&
            path.status != NavMeshPathStatus.PathInvalid)
        {
            navPaths.Clear();
            foreach (var corner in path.corners)
                navPaths.Enqueue(corner);
            // The first corner is the start: dropped when the bot stands on it, walked to when it is off the mesh.
            if (navPaths.Count > 0 && Flat(navPaths.Peek() - from).Length() < 0.3f)
                navPaths.Dequeue();
            if (navPaths.Count > 0)
                targetPosition = navPaths.Dequeue();
            return;
        }
        navPaths.Clear();
        targetPosition = goal;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Close enough to the target: 0.1 m without an enemy; with one, within the enemy's own width
    /// once the target is the last corner of the way. A corner on the way is 0.1 m: within a body's
    /// width of a near corner, a chasing bot would count it reached, plan again, find the next near
    /// corner reached too and never move. Measured over the ground: the character stands a skin
    /// width above the walkable surface its path corners lie on.
    /// </summary>
    public bool IsReachedTargetPosition()
    {
        float distance = Flat(CacheTransform.position - targetPosition).Length();
        if (enemy == null || navPaths.Count > 0)
            return distance < ReachedTargetDistance;
        return distance < EnemyFootprint(enemy);
    }

    private static float EnemyFootprint(CharacterEntity target)
    {
        var controller = target.CacheCharacterMovement != null ? target.CacheCharacterMovement.CacheCharacterController : null;
        if (controller == null)
            return 1f;
        var size = controller.bounds.size;
        return MathF.Min(size.X, size.Z);
    }

    /// <summary>The first living character in detection range that this bot may hurt.</summary>
    public bool FindEnemy(out CharacterEntity? found)
    {
        found = null;
        var rules = CharacterRules.Current;
        // Characters live on the catalog's character layer; the query need not sort through the map.
        int layers = GameInstance.Singleton is { } catalog ? 1 << catalog.characterLayer : Physics.AllLayers;
        int count = Physics.OverlapSphereNonAlloc(CacheTransform.position, detectEnemyDistanceMin, overlapBuffer, layers);
        for (int i = 0; i < count; i++)
        {
            var collider = overlapBuffer[i];
            var candidate = collider.GetComponent<CharacterEntity>() ?? collider.GetComponentInParent<CharacterEntity>();
            if (candidate == null || candidate == this || candidate.IsDestroyed || candidate.Hp <= 0)
                continue;
            if (rules != null && !rules.CanReceiveDamage(candidate, this))
                continue;
            found = candidate;
            return true;
        }
        return false;
    }

    /// <summary>Where the nearest living character of the match that this bot may hurt stands.</summary>
    public bool NearestFoe(Vector3 from, out Vector3 at)
    {
        at = default;
        var manager = BaseNetworkGameManager.Singleton;
        if (manager == null)
            return false;
        var rules = CharacterRules.Current;
        float best = float.PositiveInfinity;
        foreach (var member in manager.Characters)
        {
            if (member is not CharacterEntity candidate || candidate == this || candidate.IsDestroyed || candidate.Hp <= 0 ||
                !candidate.gameObject.activeInHierarchy)
                continue;
            if (rules != null && !rules.CanReceiveDamage(candidate, this))
                continue;
            var p = candidate.CacheTransform.position;
            float d = Vector3.DistanceSquared(from, p);
            if (d < best)
            {
                best = d;
                at = p;
            }
        }
        return best < float.PositiveInfinity;
    }

    // One per thread (worlds may run side by side in tests); more characters than this within a few metres is not a match.
    [ThreadStatic] private static Collider[]? overlapScratch;
    private static Collider[] overlapBuffer => overlapScratch ??= new Collider[64];

    private void DecideAttack(float now)
    {
        var weapon = WeaponData;
        if (weapon == null)
        {
            ChangeWeapon(SelectWeaponIndex + 1);
            return;
        }
        AttackingActionId = weapon.GetRandomAttackAnimation()?.actionId ?? -1;
        lastAttackTime = now;
        var slot = CurrentEquippedWeapon;
        if (slot.currentReserveAmmo <= 0)
        {
            int next = weapon.equipPosition + 1;
            if (next < equippedWeapons.Length && !equippedWeapons[next].IsEmpty())
                ChangeWeapon(next);
        }
        else if (slot.currentAmmo == 0)
        {
            ReloadWeapon();
        }
        else if (AttackingActionId < 0)
        {
            AttackingActionId = weapon.GetRandomAttackAnimation()?.actionId ?? -1;
        }
    }

    protected virtual void RequestRespawn() => ServerRespawn(false);

    protected virtual void ChangeWeapon(int index) => ServerChangeWeapon(index);

    protected virtual void ReloadWeapon() => ServerReload();

    private void Turn()
    {
        var to = lookingPosition - CacheTransform.position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f)
            return;
        var want = Quat.LookRotation(Vector3.Normalize(to), Vec3.up);
        CacheTransform.rotation = Quat.Slerp(CacheTransform.rotation, want, Time.deltaTime * turnSpeed);
    }

    private void SpendStatPoint()
    {
        if (StatPoint <= 0)
            return;
        var rules = CharacterRules.Current;
        if (rules == null || rules.Attributes.Count == 0)
            return;
        var weights = new Dictionary<CharacterAttributes, int>();
        foreach (var attribute in rules.Attributes.Values)
            weights[attribute] = attribute.randomWeight;
        // Drawn from the engine's seeded generator, so a seeded match chooses alike.
        var chosen = new WeightedRandomizer<CharacterAttributes>(weights).TakeOne();
        CmdAddAttribute(chosen.GetHashId());
    }

    /// <summary>With nobody else in the room a bot holds its fire and guard at the end of the frame.</summary>
    public override void LateUpdate()
    {
        base.LateUpdate();
        if (IsBot && RunsDecisions && (!RoomService.InRoom || RoomService.PlayerCount < 2))
        {
            IsBlocking = false;
            AttackingActionId = -1;
        }
    }
}

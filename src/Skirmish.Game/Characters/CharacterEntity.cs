using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>
/// The fighter of a match, one per player (bots derive from it). Every client runs a copy; the
/// master client writes its game state, the owning client drives its movement and action state.
/// </summary>
public partial class CharacterEntity
{
    public const float DISCONNECT_WHEN_NOT_RESPAWN_DURATION = 60f;
    public const int MAX_EQUIPPABLE_WEAPON_AMOUNT = CharacterLoadout.SlotCount;

    public ViewMode viewMode = ViewMode.TopDown;
    public Transform? damageLaunchTransform;
    public Transform? effectTransform;
    public Transform? characterModelTransform;
    public GameObject[] localPlayerObjects = [];
    public float dashDuration = 1.5f;
    public float dashMoveSpeedMultiplier = 1.5f;
    public float blockMoveSpeedMultiplier = 0.75f;
    public float returnToMoveDirectionDelay = 1f;
    public float endActionDelay = 0.75f;
    public GameObject? hpBarContainer;
    public Image? hpFillImage;
    public Text? hpText;
    public Text? nameText;
    public Text? levelText;
    public GameObject? attackSignalObject;
    public GameObject? attackSignalObjectForTeamA;
    public GameObject? attackSignalObjectForTeamB;
    public GameObject? invincibleEffect;

    /// <summary>Invoked on the master client when this character is killed.</summary>
    public readonly List<Action> onDead = [];
    public readonly HashSet<Component> PickableEntities = [];
    /// <summary>What the character wears and carries, as its synchronised selections name it.</summary>
    public CharacterLoadout Loadout { get; } = new();
    public EquippedWeapon[] equippedWeapons => Loadout.slots;

    protected Coroutine? attackRoutine;
    protected Coroutine? reloadRoutine;
    protected Coroutine? endActionDelayCoroutine;
    public int defaultWeaponIndex => Loadout.DefaultSlot;

    public Vector3 inputMove;
    public Vector3 inputDirection;
    public bool inputAttack;
    public bool inputJump;
    public Vector3 dashInputMove;
    public float dashingTime;
    public float lastActionTime;
    public Vector3 cameraForward = Vec3.forward;

    protected Vector3? previousPosition;
    protected Vector3 currentVelocity;

    public float StartReloadTime { get; protected set; }
    public float ReloadDuration { get; protected set; }
    public bool IsReady { get; protected set; }
    public bool IsDeadMarked { get; protected set; }
    public bool IsPlayingAttackAnim { get; protected set; }
    public bool IsReloading { get; protected set; }
    public bool HasAttackInterruptReload { get; protected set; }
    public bool IsDashing { get; set; }
    public float DeathTime { get; protected set; }
    public float InvincibleTime { get; protected set; }

    public Transform CacheTransform { get; private set; } = null!;
    public CharacterMovement CacheCharacterMovement { get; private set; } = null!;
    public CharacterAction CacheCharacterAction { get; private set; } = null!;

    protected bool refreshingSumAddStats = true;
    protected CharacterStats sumAddStats;

    public Vector3 CurrentVelocity => currentVelocity;

    // ---- synchronised properties (written by the master client) ----

    public int Hp
    {
        get => syncHp.Value;
        set
        {
            if (!IsMasterClient)
                return;
            if (value <= 0)
            {
                if (!IsDeadMarked)
                {
                    SendRpcToOwner(nameof(RpcTargetDead));
                    DeathTime = Time.unscaledTime;
                    RaiseDieCount();
                    IsDeadMarked = true;
                }
                value = 0;
            }
            if (value > TotalHp)
                value = TotalHp;
            syncHp.Value = value;
        }
    }

    public int Armor
    {
        get => syncArmor.Value;
        set
        {
            if (!IsMasterClient)
                return;
            syncArmor.Value = Math.Clamp(value, 0, Math.Max(0, TotalArmor));
        }
    }

    public virtual int Exp
    {
        get => syncExp.Value;
        set
        {
            if (!IsMasterClient)
                return;
            var rules = CurrentRules;
            if (rules == null)
            {
                syncExp.Value = value;
                return;
            }
            var r = Levelling.Apply(Level, StatPoint, value, rules.MaxLevel, rules.GetExp, rules.AddingStatPoint);
            if (r.level != Level)
                Level = r.level;
            if (r.statPoint != StatPoint)
                StatPoint = r.statPoint;
            syncExp.Value = r.exp;
        }
    }

    public int Level { get => syncLevel.Value; set => syncLevel.Value = value; }
    public int StatPoint { get => syncStatPoint.Value; set => syncStatPoint.Value = value; }
    public byte WatchAdsCount { get => syncWatchAdsCount.Value; set => syncWatchAdsCount.Value = value; }
    public int SelectCharacter { get => syncSelectCharacter.Value; set => syncSelectCharacter.Value = value; }
    public int SelectHead { get => syncSelectHead.Value; set => syncSelectHead.Value = value; }
    public int[] SelectWeapons { get => syncSelectWeapons.Value ?? []; set => syncSelectWeapons.Value = value; }
    public int[] SelectCustomEquipments { get => syncSelectCustomEquipments.Value ?? []; set => syncSelectCustomEquipments.Value = value; }
    public int SelectWeaponIndex { get => syncSelectWeaponIndex.Value; set => syncSelectWeaponIndex.Value = value; }
    public bool IsInvincible { get => syncIsInvincible.Value; set => syncIsInvincible.Value = value; }
    public AttributeAmounts AttributeAmounts { get => syncAttributeAmounts.Value; set => syncAttributeAmounts.Value = value; }
    public string Extra { get => syncExtra.Value ?? ""; set => syncExtra.Value = value; }

    // ---- action state (the owner's, streamed) ----

    public virtual bool IsBlocking
    {
        get => CacheCharacterAction != null && CacheCharacterAction.IsBlocking;
        set { if (CacheCharacterAction != null) CacheCharacterAction.IsBlocking = value; }
    }

    public virtual int AttackingActionId
    {
        get => CacheCharacterAction != null ? CacheCharacterAction.AttackingActionId : -1;
        set { if (CacheCharacterAction != null) CacheCharacterAction.AttackingActionId = value; }
    }

    public virtual Vector3 AimPosition
    {
        get => CacheCharacterAction != null ? CacheCharacterAction.AimPosition : Vector3.Zero;
        set { if (CacheCharacterAction != null) CacheCharacterAction.AimPosition = value; }
    }

    public override bool IsBot => false;
    public bool IsGrounded => CacheCharacterMovement != null && CacheCharacterMovement.IsGrounded;

    // ---- bonuses and totals ----

    public virtual CharacterStats SumAddStats
    {
        get
        {
            if (!refreshingSumAddStats)
                return sumAddStats;
            sumAddStats = Loadout.Bonus(WeaponData, AttributeAmounts, CurrentRules?.Attributes);
            refreshingSumAddStats = false;
            return sumAddStats;
        }
    }

    /// <summary>The world rules the character plays under now: its map's, none outside a match.</summary>
    private static ICharacterRules? CurrentRules => CharacterRules.Current;

    /// <summary>The bases and caps of the current rules; the defaults outside a match.</summary>
    public static CharacterTuning Tuning => CurrentRules?.Tuning ?? CharacterTuning.Default;

    public CharacterTotals Totals => CharacterTotals.Of(Tuning, SumAddStats);

    public int TotalHp => Totals.Hp;
    public int TotalArmor => Totals.Armor;
    public int TotalMoveSpeed => Totals.MoveSpeed;
    public float TotalWeaponDamageRate => Totals.WeaponDamageRate;
    public float TotalReduceDamageRate => Totals.ReduceDamageRate;
    public float TotalBlockReduceDamageRate => Totals.BlockReduceDamageRate;
    public float TotalArmorReduceDamage => Totals.ArmorReduceDamage;
    public float TotalExpRate => Totals.ExpRate;
    public float TotalScoreRate => Totals.ScoreRate;
    public float TotalHpRecoveryRate => Totals.HpRecoveryRate;
    public float TotalArmorRecoveryRate => Totals.ArmorRecoveryRate;
    public float TotalDamageRateLeechHp => Totals.DamageRateLeechHp;

    public virtual float GetMoveSpeed() => TotalMoveSpeed * CharacterTuning.RealMoveSpeedRate;

    // ---- lifecycle ----

    /// <summary>On creation, every client.</summary>
    protected void OnCreateCharacter()
    {
        var instance = GameInstance.Singleton;
        if (instance != null)
            gameObject.layer = instance.characterLayer;
        CacheTransform = transform;
        CacheCharacterMovement = GetComponent<CharacterMovement>() ?? gameObject.AddComponent<CharacterMovement>();
        CacheCharacterAction = GetComponent<CharacterAction>() ?? gameObject.AddComponent<CharacterAction>();
        ObserveAction(CacheCharacterAction);
        damageLaunchTransform ??= CacheTransform;
        effectTransform ??= CacheTransform;
        characterModelTransform ??= CacheTransform;
        foreach (var o in localPlayerObjects)
            o?.SetActive(false);
        DeathTime = Time.unscaledTime;
        ObjectActivationByViewMode.LocalPlayerViewMode ??= static () => (Local as CharacterEntity)?.viewMode;
    }

    /// <summary>Master client: a fresh character is dead at level 1 until its first spawn, with no deaths counted.</summary>
    protected void InitCharacter()
    {
        if (!IsMasterClient)
            return;
        Hp = 0;
        Armor = 0;
        Exp = 0;
        Level = 1;
        StatPoint = 0;
        WatchAdsCount = 0;
        SelectCharacter = 0;
        SelectHead = 0;
        SelectWeapons = [];
        SelectCustomEquipments = [];
        SelectWeaponIndex = -1;
        IsInvincible = false;
        AttributeAmounts = new AttributeAmounts(0);
        Extra = "";
        ResetDieCountAfterInit();
    }

    public const string LeftForStayingDownMessage = "You stayed down for a minute without respawning, so you left the match.";
    private bool leftForStayingDown;

    /// <summary>
    /// Seconds left before this dead player, not back in the match, leaves the room (0: now); null
    /// when it never will: alive, not its own client, the master client's own character or a match that is over.
    /// </summary>
    public float? SecondsUntilLeavingDead(float now) =>
        Hp <= 0 && IsOwnerClient && !IsMasterClient && !IsMatchEnded
            ? MathF.Max(0f, DISCONNECT_WHEN_NOT_RESPAWN_DURATION - (now - DeathTime))
            : null;

    /// <summary>The per-frame step after the base's, every client.</summary>
    protected void UpdateCharacter()
    {
        if (IsMatchEnded)
        {
            // Shots still in flight may knock a fighter out after the end: it falls all the same.
            UpdateAnimatorParameters();
            return;
        }
        float now = Time.unscaledTime;
        if (Hp <= 0 && IsOwnerClient)
        {
            if (SecondsUntilLeavingDead(now) <= 0f)
            {
                // Repeats every frame until the room is left; the player is told once.
                if (!leftForStayingDown)
                {
                    leftForStayingDown = true;
                    Network.SimpleRoomNetworkManager.TellLeavingRoom(LeftForStayingDownMessage);
                }
                LeaveRoom();
            }
            AttackingActionId = -1;
            IsBlocking = false;
        }
        if (IsMasterClient && IsInvincible && now - InvincibleTime >= (CurrentRules?.InvincibleDuration ?? CharacterRules.DefaultInvincibleDuration))
            IsInvincible = false;
        UpdateFloatingDisplay();
        UpdateViewMode(false);
        UpdateAimPosition();
        UpdateAnimation();
        UpdateInput();
        if (IsDashing && now - dashingTime > dashDuration)
            IsDashing = false;
        byte team = PlayerTeam;
        attackSignalObject?.SetActive(IsPlayingAttackAnim);
        attackSignalObjectForTeamA?.SetActive(IsPlayingAttackAnim && team == 1);
        attackSignalObjectForTeamB?.SetActive(IsPlayingAttackAnim && team == 2);
    }

    private void UpdateFloatingDisplay()
    {
        invincibleEffect?.SetActive(IsInvincible);
        if (nameText != null)
            nameText.text = PlayerName;
        hpBarContainer?.SetActive(Hp > 0);
        int total = TotalHp;
        if (hpFillImage != null)
            hpFillImage.fillAmount = total > 0 ? (float)Hp / total : 0f;
        if (hpText != null)
            hpText.text = Hp + "/" + total;
        if (levelText != null)
            levelText.text = Level.ToString("N0");
    }

    /// <summary>The physics step, every client: measured velocity, then the owner's movement.</summary>
    protected void FixedUpdateCharacter()
    {
        var position = CacheTransform.position;
        previousPosition ??= position;
        float dt = Time.fixedDeltaTime;
        currentVelocity = dt > 0f ? (position - previousPosition.Value) / dt : Vector3.Zero;
        previousPosition = position;
        RecordPosition();
        if (!IsMatchEnded)
            UpdateMovements();
        CheckSpeed(Time.unscaledTimeAsDouble);
        // Copies this client doesn't drive only let their knock-back fade, so none is stored up
        // for the day this client takes the character over (a bot on a new master).
        if (!IsOwnerClient)
            CacheCharacterMovement.DecayKnockBack(Time.unscaledDeltaTime);
    }

    /// <summary>Every client: the body's animation parameters from the measured motion, then the
    /// attack move: the one the owner wants, or on the other copies the next one the owner started.</summary>
    public virtual void UpdateAnimation()
    {
        UpdateAnimatorParameters();
        if (IsPlayingAttackAnim || CacheCharacterAction == null)
            return;
        if (IsOwnerClient)
        {
            int id = AttackingActionId;
            if (id < 0)
                return;
            attackRoutine = StartCoroutine(AttackRoutine(id, default, CacheCharacterAction.NextSeq));
            if (IsPlayingAttackAnim)
                CacheCharacterAction.RecordStarted(id);
        }
        else
        {
            // Moves the owner has already finished play through at once, so a late copy catches up in one frame.
            var action = CacheCharacterAction;
            while (!IsPlayingAttackAnim && action.TryTakeStarted(out int started, out double startedAt, out double ownerStartedAt, out ushort seq))
            {
                CheckStartedMove(started, startedAt, ownerStartedAt, action.OwnerRoundTrip);
                // Never faster than the weapon's pace: a move claimed to start before the last one
                // ended starts at that end, so only a move that is truly late is played through quicker.
                startedAt = Math.Max(startedAt, copyMoveEndsAt);
                copyMoveEndsAt = startedAt + MoveLength(started);
                var lag = ShotLag.For(startedAt, Time.unscaledTimeAsDouble, action.OwnerViewDelay, action.OwnerRoundTrip,
                    RoomService.RoundTripMs / 1000f, resolveHere: IsMasterClient);
                attackRoutine = StartCoroutine(AttackRoutine(started, lag, seq, startedAt));
            }
        }
    }

    // A copy: when, in the owner's time as known here, the last move it played ends.
    private double copyMoveEndsAt = double.NegativeInfinity;

    private float MoveLength(int actionId) =>
        WeaponData is { } weapon && weapon.AttackAnimations.TryGetValue(actionId, out var move)
            ? AttackTiming.LaunchDelay(move) + AttackTiming.AfterLaunchDelay(move)
            : 0f;

    public virtual float GetAttackRange()
    {
        var weapon = WeaponData;
        if (weapon == null || !DamageEntity.TryGetTemplate(weapon.damagePrefab, out var template))
            return 0f;
        return DamageEntity.GetAttackRange(template);
    }

    public virtual Vector3 GetSpawnPosition() =>
        CurrentRules?.GetCharacterSpawnPosition(this) ?? CacheTransform.position;

    public virtual void OnSpawn() { }
}

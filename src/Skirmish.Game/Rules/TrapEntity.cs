using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules;

/// <summary>
/// A damaging volume of the map that hurts each character inside it at most once per interval,
/// and with two or more waypoints patrols back and forth between them (driven by the master client).
/// </summary>
public class TrapEntity : NetworkBehaviour
{
    public const float ReachedTargetDistance = 0.1f;

    public float triggerableDuration = 2f;
    public int triggeredDamage = 5;
    public Template? hitEffectPrefab;
    public float moveSpeed = 10f;
    public float turnSpeed = 5f;
    public Transform?[] moveWaypoints = [];

    public List<Transform> MoveWaypoints { get; } = [];
    public Dictionary<int, float> TriggerredTime { get; } = [];
    public Vector3 targetPosition;
    public int currentWaypoint;
    public bool isReversing;

    public Transform TempTransform { get; private set; } = null!;
    public Rigidbody? TempRigidbody { get; private set; }

    public override void Awake()
    {
        TempTransform = transform;
        TempRigidbody = GetComponent<Rigidbody>();
        WorldItemLayers.MakeTriggers(gameObject);
        InitWaypoints();
    }

    /// <summary>Takes the non-empty <see cref="moveWaypoints"/> and heads for the first (again, when a map sets them after creation).</summary>
    public void InitWaypoints()
    {
        MoveWaypoints.Clear();
        foreach (var waypoint in moveWaypoints)
            if (waypoint != null && !waypoint.IsDestroyed)
                MoveWaypoints.Add(waypoint);
        currentWaypoint = 0;
        if (MoveWaypoints.Count > 0)
            targetPosition = MoveWaypoints[0].position;
    }

    public override void OnTriggerStay(Collider other)
    {
        var character = other.GetComponentInParent<CharacterEntity>();
        if (character == null || character.Hp <= 0)
            return;
        float now = Time.unscaledTime;
        int id = character.ViewId;
        if (TriggerredTime.TryGetValue(id, out float last) && now - last < triggerableDuration)
            return;
        TriggerredTime[id] = now;
        // Straight off the hit points: no armour, no attacker, no kill credit.
        if (IsMasterClient)
            character.Hp -= triggeredDamage;
        if (!character.IsHidding && hitEffectPrefab != null && character.effectTransform != null)
            EffectEntity.PlayEffect(hitEffectPrefab, character.effectTransform);
    }

    public override void Update()
    {
        if (!IsMasterClient || MoveWaypoints.Count < 2)
            return;
        var position = TempTransform.position;
        if (Vector3.Distance(position, targetPosition) < ReachedTargetDistance)
        {
            // Each end is held for one extra step: the index stays and only the direction turns.
            if (!isReversing)
            {
                if (currentWaypoint + 1 < MoveWaypoints.Count)
                    currentWaypoint++;
                else
                    isReversing = true;
            }
            else
            {
                if (currentWaypoint > 0)
                    currentWaypoint--;
                else
                    isReversing = false;
            }
            targetPosition = MoveWaypoints[currentWaypoint].position;
        }
        var to = targetPosition - position;
        var direction = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Vector3.Zero;
        float speed = moveSpeed * GameplayManager.REAL_MOVE_SPEED_RATE;
        if (TempRigidbody != null)
        {
            var velocity = TempRigidbody.velocity;
            TempRigidbody.velocity = new Vector3(direction.X * speed, velocity.Y, direction.Z * speed);
        }
        if (direction.X * direction.X + direction.Z * direction.Z > 1e-8f)
        {
            float yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
            TempTransform.rotation = Quaternion.Slerp(TempTransform.rotation, Quat.Euler(0f, yaw, 0f), Math.Clamp(Time.deltaTime * turnSpeed, 0f, 1f));
        }
    }
}

using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>
/// The master's checks of what a character's owner claims: one loadout per character, loadout ids
/// the catalog knows, pickups within reach, movement no faster than the character can run, attack
/// moves at the weapon's pace and with rounds, and respawns only when dead. A refusal is logged with
/// the player and the rule (see <see cref="Refusals"/>); a position is corrected on the owner's side,
/// never moved silently.
/// </summary>
public partial class CharacterEntity
{
    /// <summary>Seconds of movement the speed check measures at a time.</summary>
    public const float SpeedCheckWindow = 2f;

    /// <summary>Share over the character's running speed a window may show (latency bunches updates).</summary>
    public const float SpeedTolerance = 1.25f;

    /// <summary>Metres a window may add over that (knock-back, a platform under the feet).</summary>
    public const float SpeedSlack = 2f;

    /// <summary>Metres beyond touching distance at which a pickup may still be asked for.</summary>
    public const float PickupReachSlack = 1.5f;

    /// <summary>
    /// Share of a move's length by which the next move of the same weapon may come early, by the owner's
    /// own clock (its frames only make moves later; the mapping of its clock onto ours drifts a little).
    /// </summary>
    public const float FireRateTolerance = 0.8f;

    /// <summary>Seconds past its round trip that an owner may still start a move on a magazine that ran dry here (it has not heard yet).</summary>
    public const float EmptyMagazineGrace = 0.25f;

    /// <summary>
    /// Seconds after the master gave a character full health (its loadout, a spawn) in which a respawn
    /// asked for while alive is one the owner sent before it heard, dropped unlogged.
    /// </summary>
    public const double RespawnAnswerWait = 2;

    private double lastRevivedAt = double.NegativeInfinity;
    private double lastMoveAt = double.NegativeInfinity;
    private float lastMoveLength;
    private int lastMoveSlot = -1;
    private double magazineEmptiedAt = double.NegativeInfinity;
    private double paceForgivenUntil = double.NegativeInfinity;

    /// <summary>Seconds after the master cut a character's move short (a weapon change, a pickup) in which its owner's next moves may come early.</summary>
    public const double InterruptedPaceGrace = 1;

    private bool serverInitDone;
    private Vector3 speedCheckFrom;
    private double speedCheckSince = -1;
    private double spawnedAt = -1;

    /// <summary>Master: a refused claim, told in the log with the player and the rule.</summary>
    private void Refuse(string rule, string detail)
    {
        Refusals.Refuse(networkView?.OwnerActorNumber ?? 0, rule, detail, PlayerName is { Length: > 0 } n ? n : name);
    }

    /// <summary>Master: ids the catalog does not know are dropped, a second weapon for one slot too.</summary>
    private (int Head, int Body, int[] Weapons, int[] Equipment) CheckedLoadout(int head, int body, int[] weapons, int[] equipment)
    {
        var refused = new List<string>();
        if (GameInstance.Heads.Count > 0 && GameInstance.GetHead(head) == null)
        {
            refused.Add($"head {head}");
            head = GameInstance.Heads.GetAt(0).Key;
        }
        if (GameInstance.Characters.Count > 0 && GameInstance.GetCharacter(body) == null)
        {
            refused.Add($"body {body}");
            body = GameInstance.Characters.GetAt(0).Key;
        }
        var slots = new HashSet<int>();
        var keptWeapons = new List<int>();
        foreach (int id in weapons ?? [])
        {
            if (GameInstance.GetWeapon(id) is { } w && slots.Add(w.equipPosition))
                keptWeapons.Add(id);
            else
                refused.Add($"weapon {id}");
        }
        var keptEquipment = new List<int>();
        foreach (int id in equipment ?? [])
        {
            if (GameInstance.CustomEquipments.ContainsKey(id))
                keptEquipment.Add(id);
            else
                refused.Add($"equipment {id}");
        }
        if (refused.Count > 0)
            Refuse("loadout", "unknown or doubled " + string.Join(", ", refused));
        return (head, body, [.. keptWeapons], [.. keptEquipment]);
    }

    /// <summary>Master: whether this character stands close enough to take <paramref name="pickup"/>.</summary>
    private bool InPickupReach(Component pickup)
    {
        float pickupRadius = 1f;
        foreach (var c in pickup.GetComponentsInChildren<Collider>())
            pickupRadius = Math.Max(pickupRadius, Math.Max(c.bounds.extents.X, c.bounds.extents.Z));
        var at = pickup.transform.position;
        var d = at - CacheTransform.position;
        d.Y = 0f;
        float reach = pickupRadius + CharacterRadius + PickupReachSlack;
        if (d.LengthSquared() <= reach * reach)
            return true;
        Refuse("pickup reach", $"{d.Length():0.0} m away, reach {reach:0.0} m");
        return false;
    }

    /// <summary>
    /// Master, for a move the owner of another client's character started: no sooner after its last
    /// move of the same weapon than that move lasts, and not on an empty magazine. The attack routine
    /// plays it at the weapon's pace and fires nothing without rounds either way; this tells of it.
    /// The pace is measured on the owner's own clock (<paramref name="ownerStartedAt"/>): mapped onto
    /// ours, two moves sent apart would carry the link's jitter. The magazine is ours, so its moment
    /// (<paramref name="startedAt"/>) is in our time.
    /// </summary>
    internal void CheckStartedMove(int actionId, double startedAt, double ownerStartedAt, float ownerRoundTrip)
    {
        if (!IsMasterClient || IsOwnerClient || IsDead || WeaponData is not { } weapon)
            return;
        int slot = SelectWeaponIndex;
        double gap = ownerStartedAt - lastMoveAt;
        if (slot == lastMoveSlot && gap < lastMoveLength * FireRateTolerance && Time.unscaledTimeAsDouble > paceForgivenUntil)
            Refuse("fire rate", $"a move of {weapon.name} {gap:0.00} s after the last, which lasts {lastMoveLength:0.00} s");
        var held = CurrentEquippedWeapon;
        if (!held.CanShoot() && startedAt > magazineEmptiedAt + Math.Min(ownerRoundTrip, 1f) + EmptyMagazineGrace)
            Refuse("ammunition", $"a move of {weapon.name} on an empty magazine");
        lastMoveLength = weapon.AttackAnimations.TryGetValue(actionId, out var move)
            ? AttackTiming.LaunchDelay(move) + AttackTiming.AfterLaunchDelay(move)
            : 0f;
        (lastMoveAt, lastMoveSlot) = (ownerStartedAt, slot);
    }

    /// <summary>Master: this cut the character's move short on every client; its owner starts the next one as soon as it hears.</summary>
    private void ForgivePace() => paceForgivenUntil = Time.unscaledTimeAsDouble + InterruptedPaceGrace;

    /// <summary>Master: the shot just fired emptied the magazine (the owner hears of it a round trip later).</summary>
    private void NoteMagazineEmptied()
    {
        if (CurrentEquippedWeapon is { currentAmmo: 0 })
            magazineEmptiedAt = Time.unscaledTimeAsDouble;
    }

    private float CharacterRadius => GetComponent<CharacterController>() is { } c ? c.radius : 0.5f;

    /// <summary>
    /// Master, for a character another client drives: over each window the ground it covered must fit
    /// its fastest move (a dash). A respawn or a teleport starts a new window.
    /// </summary>
    internal void CheckSpeed(double now)
    {
        if (!IsMasterClient || IsOwnerClient || IsDead)
        {
            speedCheckSince = -1;
            return;
        }
        var position = CacheTransform.position;
        var synced = GetComponent<NetworkTransform>();
        // After a silence the copy catches up in one go; that is the link, not the player.
        bool catchingUp = synced != null && now - synced.LastSilenceEndedAt < 0.5;
        // After a spawn, updates from before it may still come; the window starts once the owner's
        // teleport to the spawn point has (or after a while, if it never says so).
        if (spawnedAt >= 0)
        {
            bool arrived = synced == null || synced.LastSnapAt >= spawnedAt || now - spawnedAt > 3;
            if (arrived)
                spawnedAt = -1;
            catchingUp = true;
        }
        if (GetComponent<IMovementCheckExemption>() is { ExemptsMovementCheck: true })
            catchingUp = true;
        if (speedCheckSince < 0 || catchingUp)
        {
            (speedCheckFrom, speedCheckSince) = (position, now);
            return;
        }
        float elapsed = (float)(now - speedCheckSince);
        if (elapsed < SpeedCheckWindow)
            return;
        var moved = position - speedCheckFrom;
        moved.Y = 0f;
        float run = GetMoveSpeed();
        // A dash within the window adds its extra speed for its length.
        float dashExtra = run * Math.Max(0f, dashMoveSpeedMultiplier - 1f) * Math.Min(dashDuration, elapsed);
        float allowed = run * elapsed * SpeedTolerance + dashExtra + SpeedSlack;
        if (moved.Length() > allowed)
        {
            Refuse("movement speed", $"{moved.Length():0.0} m in {elapsed:0.0} s, at most {allowed:0.0} m");
            SendRpcToOwner(nameof(RpcTargetCorrectPosition), speedCheckFrom);
            position = speedCheckFrom;
        }
        (speedCheckFrom, speedCheckSince) = (position, now);
    }

    /// <summary>Master: a spawn moved the character; the next window starts once its owner has followed.</summary>
    private void RestartSpeedCheck()
    {
        speedCheckSince = -1;
        spawnedAt = Time.unscaledTimeAsDouble;
    }

    /// <summary>Owner: the master refused where this character went; it goes back to where it was allowed.</summary>
    [RemoteCall]
    protected void RpcTargetCorrectPosition(Vector3 position, RemoteCallInfo info = default)
    {
        if (!FromMaster(info) || !IsOwnerClient)
            return;
        if (GetComponent<NetworkTransform>() is { } t)
            t.Teleport(position, CacheTransform.rotation);
        else
            CacheTransform.position = position;
    }
}

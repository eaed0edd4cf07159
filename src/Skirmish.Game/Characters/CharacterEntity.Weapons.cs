using System.Collections;
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>Attack moves, reloads, weapon switches and pickups. The master client alone changes slots.</summary>
public partial class CharacterEntity
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public readonly HashSet<ICharacterPickup> takenPickups = [];
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public EquippedWeapon CurrentEquippedWeapon => Loadout.Slot(SelectWeaponIndex);

    public WeaponData? WeaponData => CharacterLoadout.IsSlot(SelectWeaponIndex) ? equippedWeapons[SelectWeaponIndex].WeaponData : null;

    public float FinishReloadTimeRate => ReloadDuration > 0f ? (Time.unscaledTime - StartReloadTime) / ReloadDuration : 0f;

    public virtual bool CurrentActionIsForLeftHand()
    {
        int id = AttackingActionId;
        return id >= 0 && WeaponData is { } weapon && weapon.AttackAnimations.TryGetValue(id, out var move) && move.isAnimationForLeftHandWeapon;
    }

    public Transform GetDamageLaunchTransform(bool isLeftHandWeapon) =>
        TryGetModelLaunchTransform(isLeftHandWeapon, out var launch) ? launch : damageLaunchTransform ?? CacheTransform;

    private static int RandomActionId(WeaponData? weapon)
    {
        if (weapon == null || weapon.AttackAnimations.Count == 0)
            return -1;
        return weapon.GetRandomAttackAnimation()?.actionId ?? -1;
    }

    /// <summary>Owner: wants an attack move of the current weapon (bots call it too).</summary>
    public void Attack()
    {
        if (IsOwnerClient && IsReloading && FinishReloadTimeRate > 0.8f)
            HasAttackInterruptReload = true;
        if (IsPlayingAttackAnim || IsReloading || IsBlocking)
            return;
        if (!CurrentEquippedWeapon.CanShoot() || AttackingActionId >= 0 || !IsOwnerClient)
            return;
        AttackingActionId = RandomActionId(WeaponData);
    }

    public void StopAttack()
    {
        if (IsOwnerClient && AttackingActionId >= 0)
            AttackingActionId = -1;
    }

    /// <summary>One attack move, on every client: launch at L/S, end at A/S. A move another client
    /// started catches up by <paramref name="lag"/>: its wind-up first, then its shot's flight.
    /// <paramref name="seq"/> is the owner's number for the move, the same on every client, and
    /// <paramref name="startedAt"/> when the owner started it (this client's time; a copy's only).</summary>
    protected IEnumerator AttackRoutine(int actionId, ShotLag lag = default, int seq = -1, double startedAt = double.NaN)
    {
        if (IsPlayingAttackAnim || IsReloading)
            yield break;
        if (!CurrentEquippedWeapon.CanShoot() || IsDead || !HasModelAnimator)
            yield break;
        IsPlayingAttackAnim = true;
        var weapon = WeaponData;
        if (weapon != null && weapon.AttackAnimations.TryGetValue(actionId, out var move))
        {
            if (endActionDelayCoroutine != null)
            {
                StopCoroutine(endActionDelayCoroutine);
                endActionDelayCoroutine = null;
            }
            SetActionAnimation(true, move.actionId);
            float windUp = AttackTiming.LaunchDelay(move);
            float skipped = MathF.Min(windUp, lag.FastForward);
            // A move played late keeps the owner's timeline: what the owner has already played of it is not played again.
            // A copy's move whose wind-up the owner has already played launches at once.
            float wait = MathF.Max(0f, windUp - MathF.Max(skipped, lag.Behind));
            if (wait > 0f || lag.Behind <= 0f)
                yield return new WaitForSecondsRealtime(wait);

            var held = WeaponData;
            // A copy's shot leaves from where the owner was when it launched, not from the copy drawn behind.
            var from = OwnerOffsetAt(startedAt + windUp);
            held?.Launch(this, move.isAnimationForLeftHandWeapon, AimPosition, lag with { FastForward = lag.FastForward - skipped }, seq, from);
            if (IsMasterClient && Loadout.Fire(SelectWeaponIndex))
            {
                SendSlotAmmo(SelectWeaponIndex, seq);
                NoteMagazineEmptied();
            }
            else if (IsOwnerClient && seq >= 0 && Loadout.Fire(SelectWeaponIndex))
                shotsInFlight.Fired((ushort)seq, SelectWeaponIndex, Time.unscaledTimeAsDouble);
            if (held != null && held.attackFx.Count > 0)
                PlaySound(held.attackFx[Engine.Random.Range(0, held.attackFx.Count)]);
            float rest = MathF.Max(0f, AttackTiming.AfterLaunchDelay(move) - MathF.Max(0f, lag.Behind - windUp));
            if (rest > 0f || lag.Behind <= 0f)
                yield return new WaitForSecondsRealtime(rest);
        }
        if (IsMasterClient && AttackingActionId >= 0 && WeaponData != null)
            AttackingActionId = RandomActionId(WeaponData);
        endActionDelayCoroutine = StartCoroutine(DelayEndAction(endActionDelay));
        IsPlayingAttackAnim = false;
    }

    private IEnumerator DelayEndAction(float delay)
    {
        if (delay > 0f)
            yield return new WaitForSecondsRealtime(delay);
        SetActionAnimation(false, null);
    }

    public void InterruptAttack()
    {
        if (attackRoutine != null)
        {
            StopCoroutine(attackRoutine);
            attackRoutine = null;
            IsPlayingAttackAnim = false;
        }
    }

    public void InterruptReload()
    {
        if (reloadRoutine != null)
        {
            StopCoroutine(reloadRoutine);
            reloadRoutine = null;
            IsReloading = false;
        }
    }

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcInterruptAttack(RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (!IsMasterClient)
            InterruptAttack();
    }

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcInterruptReload(RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (!IsMasterClient)
            InterruptReload();
    }

    /// <summary>Owner: asks the master client for a reload step.</summary>
    public void Reload()
    {
        if (IsPlayingAttackAnim || IsReloading || !CurrentEquippedWeapon.CanReload() || !IsOwnerClient)
            return;
        CmdReload();
    }

    public void CmdReload() => SendRpc(nameof(RpcServerReload), RpcTargets.MasterClient);

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcServerReload(RemoteCallInfo info = default)
    {
        if (FromOwner(info))
            ServerReload();
    }

    public void ServerReload()
    {
        if (!IsMasterClient || WeaponData == null)
            return;
        reloadRoutine = StartCoroutine(ReloadRoutine());
        SendRpc(nameof(RpcReload), RpcTargets.Others);
    }

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcReload(RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (!IsMasterClient)
            reloadRoutine = StartCoroutine(ReloadRoutine());
    }

    /// <summary>One reload step, on the master and every other client at once.</summary>
    protected IEnumerator ReloadRoutine()
    {
        bool wasReloading = IsReloading;
        HasAttackInterruptReload = false;
        if (wasReloading)
            yield break;
        if (!CurrentEquippedWeapon.CanReload())
            yield break;
        IsReloading = true;
        var weapon = WeaponData;
        if (weapon != null)
        {
            ReloadDuration = weapon.reloadDuration;
            StartReloadTime = Time.unscaledTime;
            if (!string.IsNullOrEmpty(weapon.clipOutFx))
                PlaySound(weapon.clipOutFx);
            yield return new WaitForSecondsRealtime(ReloadDuration);
            if (IsMasterClient && Loadout.Reload(SelectWeaponIndex))
                SendSlotAmmo(SelectWeaponIndex);
            if (!string.IsNullOrEmpty(weapon.clipInFx))
                PlaySound(weapon.clipInFx);
        }
        if (IsMasterClient && AttackingActionId >= 0 && WeaponData != null)
            AttackingActionId = RandomActionId(WeaponData);
        yield return new WaitForEndOfFrame();
        IsReloading = false;
        if (IsOwnerClient && WeaponData is { reloadOneAmmoAtATime: true } && CurrentEquippedWeapon.CanReload())
        {
            if (HasAttackInterruptReload)
                Attack();
            else
                Reload();
        }
    }

    public void CmdChangeWeapon(int index) => SendRpc(nameof(RpcServerChangeWeapon), RpcTargets.MasterClient, index);

    [RemoteCall]
    protected void RpcServerChangeWeapon(int index, RemoteCallInfo info = default)
    {
        if (FromOwner(info))
            ServerChangeWeapon(index);
    }

    public void ServerChangeWeapon(int index)
    {
        if (!IsMasterClient || Loadout.Slot(index).IsEmpty())
            return;
        SelectWeaponIndex = index;
        InterruptEverywhere();
    }

    internal void InterruptEverywhere()
    {
        ForgivePace();
        InterruptAttack();
        InterruptReload();
        SendRpc(nameof(RpcInterruptAttack), RpcTargets.Others);
        SendRpc(nameof(RpcInterruptReload), RpcTargets.Others);
    }

    public void CmdPickup(int viewId) => SendRpc(nameof(RpcServerPickup), RpcTargets.MasterClient, viewId);

    [RemoteCall]
    protected void RpcServerPickup(int viewId, RemoteCallInfo info = default)
    {
        if (!FromOwner(info))
            return;
        if (!IsMasterClient)
            return;
        // A taken pickup lingers until the end of the frame; a second request in that frame must not get it too.
        // Kept by object, not view id: ids start again in the next room, and a stale id would refuse a new pickup.
        State.takenPickups.RemoveWhere(p => p is not EngineObject { IsDestroyed: false });
        var pickup = FindPickup(viewId);
        if (pickup == null || State.takenPickups.Contains(pickup))
            return;
        if (pickup is Component placed && !InPickupReach(placed))
            return;
        if (pickup.Pickup(this))
            State.takenPickups.Add(pickup);
    }


    /// <summary>Master: a weapon pickup puts its weapon in the slot of its equip position.</summary>
    public bool ServerChangeSelectWeapon(WeaponData? weaponData, int ammoAmount)
    {
        if (!IsMasterClient || !Loadout.Take(weaponData, ammoAmount, out int index))
            return false;
        InterruptEverywhere();
        if (index == SelectWeaponIndex)
            OnUpdateSelectWeaponIndex(SelectWeaponIndex);
        SendSlot(index);
        return true;
    }

    /// <summary>Master: an ammunition pickup tops up the reserve of exactly its weapon.</summary>
    public bool ServerFillWeaponAmmo(WeaponData? weaponData, int ammoAmount)
    {
        if (!IsMasterClient || !Loadout.Refill(weaponData, ammoAmount, out int index))
            return false;
        SendSlotAmmo(index);
        return true;
    }

    private void SendSlot(int index)
    {
        var slot = equippedWeapons[index];
        SendRpc(nameof(RpcUpdateEquippedWeapons), RpcTargets.All, index, slot.defaultId, slot.weaponId, slot.currentAmmo, slot.currentReserveAmmo);
    }

    /// <param name="seq">The owner's number of the move whose shot this count includes (-1: not a shot).</param>
    private void SendSlotAmmo(int index, int seq = -1)
    {
        var slot = equippedWeapons[index];
        SendRpc(nameof(RpcUpdateEquippedWeaponsAmmo), RpcTargets.All, index, slot.currentAmmo, slot.currentReserveAmmo, seq);
    }

    // Owner of a character the master plays from its stream: its shots the master's count lacks yet.
    private readonly ShotsInFlight shotsInFlight = new();

    [RemoteCall]
    public virtual void RpcUpdateEquippedWeapons(int index, int defaultId, int weaponId, int currentAmmo, int currentReserveAmmo, RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (!Loadout.Set(index, defaultId, weaponId, currentAmmo, currentReserveAmmo))
            return;
        if (index == SelectWeaponIndex)
            OnUpdateSelectWeaponIndex(SelectWeaponIndex);
    }

    /// <summary>The master's count of a slot; the owner takes off its shots the count does not include yet.</summary>
    [RemoteCall(Channel = CallChannel.Combat)]
    public virtual void RpcUpdateEquippedWeaponsAmmo(int index, int currentAmmo, int currentReserveAmmo, int seq, RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (IsOwnerClient && !IsMasterClient)
        {
            if (seq >= 0)
                shotsInFlight.Counted((ushort)seq);
            currentAmmo = Math.Max(0, currentAmmo - shotsInFlight.Pending(index, Time.unscaledTimeAsDouble));
        }
        Loadout.SetAmmo(index, currentAmmo, currentReserveAmmo);
    }
}

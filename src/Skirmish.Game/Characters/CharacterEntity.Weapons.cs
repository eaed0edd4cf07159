using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Data;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Characters;

/// <summary>Attack moves, reloads, weapon switches and pickups. The master client alone changes slots.</summary>
public partial class CharacterEntity
{
    public EquippedWeapon CurrentEquippedWeapon =>
        SelectWeaponIndex >= 0 && SelectWeaponIndex < equippedWeapons.Length ? equippedWeapons[SelectWeaponIndex] : EquippedWeapon.Empty;

    public WeaponData? WeaponData
    {
        get
        {
            int index = SelectWeaponIndex;
            return index >= 0 && index < equippedWeapons.Length ? equippedWeapons[index].WeaponData : null;
        }
    }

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

    /// <summary>One attack move, on every client: launch at L/S, end at A/S.</summary>
    protected IEnumerator AttackRoutine(int actionId)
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
            yield return new WaitForSecondsRealtime(AttackTiming.LaunchDelay(move));

            var held = WeaponData;
            held?.Launch(this, move.isAnimationForLeftHandWeapon, AimPosition);
            if (IsMasterClient)
            {
                int index = SelectWeaponIndex;
                if (index >= 0 && index < equippedWeapons.Length)
                {
                    var slot = equippedWeapons[index];
                    slot.DecreaseAmmo(1);
                    equippedWeapons[index] = slot;
                    SendRpc(nameof(RpcUpdateEquippedWeaponsAmmo), RpcTargets.All, index, slot.currentAmmo, slot.currentReserveAmmo);
                }
            }
            if (held != null && held.attackFx.Count > 0)
                PlaySound(held.attackFx[Engine.Random.Range(0, held.attackFx.Count)]);
            yield return new WaitForSecondsRealtime(AttackTiming.AfterLaunchDelay(move));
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

    [RemoteCall]
    protected void RpcInterruptAttack(RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (!IsMasterClient)
            InterruptAttack();
    }

    [RemoteCall]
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

    [RemoteCall]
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

    [RemoteCall]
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
            if (IsMasterClient)
            {
                int index = SelectWeaponIndex;
                if (index >= 0 && index < equippedWeapons.Length)
                {
                    var slot = equippedWeapons[index];
                    slot.Reload();
                    equippedWeapons[index] = slot;
                    SendRpc(nameof(RpcUpdateEquippedWeaponsAmmo), RpcTargets.All, index, slot.currentAmmo, slot.currentReserveAmmo);
                }
            }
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
        if (!IsMasterClient || index < 0 || index >= MAX_EQUIPPABLE_WEAPON_AMOUNT || equippedWeapons[index].IsEmpty())
            return;
        SelectWeaponIndex = index;
        InterruptEverywhere();
    }

    private void InterruptEverywhere()
    {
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
        takenPickups.RemoveWhere(p => p is not EngineObject { IsDestroyed: false });
        var pickup = FindPickup(viewId);
        if (pickup == null || takenPickups.Contains(pickup))
            return;
        if (pickup.Pickup(this))
            takenPickups.Add(pickup);
    }

    private static readonly HashSet<ICharacterPickup> takenPickups = [];

    /// <summary>On the master, the slot a pickup's weapon goes to; false for no weapon or a position outside the slots.</summary>
    private bool MasterSlotFor([NotNullWhen(true)] WeaponData? weaponData, out int index)
    {
        index = weaponData?.equipPosition ?? -1;
        return IsMasterClient && weaponData != null && index >= 0 && index < MAX_EQUIPPABLE_WEAPON_AMOUNT;
    }

    /// <summary>Master: a weapon pickup puts its weapon in the slot of its equip position.</summary>
    public bool ServerChangeSelectWeapon(WeaponData? weaponData, int ammoAmount)
    {
        if (!MasterSlotFor(weaponData, out int index))
            return false;
        var slot = equippedWeapons[index];
        if (!slot.ChangeWeaponId(weaponData.GetHashId(), ammoAmount))
            return false;
        InterruptEverywhere();
        equippedWeapons[index] = slot;
        if (index == SelectWeaponIndex)
            OnUpdateSelectWeaponIndex(SelectWeaponIndex);
        SendRpc(nameof(RpcUpdateEquippedWeapons), RpcTargets.All, index, slot.defaultId, slot.weaponId, slot.currentAmmo, slot.currentReserveAmmo);
        return true;
    }

    /// <summary>Master: an ammunition pickup tops up the reserve of exactly its weapon.</summary>
    public bool ServerFillWeaponAmmo(WeaponData? weaponData, int ammoAmount)
    {
        if (!MasterSlotFor(weaponData, out int index))
            return false;
        var slot = equippedWeapons[index];
        if (slot.weaponId != weaponData.GetHashId() || !slot.AddReserveAmmo(ammoAmount))
            return false;
        equippedWeapons[index] = slot;
        SendRpc(nameof(RpcUpdateEquippedWeaponsAmmo), RpcTargets.All, index, slot.currentAmmo, slot.currentReserveAmmo);
        return true;
    }

    [RemoteCall]
    public virtual void RpcUpdateEquippedWeapons(int index, int defaultId, int weaponId, int currentAmmo, int currentReserveAmmo, RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (index < 0 || index >= equippedWeapons.Length)
            return;
        equippedWeapons[index] = new EquippedWeapon(defaultId, weaponId, currentAmmo, currentReserveAmmo);
        if (index == SelectWeaponIndex)
            OnUpdateSelectWeaponIndex(SelectWeaponIndex);
    }

    [RemoteCall]
    public virtual void RpcUpdateEquippedWeaponsAmmo(int index, int currentAmmo, int currentReserveAmmo, RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        if (index < 0 || index >= equippedWeapons.Length)
            return;
        equippedWeapons[index].currentAmmo = currentAmmo;
        equippedWeapons[index].currentReserveAmmo = currentReserveAmmo;
    }
}

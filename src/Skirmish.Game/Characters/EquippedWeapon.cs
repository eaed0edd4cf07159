using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>
/// One weapon slot: the loadout weapon, the weapon held now and its ammunition. A value: copy it,
/// change the copy, store it back. Only the master client changes slots; the others copy what it sends.
/// </summary>
public struct EquippedWeapon : IEquatable<EquippedWeapon>
{
    public static readonly EquippedWeapon Empty = default;

    /// <summary>Item hash id of the loadout weapon of this slot (0: none); restored at every revive.</summary>
    public int defaultId;
    /// <summary>Item hash id of the weapon held now (0: none).</summary>
    public int weaponId;
    public int currentAmmo;
    public int currentReserveAmmo;
    /// <summary>Catalog entry of <see cref="weaponId"/>; local, never sent.</summary>
    public WeaponData? weaponData;

    public EquippedWeapon(int defaultId, int weaponId, int currentAmmo, int currentReserveAmmo)
    {
        this.defaultId = defaultId;
        this.weaponId = weaponId;
        this.currentAmmo = currentAmmo;
        this.currentReserveAmmo = currentReserveAmmo;
        weaponData = null;
    }

    public WeaponData? WeaponData => weaponData ??= GameInstance.GetWeapon(weaponId);

    public bool CanShoot()
    {
        var w = WeaponData;
        return w != null && (currentAmmo > 0 || w.unlimitAmmo);
    }

    public bool CanReload()
    {
        var w = WeaponData;
        return w != null && currentAmmo < w.maxAmmo && currentReserveAmmo > 0 && !w.unlimitAmmo;
    }

    public void DecreaseAmmo(int amount)
    {
        var w = WeaponData;
        if (w == null || w.unlimitAmmo || currentAmmo < amount)
            return;
        currentAmmo -= amount;
    }

    public void SetMaxAmmo()
    {
        var w = WeaponData;
        if (w == null)
            return;
        currentAmmo = w.maxAmmo;
        currentReserveAmmo = w.maxReserveAmmo;
    }

    /// <summary>False when there is no weapon or the reserve is already full.</summary>
    public bool AddReserveAmmo(int amount)
    {
        var w = WeaponData;
        if (w == null || currentReserveAmmo >= w.maxReserveAmmo)
            return false;
        currentReserveAmmo += amount;
        if (currentReserveAmmo > w.maxReserveAmmo)
            currentReserveAmmo = w.maxReserveAmmo;
        return true;
    }

    /// <summary>One reload step: one round for one-at-a-time weapons, else a whole magazine.</summary>
    public void Reload()
    {
        var w = WeaponData;
        if (w == null)
            return;
        if (w.reloadOneAmmoAtATime)
        {
            currentAmmo += 1;
            currentReserveAmmo -= 1;
            return;
        }
        int total = currentAmmo + currentReserveAmmo;
        int old = currentAmmo;
        if (total <= w.maxAmmo)
        {
            currentAmmo = total;
            currentReserveAmmo = 0;
        }
        else if (currentReserveAmmo >= w.maxAmmo)
        {
            currentReserveAmmo -= w.maxAmmo;
            currentAmmo = w.maxAmmo;
            // What was left in the magazine goes back to the reserve, within its cap.
            AddReserveAmmo(old);
        }
        else
        {
            currentAmmo = w.maxAmmo;
            currentReserveAmmo = 0;
            AddReserveAmmo(total - w.maxAmmo);
        }
    }

    /// <summary>
    /// Puts weapon <paramref name="id"/> in the slot with <paramref name="ammoAmount"/> rounds. The
    /// same weapon again only tops up the reserve, and is refused when the reserve is full. An
    /// unknown id is refused and leaves the slot as it was.
    /// </summary>
    public bool ChangeWeaponId(int id, int ammoAmount)
    {
        var w = GameInstance.GetWeapon(id);
        if (w == null)
            return false;
        if (id == weaponId)
        {
            if (currentReserveAmmo >= w.maxReserveAmmo)
                return false;
            currentReserveAmmo += ammoAmount;
        }
        else
        {
            currentAmmo = ammoAmount;
            currentReserveAmmo = 0;
        }
        weaponData = null;
        weaponId = id;
        if (currentAmmo > w.maxAmmo)
        {
            AddReserveAmmo(currentAmmo - w.maxAmmo);
            currentAmmo = w.maxAmmo;
        }
        if (currentReserveAmmo > w.maxReserveAmmo)
            currentReserveAmmo = w.maxReserveAmmo;
        return true;
    }

    public readonly bool IsEmpty() => Equals(Empty);

    /// <summary>The four sent numbers decide equality; the cache does not.</summary>
    public readonly bool Equals(EquippedWeapon other) =>
        defaultId == other.defaultId && weaponId == other.weaponId &&
        currentAmmo == other.currentAmmo && currentReserveAmmo == other.currentReserveAmmo;

    public override readonly bool Equals(object? obj) => obj is EquippedWeapon other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(defaultId, weaponId, currentAmmo, currentReserveAmmo);
    public static bool operator ==(EquippedWeapon a, EquippedWeapon b) => a.Equals(b);
    public static bool operator !=(EquippedWeapon a, EquippedWeapon b) => !a.Equals(b);
    public override readonly string ToString() => $"{weaponId} ({currentAmmo}/{currentReserveAmmo}, default {defaultId})";
}

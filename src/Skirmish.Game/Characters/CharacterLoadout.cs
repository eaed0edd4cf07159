using System.Diagnostics.CodeAnalysis;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>
/// What a character wears and carries: its body, head and equipment by container, and one weapon
/// slot per equip position with its ammunition. Plain state; the character decides who may change
/// it and sends every change on.
/// </summary>
public sealed class CharacterLoadout
{
    public const int SlotCount = 10;

    public readonly EquippedWeapon[] slots = new EquippedWeapon[SlotCount];
    public readonly OrderedDictionary<int, CustomEquipmentData> equipment = [];

    public CharacterData? Body { get; private set; }
    public HeadData? Head { get; private set; }
    /// <summary>The lowest slot the weapon selection filled; the one a revive holds again (-1: none).</summary>
    public int DefaultSlot { get; set; } = -1;

    public static bool IsSlot(int index) => index >= 0 && index < SlotCount;

    public EquippedWeapon Slot(int index) => IsSlot(index) ? slots[index] : EquippedWeapon.Empty;

    public CharacterData? SelectBody(int id) => Body = GameInstance.GetCharacter(id);

    public HeadData? SelectHead(int id) => Head = GameInstance.GetHead(id);

    /// <summary>The pieces of a selection, one per container (the first wins); unknown ids are skipped.</summary>
    public void SelectEquipment(int[]? ids)
    {
        equipment.Clear();
        foreach (int id in ids ?? [])
        {
            var piece = GameInstance.GetCustomEquipment(id);
            if (piece != null)
                equipment.TryAdd(piece.containerIndex, piece);
        }
    }

    /// <summary>
    /// Puts each selected weapon in the slot of its equip position, full, and makes the lowest one the
    /// default. Gives the filled slots; <paramref name="complete"/> is false when a weapon's position
    /// lies outside the slots, which stops the filling there.
    /// </summary>
    public List<int> SelectWeapons(int[]? ids, out bool complete)
    {
        var filled = new List<int>();
        complete = false;
        int lowest = int.MaxValue;
        foreach (int id in ids ?? [])
        {
            var weapon = GameInstance.GetWeapon(id);
            if (weapon == null)
                continue;
            int position = weapon.equipPosition;
            if (!IsSlot(position))
            {
                Log.Error($"[CharacterEntity] weapon {weapon.GetId()} has equip position {position}, outside 0 to {SlotCount - 1}");
                return filled;
            }
            if (position < lowest)
            {
                lowest = position;
                DefaultSlot = position;
            }
            int hashId = weapon.GetHashId();
            slots[position] = new EquippedWeapon(hashId, hashId, weapon.maxAmmo, weapon.maxReserveAmmo) { weaponData = weapon };
            filled.Add(position);
        }
        complete = true;
        return filled;
    }

    /// <summary>The slot a weapon goes to; false for no weapon or a position outside the slots.</summary>
    public static bool SlotFor([NotNullWhen(true)] WeaponData? weapon, out int index)
    {
        index = weapon?.equipPosition ?? -1;
        return weapon != null && IsSlot(index);
    }

    /// <summary>A picked-up weapon into its slot (the same one again only tops up the reserve); false when refused.</summary>
    public bool Take(WeaponData? weapon, int ammo, out int index)
    {
        if (!SlotFor(weapon, out index))
            return false;
        var slot = slots[index];
        if (!slot.ChangeWeaponId(weapon.GetHashId(), ammo))
            return false;
        slots[index] = slot;
        return true;
    }

    /// <summary>Ammunition for exactly the weapon held in its slot; false when it is not held or the reserve is full.</summary>
    public bool Refill(WeaponData? weapon, int ammo, out int index)
    {
        if (!SlotFor(weapon, out index))
            return false;
        var slot = slots[index];
        if (slot.weaponId != weapon.GetHashId() || !slot.AddReserveAmmo(ammo))
            return false;
        slots[index] = slot;
        return true;
    }

    /// <summary>A revive: every slot holds its loadout weapon again, full.</summary>
    public void Revive()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            slot.ChangeWeaponId(slot.defaultId, 0);
            slot.SetMaxAmmo();
            slots[i] = slot;
        }
    }

    /// <summary>One shot from a slot; false for no slot.</summary>
    public bool Fire(int index)
    {
        if (!IsSlot(index))
            return false;
        slots[index].DecreaseAmmo(1);
        return true;
    }

    /// <summary>One reload step of a slot; false for no slot.</summary>
    public bool Reload(int index)
    {
        if (!IsSlot(index))
            return false;
        slots[index].Reload();
        return true;
    }

    /// <summary>A slot as the master sent it; false for no slot.</summary>
    public bool Set(int index, int defaultId, int weaponId, int ammo, int reserve)
    {
        if (!IsSlot(index))
            return false;
        slots[index] = new EquippedWeapon(defaultId, weaponId, ammo, reserve);
        return true;
    }

    public void SetAmmo(int index, int ammo, int reserve)
    {
        if (!IsSlot(index))
            return;
        slots[index].currentAmmo = ammo;
        slots[index].currentReserveAmmo = reserve;
    }

    /// <summary>The stat bonus of what is worn, the held weapon and the learned attributes.</summary>
    public CharacterStats Bonus(WeaponData? held, AttributeAmounts learned, IReadOnlyDictionary<int, CharacterAttributes>? attributes) =>
        CharacterTotals.Bonus(Body, Head, held, equipment.Values, learned, attributes);
}

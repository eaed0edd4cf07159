/*
 * Draws a weapon and redraws it when weaponData refers to another one, which the base Update
 * checks each frame. The base entry serves the loadout: its click saves the choice and has the
 * list refresh its buttons. UIEquippedWeapon and UIPickupWeapon fill weaponData from a character's
 * slot or a pickup, and override the click to send a command through the local character instead
 * of saving.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Assets;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Screens;

/// <summary>A weapon's title, description, price and pictures; the slot and pickup entries build on it.</summary>
public class UIWeaponSelectEntry : Behaviour
{
    public Text? textTitle;
    public Text? textDescription;
    public Text? textPrice;
    public RawImage? iconImage;
    public Image? IconSpriteImage;
    public RawImage? previewImage;
    public Button? selectWeaponButton;
    public Text? textSelectWeaponButton;
    public string messageWeaponSelected = "Selected";
    public string messageWeaponSelectable = "Select";
    public AudioSource? AudioPlay;
    public AudioClip? clipaudio;
    /// <summary>
    /// In a loadout entry this is the index into GameInstance's available weapons, and the number
    /// that gets saved. UIEquippedWeapon uses it as the character's slot index instead, comparing
    /// it with SelectWeaponIndex.
    /// </summary>
    public int indexInAvailableList;
    /// <summary>The loadout list the entry belongs to.</summary>
    public UIWeaponSelectList? list;

    protected WeaponData? weaponData;
    protected WeaponData? dirtyWeaponData;
    /// <summary>
    /// Forces the first Update to draw even without a weapon. Otherwise null would match the null
    /// dirtyWeaponData, and the texts and pictures would not be cleared.
    /// </summary>
    private bool shownOnce;

    public WeaponData? WeaponData { get => weaponData; set => weaponData = value; }

    public override void Update()
    {
        if (shownOnce && ReferenceEquals(weaponData, dirtyWeaponData))
            return;
        shownOnce = true;
        UpdateData();
        dirtyWeaponData = weaponData;
    }

    public virtual void UpdateData()
    {
        var w = weaponData;
        if (textTitle != null)
            textTitle.text = w?.GetTitle() ?? "";
        if (textDescription != null)
            textDescription.text = w?.GetDescription() ?? "";
        if (textPrice != null)
            textPrice.text = w?.GetPriceText() ?? "";
        // The picture taken of the model when there is one, else the drawn stand-in.
        Texture? icon = ItemIcons.IconOf(w) ?? IconLibrary.Get(w?.iconTexture);
        if (iconImage != null)
        {
            iconImage.texture = icon;
            iconImage.gameObject.SetActive(icon != null);
        }
        if (icon == null && IconSpriteImage != null)
            IconSpriteImage.gameObject.SetActive(w != null && !string.IsNullOrEmpty(w.IconSprite));
        if (previewImage != null)
            previewImage.texture = ItemIcons.PreviewOf(w) ?? IconLibrary.Get(w?.previewTexture);
    }

    /// <summary>Clickable with the selectable label, unless the weapon is saved in any slot.</summary>
    public void UpdateSelectButtonInteractable()
    {
        if (selectWeaponButton == null || weaponData == null)
            return;
        // Starts from selectable, so a button disabled by an earlier choice is freed once its
        // weapon is no longer saved.
        selectWeaponButton.interactable = true;
        SetSelectLabel(messageWeaponSelectable);
        foreach (int position in PlayerSave.GetWeapons().Values)
        {
            // The saved values are indices, so each is resolved to its weapon and compared by id.
            // An index that yields no weapon is compared as null.
            if (GameInstance.GetAvailableWeapon(position)?.GetId() == weaponData.GetId())
            {
                selectWeaponButton.interactable = false;
                SetSelectLabel(messageWeaponSelected);
                break;
            }
        }
    }

    private void SetSelectLabel(string label)
    {
        if (textSelectWeaponButton != null)
            textSelectWeaponButton.text = label;
    }

    /// <summary>The loadout's choice: saves the weapon in its slot (the match's entries switch or pick up instead).</summary>
    public virtual void OnClickSelectWeapon()
    {
        if (weaponData == null)
            return;
        var saved = PlayerSave.GetWeapons();
        // One choice per equip position: a weapon with equipPosition 1 at index 7 stores 7 under
        // key 1, replacing what that slot held.
        saved[weaponData.equipPosition] = indexInAvailableList;
        PlayerSave.SetWeapons(saved);
        // Has to follow SetWeapons, because the buttons read the saved weapons again to free the
        // old choice and mark the new one.
        list?.UpdateSelectButtonsInteractable();
        if (AudioPlay != null && clipaudio != null)
            AudioPlay.PlayOneShot(clipaudio);
    }
}

/// <summary>One of the character's weapon slots with its ammunition; a click switches to it.</summary>
public class UIEquippedWeapon : UIWeaponSelectEntry
{
    public GameObject? ammoAmountContainer;
    public Text? currentAmmo;
    public Text? currentReserveAmmo;
    /// <summary>Lit while this slot is the held one (optional).</summary>
    public GameObject? selectedMark;
    public Text? textSlotKey;
    public EquippedWeapon equippedWeapon;
    /// <summary>
    /// The weaponId last carried over into weaponData. It starts at 0, so nothing is carried over
    /// while the slot's id is still 0.
    /// </summary>
    public int dirtyWeaponId;

    public override void Update()
    {
        base.Update();
        // Runs after base.Update, so a new weapon's title and pictures are drawn on the next
        // Update, while the ammunition below already reads the new weapon.
        if (equippedWeapon.weaponId != dirtyWeaponId)
        {
            weaponData = equippedWeapon.WeaponData;
            dirtyWeaponId = equippedWeapon.weaponId;
        }
        var w = equippedWeapon.WeaponData;
        // False for an empty slot as well as for unlimited ammunition; both blank the numbers and
        // hide their container.
        bool counted = w != null && !w.unlimitAmmo;
        if (currentAmmo != null)
            currentAmmo.text = counted ? equippedWeapon.currentAmmo.ToString("N0") : "";
        if (currentReserveAmmo != null)
            currentReserveAmmo.text = counted ? equippedWeapon.currentReserveAmmo.ToString("N0") : "";
        ammoAmountContainer?.SetActive(counted);
        // Without a local CharacterEntity the mark keeps its last state.
        if (selectedMark != null && BaseNetworkGameCharacter.Local is CharacterEntity local)
            selectedMark.SetActive(local.SelectWeaponIndex == indexInAvailableList);
    }

    public override void OnClickSelectWeapon()
    {
        if (BaseNetworkGameCharacter.Local is CharacterEntity local)
            local.CmdChangeWeapon(indexInAvailableList);
    }
}

/// <summary>A weapon lying within reach; a click takes it.</summary>
public class UIPickupWeapon : UIWeaponSelectEntry
{
    public Text? ammoAmount;
    public PickupEntity? pickupEntity;

    public override void Update()
    {
        // Set before base.Update, so another pickup's weapon is drawn in the same frame. A null
        // pickupEntity gives a null weapon and clears the entry.
        weaponData = pickupEntity?.weaponData;
        base.Update();
        if (ammoAmount != null)
            ammoAmount.text = weaponData != null && !weaponData.unlimitAmmo && pickupEntity != null ? pickupEntity.ammoAmount.ToString("N0") : "";
    }

    public override void OnClickSelectWeapon()
    {
        if (BaseNetworkGameCharacter.Local is CharacterEntity local && pickupEntity != null)
            local.CmdPickup(pickupEntity.ViewId);
    }
}

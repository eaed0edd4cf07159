/*
 * Shows one weapon and lets the player equip it. Assigning a weapon only stores it; the next
 * Update notices the change and redraws the texts and pictures. The button's state is worked out
 * separately from the saved loadout, so UpdateSelectButtonInteractable has to be called for it. A
 * click writes to that loadout, then asks the list to refresh.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>One weapon in a list: its title, description, price and pictures, and the button that puts it in its slot.</summary>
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
    public WeaponData? weaponData;
    /// <summary>
    /// The weapon last drawn; Update compares against it to redraw only on a change.
    /// </summary>
    public WeaponData? dirtyWeaponData;
    public AudioSource? AudioPlay;
    public AudioClip? clipaudio;
    /// <summary>
    /// Saved as the slot's value on a click and later resolved by GameInstance.GetAvailableWeapon,
    /// so it must match that method's numbering.
    /// </summary>
    public int indexInAvailableList;
    public UIWeaponSelectList? list;

    public WeaponData? WeaponData
    {
        get => weaponData;
        set => weaponData = value;
    }

    public override void Awake()
    {
        selectWeaponButton?.onClick.AddListener(OnClickSelectWeapon);
    }

    public override void Update()
    {
        if (weaponData != dirtyWeaponData)
        {
            UpdateData();
            dirtyWeaponData = weaponData;
        }
    }

    public virtual void UpdateData()
    {
        // With no weapon, the texts are blanked rather than left showing the previous one.
        if (textTitle != null)
            textTitle.text = weaponData?.GetTitle() ?? "";
        if (textDescription != null)
            textDescription.text = weaponData?.GetDescription() ?? "";
        if (textPrice != null)
            textPrice.text = weaponData?.GetPriceText() ?? "";
        ProductPictures.Show(weaponData, iconImage, IconSpriteImage, previewImage);
    }

    public void UpdateSelectButtonInteractable()
    {
        if (selectWeaponButton == null || weaponData == null)
            return;
        // Starts as selectable, so a weapon no longer in the loadout becomes clickable again.
        selectWeaponButton.interactable = true;
        SetLabel(messageWeaponSelectable);
        foreach (int position in PlayerSave.GetWeapons().Values)
        {
            // Matches by id, whichever slot holds the weapon; a position that yields no weapon
            // gives null.
            if (GameInstance.GetAvailableWeapon(position)?.GetId() == weaponData.GetId())
            {
                selectWeaponButton.interactable = false;
                SetLabel(messageWeaponSelected);
                break;
            }
        }
    }

    private void SetLabel(string label)
    {
        if (textSelectWeaponButton != null)
            textSelectWeaponButton.text = label;
    }

    public virtual void OnClickSelectWeapon()
    {
        if (weaponData == null)
            return;
        var saved = PlayerSave.GetWeapons();
        // Replaces only this weapon's slot: with equipPosition 1 and index 4, saved[1] becomes 4
        // and other slots stay.
        saved[weaponData.equipPosition] = indexInAvailableList;
        PlayerSave.SetWeapons(saved);
        // Must follow SetWeapons, since button states are read back from PlayerSave.
        list?.UpdateSelectButtonsInteractable();
        if (AudioPlay != null && clipaudio != null)
            AudioPlay.PlayOneShot(clipaudio);
    }
}

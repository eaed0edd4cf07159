/*
 * Shows one piece of equipment and saves it as the choice for its slot when clicked. Update
 * refreshes the texts and pictures when the data changes, while the select button is refreshed
 * only on request, by the owning list. A click writes to PlayerSave and then has the list refresh
 * all its buttons and announce the choice.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>One piece of custom equipment in a list, with the button that wears it.</summary>
public class UICustomEquipmentEntry : Behaviour
{
    public Text? textTitle;
    public Text? textDescription;
    public Text? textPrice;
    public RawImage? iconImage;
    public RawImage? previewImage;
    public Button? selectButton;
    public Text? textSelectButton;
    public string messageSelected = "Selected";
    public string messageSelectable = "Select";
    public CustomEquipmentData? customEquipmentData;
    /// <summary>
    /// The data last put on screen; Update compares against it to avoid refreshing every frame.
    /// </summary>
    public CustomEquipmentData? dirtyCustomEquipmentData;
    public int indexInAvailableList;
    public UICustomEquipmentList? list;

    public CustomEquipmentData? CustomEquipmentData
    {
        get => customEquipmentData;
        set => customEquipmentData = value;
    }

    public override void Awake() => selectButton?.onClick.AddListener(OnClickSelect);

    public override void Update()
    {
        // Both fields start as null, so an entry without data keeps its initial texts until data
        // has been set.
        if (customEquipmentData != dirtyCustomEquipmentData)
        {
            UpdateData();
            dirtyCustomEquipmentData = customEquipmentData;
        }
    }

    public void UpdateData()
    {
        if (textTitle != null)
            textTitle.text = customEquipmentData?.GetTitle() ?? "";
        if (textDescription != null)
            textDescription.text = customEquipmentData?.GetDescription() ?? "";
        if (textPrice != null)
            textPrice.text = customEquipmentData?.GetPriceText() ?? "";
        ProductPictures.Show(customEquipmentData, iconImage, null, previewImage);
    }

    public void UpdateSelectButtonInteractable()
    {
        if (selectButton == null || customEquipmentData == null)
            return;
        // Assumes the item is free and then searches the saved choices, so an entry that was just
        // replaced becomes clickable again.
        selectButton.interactable = true;
        SetLabel(messageSelectable);
        foreach (int position in PlayerSave.GetCustomEquipments().Values)
        {
            // Saved values are indices into the available list, so each is resolved to its item
            // and compared by id. An index that gives no item matches nothing.
            if (GameInstance.GetAvailableCustomEquipment(position)?.GetId() == customEquipmentData.GetId())
            {
                selectButton.interactable = false;
                SetLabel(messageSelected);
                break;
            }
        }
    }

    private void SetLabel(string label)
    {
        if (textSelectButton != null)
            textSelectButton.text = label;
    }

    public virtual void OnClickSelect()
    {
        if (customEquipmentData == null)
            return;
        // The list's slot wins; the item's own is used when the entry stands alone.
        int slot = list?.containerIndex ?? customEquipmentData.containerIndex;
        var saved = PlayerSave.GetCustomEquipments();
        // One choice per slot: with slot 2 and index 5, saved[2] becomes 5, replacing the earlier
        // choice and leaving other slots alone.
        saved[slot] = indexInAvailableList;
        PlayerSave.SetCustomEquipments(saved);
        // Has to follow the save, because the buttons read their state back from PlayerSave.
        list?.UpdateSelectButtonsInteractable();
        list?.RaiseSelected();
    }
}

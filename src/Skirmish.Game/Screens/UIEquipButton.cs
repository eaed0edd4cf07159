/*
 * Connects the buttons on a shop entry to the main menu, which holds the selection. UIEquipButton
 * turns the entry's product into its index in the available bodies or heads, selects that and
 * saves, and checks each frame whether it is already selected. UITryButton hands the product
 * itself to the menu, so it needs no index. Both look for the menu in Start if none was assigned,
 * and their clicks do nothing without one.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>On a shop entry of a body or head: selects and saves it; not clickable while it is the one selected.</summary>
public class UIEquipButton : Behaviour
{
    public UIProductData? uiProductData;
    public Button? buttonEquip;
    public UIMainMenu? uiMainMenu;

    public override void Awake() => buttonEquip?.onClick.AddListener(OnClickEquip);

    public override void Start() => uiMainMenu ??= FindObjectOfType<UIMainMenu>();

    public override void Update()
    {
        // Checked every frame, so the button also follows selections made elsewhere in the menu.
        if (buttonEquip != null)
            buttonEquip.interactable = !IsSelected();
    }

    public bool IsSelected()
    {
        if (uiMainMenu == null)
            return false;
        // IndexOf gives -1 for a product that is not available; the i >= 0 test keeps that from
        // ever counting as selected. A body at index 3 is selected only while selectCharacter is
        // 3.
        return uiProductData?.productData switch
        {
            CharacterData body => GameInstance.AvailableCharacters.IndexOf(body) is int i && i >= 0 && i == uiMainMenu.selectCharacter,
            HeadData head => GameInstance.AvailableHeads.IndexOf(head) is int i && i >= 0 && i == uiMainMenu.selectHead,
            _ => false,
        };
    }

    public void OnClickEquip()
    {
        if (uiMainMenu == null)
            return;
        switch (uiProductData?.productData)
        {
            // The guard lets only a product found in the available list change the selection; any
            // other falls through the switch.
            case CharacterData body when GameInstance.AvailableCharacters.IndexOf(body) is int i && i >= 0:
                uiMainMenu.SelectCharacter = i;
                break;
            case HeadData head when GameInstance.AvailableHeads.IndexOf(head) is int i && i >= 0:
                uiMainMenu.SelectHead = i;
                break;
        }
        // Runs after the switch, so the new index is in place when the menu saves.
        uiMainMenu.OnClickSaveData();
    }
}

/// <summary>On a shop entry of a body or head: shows it on the menu's model without saving or selecting it.</summary>
public class UITryButton : Behaviour
{
    public UIProductData? uiProductData;
    public UIMainMenu? uiMainMenu;
    public Button? buttonTry;

    public override void Awake() => buttonTry?.onClick.AddListener(OnClickTry);

    public override void Start() => uiMainMenu ??= FindObjectOfType<UIMainMenu>();

    public void OnClickTry()
    {
        if (uiMainMenu == null)
            return;
        switch (uiProductData?.productData)
        {
            case CharacterData body:
                // Only the part on this entry is passed; null stands for the one it does not
                // offer.
                uiMainMenu.Try(body, null);
                break;
            case HeadData head:
                uiMainMenu.Try(null, head);
                break;
        }
    }
}

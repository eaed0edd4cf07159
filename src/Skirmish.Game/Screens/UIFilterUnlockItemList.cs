using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>Moves the entries of unlocked items to the front of the list, each group keeping its order.</summary>
public class UIFilterUnlockItemList : Behaviour
{
    public UIProductList? uiProductList;

    public override void Start() => Filter();

    public void Filter()
    {
        if (uiProductList == null)
            return;
        var unlocked = new List<UIProductData>();
        foreach (var ui in uiProductList.GetUIs())
        {
            if (ui.productData is ItemData item && item.IsUnlock())
                unlocked.Add(ui);
        }
        for (int i = unlocked.Count - 1; i >= 0; i--)
            unlocked[i].transform.SetAsFirstSibling();
    }
}

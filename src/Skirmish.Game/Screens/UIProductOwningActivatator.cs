using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>Shows one set of objects while the entry's product is owned and another while it isn't.</summary>
public class UIProductOwningActivatator : Behaviour
{
    public UIProductData? uiProductData;
    public GameObject[] activatingWhileOwningObjects = [];
    public GameObject[] activatingWhileNotOwningObjects = [];

    public override void Update()
    {
        if (uiProductData?.productData is not InGameProductData product)
            return;
        Activation.Switch(product.IsBought(), activatingWhileOwningObjects, activatingWhileNotOwningObjects);
    }
}

/// <summary>Shows one set of objects while the entry's item is unlocked and another while it is locked.</summary>
public class UIItemUnlockActivatator : Behaviour
{
    public UIProductData? uiProductData;
    public GameObject[] activatingWhileUnlockObjects = [];
    public GameObject[] activatingWhileNotUnlockObjects = [];

    public override void Update()
    {
        if (uiProductData?.productData is not { } product)
            return;
        // Only items unlock; anything else on sale (a package) is never locked.
        Activation.Switch(product is not ItemData item || item.IsUnlock(), activatingWhileUnlockObjects, activatingWhileNotUnlockObjects);
    }
}

internal static class Activation
{
    public static void Switch(bool on, GameObject[] whileOn, GameObject[] whileOff)
    {
        foreach (var go in whileOn)
        {
            if (go != null && go.activeSelf != on)
                go.SetActive(on);
        }
        foreach (var go in whileOff)
        {
            if (go != null && go.activeSelf == on)
                go.SetActive(!on);
        }
    }
}

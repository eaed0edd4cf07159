using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>Listeners without arguments, raised after a purchase went through.</summary>
public sealed class PurchaseSuccessEvent : UiEvent { }

/// <summary>Listeners taking the failure message of a purchase.</summary>
public sealed class PurchaseFailEvent : UiEvent<string> { }

/// <summary>A shop list: one entry per product, by product id in insertion order.</summary>
public class UIProductList : Behaviour
{
    public BaseProductData[] products = [];
    public Template<UIProductData>? prefab;
    public Transform? container;
    public UIProductData[] uiProducts = [];
    public readonly PurchaseSuccessEvent onPurchaseSuccess = new();
    public readonly PurchaseFailEvent onPurchaseFail = new();
    public readonly OrderedDictionary<string, UIProductData> UIs = new(StringComparer.Ordinal);

    /// <summary>Every purchase asked for on one of the list's entries: the entry, success and message.</summary>
    public event Action<UIProductData, bool, string>? EntryPurchased;

    public override void Awake()
    {
        ClearProducts();
        foreach (var product in products)
            AddProduct(product);
        foreach (var ui in uiProducts)
        {
            if (ui != null)
                SetupUIProductData(ui);
        }
    }

    public void AddProduct(BaseProductData? productData)
    {
        if (productData == null || UIs.ContainsKey(productData.GetId()) || prefab == null)
            return;
        var ui = Instantiate(prefab, container ?? transform);
        ui.gameObject.SetActive(true);
        ui.productData = productData;
        SetupUIProductData(ui);
    }

    public void SetupUIProductData(UIProductData ui)
    {
        if (ui.productData == null)
        {
            Log.Warning("[UI Product List] Some ui's product data is empty");
            return;
        }
        if (ui.list != this)
            ui.Purchased += (entry, success, message) => EntryPurchased?.Invoke(entry, success, message);
        ui.list = this;
        UIs[ui.productData.GetId()] = ui;
    }

    public bool RemoveProduct(string id)
    {
        if (string.IsNullOrEmpty(id) || !UIs.Remove(id, out var ui))
            return false;
        Destroy(ui.gameObject);
        return true;
    }

    public void ClearProducts()
    {
        UIs.Clear();
        var parent = container ?? transform;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).gameObject;
            if (IsUIProductGameObject(child))
                continue;
            child.transform.SetParent(null, false);
            Destroy(child);
        }
    }

    /// <summary>Whether <paramref name="go"/> is the object of one of the authored entries.</summary>
    public bool IsUIProductGameObject(GameObject go)
    {
        foreach (var ui in uiProducts)
        {
            if (ui != null && ui.gameObject == go)
                return true;
        }
        return false;
    }

    public List<UIProductData> GetUIs() => [.. UIs.Values];
}

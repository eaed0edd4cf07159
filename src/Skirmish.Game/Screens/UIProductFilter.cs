/*
 * Filters by switching the entries' game objects on and off, so the list itself keeps them and a
 * later Filter call can bring them back. The choice is applied once per call: entries added to the
 * list afterwards are not filtered until Filter runs again.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>Shows only the entries of one product category; an empty category shows them all.</summary>
public class UIProductFilter : Behaviour
{
    public UIProductList? uiProductList;
    public Text? textFilterCategory;
    public string defaultCategoryText = "Filter";
    public readonly UiEvent onFilter = new();

    public string CurrentCategory { get; private set; } = "";

    public override void Start()
    {
        if (textFilterCategory != null)
            textFilterCategory.text = defaultCategoryText;
    }

    public void Filter(string category)
    {
        category ??= "";
        CurrentCategory = category;
        // Listeners run before the entries are switched, so they see the new CurrentCategory but
        // the old visibility.
        onFilter.Invoke();
        if (textFilterCategory != null)
            textFilterCategory.text = category.Length == 0 ? defaultCategoryText : category;
        if (uiProductList == null)
            return;
        foreach (var ui in uiProductList.GetUIs())
        {
            var product = ui.productData;
            // An entry without a product is hidden even when the category is empty; the comparison
            // is case-sensitive.
            bool shown = product != null && (category.Length == 0 || string.Equals(product.category, category, StringComparison.Ordinal));
            ui.gameObject.SetActive(shown);
        }
    }
}

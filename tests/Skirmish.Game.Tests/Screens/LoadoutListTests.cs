/*
 * Checks how weapons, gear and bodies are chosen outside a match: lists that show one slot at a
 * time, the equip and try buttons of a product, and the upkeep of saved choices after a purchase.
 * Each test calls Catalog first, which resets the game and starts an instance, then builds its
 * widgets, acts on them and compares what they show with PlayerSave. Saved choices are positions
 * in the available lists, not names, so an item that becomes available can shift what a saved
 * number means.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Screens;
using static Skirmish.Game.Tests.Screens.MenuFixture;

namespace Skirmish.Game.Tests.Screens;

public class LoadoutListTests
{
    /// <summary>
    /// The click listener is attached here because the tests press the button itself, and the press
    /// must reach the entry. Button and label sit on child objects, so each entry keeps its own
    /// pair.
    /// </summary>
    private static Template<UIWeaponSelectEntry> WeaponEntry() => new("test weapon entry", () =>
    {
        var go = new GameObject("entry");
        var entry = go.AddComponent<UIWeaponSelectEntry>();
        entry.selectWeaponButton = new GameObject("button").AddComponent<Button>();
        entry.selectWeaponButton.transform.SetParent(go.transform, false);
        entry.textSelectWeaponButton = new GameObject("label").AddComponent<Text>();
        entry.textSelectWeaponButton.transform.SetParent(go.transform, false);
        entry.selectWeaponButton.onClick.AddListener(entry.OnClickSelectWeapon);
        return entry;
    });

    /// <summary>
    /// No listener is attached, unlike the weapon entry: the gear test calls OnClickSelect directly
    /// and reads the button only for its state.
    /// </summary>
    private static Template<UICustomEquipmentEntry> GearEntry() => new("test gear entry", () =>
    {
        var go = new GameObject("entry");
        var entry = go.AddComponent<UICustomEquipmentEntry>();
        entry.selectButton = new GameObject("button").AddComponent<Button>();
        entry.selectButton.transform.SetParent(go.transform, false);
        return entry;
    });

    private static UIWeaponSelectList WeaponList(int position) => TestGame.Make<UIWeaponSelectList>(l =>
    {
        l.prefab = WeaponEntry();
        l.equipPosition = position;
    });

    [Fact]
    public void SelectingAWeaponMarksItAndFreesTheOneItReplaced()
    {
        Catalog();
        var list = WeaponList(1);
        list.Show();
        // The catalog holds knife, pistol, cannon and rifle in slots 0, 1, 1 and 2, so the list
        // for slot 1 keeps the middle two.
        Assert.Equal(["pistol", "cannon"], list.UIs.Keys);
        var pistol = list.UIs["pistol"];
        var cannon = list.UIs["cannon"];
        // The pistol is selected without a click, as the first weapon for slot 1. A selected entry
        // can't be pressed again.
        Assert.False(pistol.selectWeaponButton!.interactable);
        Assert.Equal("Selected", pistol.textSelectWeaponButton!.text);
        Assert.True(cannon.selectWeaponButton!.interactable);

        cannon.selectWeaponButton.onClick.Invoke();
        // The saved number is the cannon's index among all available weapons, 2, and not its place
        // in this list, which is 1.
        Assert.Equal(2, PlayerSave.GetWeapons()[1]);
        Assert.False(cannon.selectWeaponButton.interactable);
        Assert.Equal("Selected", cannon.textSelectWeaponButton!.text);
        Assert.True(pistol.selectWeaponButton.interactable);
        Assert.Equal("Select", pistol.textSelectWeaponButton.text);
        // The other slots keep their weapons.
        Assert.Equal(0, PlayerSave.GetWeapons()[0]);
    }

    [Fact]
    public void ListsRebuildForTheirSlotAndListADuplicatedItemOnce()
    {
        Catalog(weapons: [Weapon("knife", 0), Weapon("pistol", 1), Weapon("rifle", 2)]);
        var list = WeaponList(1);
        list.Show();
        // Both additions are refused: the first repeats a listed name, and the second belongs to
        // slot 2. The entry therefore keeps index 1 and doesn't take the 7.
        list.AddWeapon(7, Weapon("pistol", 1));
        list.AddWeapon(8, Weapon("other", 2));
        Assert.Equal(["pistol"], list.UIs.Keys);
        Assert.Equal(1, list.UIs["pistol"].indexInAvailableList);
        Assert.Same(list, list.UIs["pistol"].list);
        list.SetEquipPosition(2);
        // The new slot's entry is in place after this frame and the old one is gone from the
        // transform, which the count of children below relies on.
        Step();
        Assert.Equal(["rifle"], list.UIs.Keys);
        Assert.Single(list.transform.GetComponentsInChildren<UIWeaponSelectEntry>());
        // The result tells whether an entry with that name was listed. The pistol is still in the
        // catalog but not in the list for slot 2.
        Assert.False(list.RemoveWeapon(""));
        Assert.False(list.RemoveWeapon("pistol"));
        Assert.True(list.RemoveWeapon("rifle"));
        Assert.Empty(list.UIs);
    }

    [Fact]
    public void GearSelectionIsSavedPerAttachmentPoint()
    {
        Catalog();
        var list = TestGame.Make<UICustomEquipmentList>(l => l.prefab = GearEntry());
        list.Show();
        Assert.Equal(["pack", "cape"], list.UIs.Keys);
        // No gear is worn at the start, so every entry can be chosen, unlike weapons, where a slot
        // has a selection from the beginning.
        Assert.All(list.UIs.Values, e => Assert.True(e.selectButton!.interactable));
        list.UIs["cape"].OnClickSelect();
        list.SetEquipPosition(1);
        Assert.Equal(["pad"], list.UIs.Keys);
        list.UIs["pad"].OnClickSelect();
        // The key is the attachment point and the value the index among all gear: the cape is 1 at
        // point 0, the pad 2 at point 1. Choosing the pad leaves the cape in place.
        Assert.Equal([(0, 1), (1, 2)], PlayerSave.GetCustomEquipments().Select(kv => (kv.Key, kv.Value)));
        Assert.False(list.UIs["pad"].selectButton!.interactable);
    }

    private static UIProductData ProductEntry(BaseProductData product)
    {
        var entry = TestGame.Make<UIProductData>(e => e.productData = product);
        return entry;
    }

    [Fact]
    public void EquipSelectsAndSavesOnlyWhatIsNotSelectedYet()
    {
        Catalog();
        var menu = Menu();
        // The third body, while the menu starts on the first, so there is something to equip.
        var entry = ProductEntry(GameInstance.AvailableCharacters[2]);
        var equip = TestGame.Make<UIEquipButton>(b =>
        {
            b.uiProductData = entry;
            b.buttonEquip = new GameObject("equip").AddComponent<Button>();
        });
        var weapon = TestGame.Make<UIEquipButton>(b =>
        {
            b.uiProductData = ProductEntry(GameInstance.AvailableWeapons[0]);
            b.buttonEquip = new GameObject("equip weapon").AddComponent<Button>();
        });
        // The buttons work out whether they can be pressed as frames run, so a step is needed here
        // and again after the click.
        Step();
        Assert.True(equip.buttonEquip!.interactable);
        Assert.True(weapon.buttonEquip!.interactable);
        equip.buttonEquip.onClick.Invoke();
        Step();
        Assert.Equal(2, menu.selectCharacter);
        Assert.Equal(2, PlayerSave.GetCharacter());
        Assert.False(equip.buttonEquip.interactable);
    }

    [Fact]
    public void TryShowsABodyWithoutSelectingOrSavingIt()
    {
        // The locked body comes last, so Last() below finds it among all characters although the
        // menu doesn't offer it.
        Catalog(bodies: [Body("c1"), Body("c2"), Body("tank", locked: true, model: "body_juggernaut")]);
        var menu = Menu();
        var before = menu.characterModel;
        var tryButton = TestGame.Make<UITryButton>(b => b.uiProductData = ProductEntry(GameInstance.Characters.Values.Last()));
        Step();
        tryButton.OnClickTry();
        Step();
        Assert.NotSame(before, menu.characterModel);
        Assert.Equal("tank", menu.characterData!.name);
        // Trying changes the preview only; selection and save still point at the first body. That
        // is why Next leads to c2, one past the selection, and not to a body counted from the
        // tank.
        Assert.Equal(0, menu.selectCharacter);
        Assert.Equal(0, PlayerSave.GetCharacter());
        // The next selection change ends the try.
        menu.OnClickNextCharacter();
        Assert.Equal("c2", menu.characterData!.name);
    }

    [Fact]
    public void BuyingAnEarlierItemKeepsTheWornLoadout()
    {
        // The locked items sit in the middle on purpose. Before the purchase the available bodies
        // are c1 and c3, so the saved 1 means c3.
        Catalog(bodies: [Body("c1"), Body("tank", locked: true), Body("c3")],
            weapons: [Weapon("knife", 0), Weapon("blade", 0, locked: true), Weapon("pistol", 1)]);
        PlayerSave.SetCharacter(1);
        Assert.Equal([(0, 0), (1, 1)], PlayerSave.GetWeapons().Select(kv => (kv.Key, kv.Value)));
        TestGame.Save.AddCurrency("GOLD", 1000);
        var tank = (CharacterData)GameInstance.Characters.Values.ElementAt(1);
        tank.Buy("GOLD", (_, _) => { });
        // The tank now takes position 1 and c3 moves to 2, so an unchanged save would put the
        // player in the tank. The refresh has to move the number along with the item, which is why
        // the checks go by name.
        LoadoutKeeper.RefreshAvailableItems();
        Assert.Equal("c3", GameInstance.GetAvailableCharacter(PlayerSave.GetCharacter())!.name);
        Assert.Equal("pistol", GameInstance.GetAvailableWeapon(PlayerSave.GetWeapons()[1])!.name);
        Assert.Equal("knife", GameInstance.GetAvailableWeapon(PlayerSave.GetWeapons()[0])!.name);
    }
}

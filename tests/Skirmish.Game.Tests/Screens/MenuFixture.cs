/*
 * Builds the data and the objects the menu tests share. The small factories make catalog items
 * whose name doubles as title, Catalog resets the game and starts an instance with them, and Menu
 * builds a main menu on top. Catalog has to run before Menu, because Menu resets nothing and reads
 * the catalog already in place.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Screens;

/// <summary>A catalog with real models, a started game instance and a menu one frame past its load.</summary>
internal static class MenuFixture
{
    public static CharacterData Body(string id, bool locked = false, string model = "body_scout") =>
        new() { name = id, title = id, isLock = locked, modelObject = model, price = new("GOLD", 100), prices = [new("GEM", 5)] };

    public static HeadData Head(string id, bool locked = false) =>
        new() { name = id, title = id, isLock = locked, modelObject = "head_cap", price = new("GOLD", 50) };

    public static WeaponData Weapon(string id, int position, string model = "model_pistol", bool locked = false) =>
        new() { name = id, title = id, equipPosition = position, rightHandObject = model, isLock = locked, price = new("GOLD", 10) };

    public static CustomEquipmentData Gear(string id, int container) =>
        new() { name = id, title = id, containerIndex = container, modelObject = "equip_pack" };

    /// <summary>
    /// Any list left null gets a default, and tests count on its order, since positions in it are
    /// what gets saved. Two of the default weapons share slot 1.
    /// </summary>
    public static GameInstance Catalog(CharacterData[]? bodies = null, HeadData[]? heads = null, WeaponData[]? weapons = null,
        CustomEquipmentData[]? gear = null, Action? beforeStart = null)
    {
        // The reset comes first, so beforeStart can prepare a save that the new instance finds
        // when it starts.
        TestGame.Reset();
        beforeStart?.Invoke();
        var instance = TestGame.Make<GameInstance>(i =>
        {
            i.characters = bodies ?? [Body("c1"), Body("c2"), Body("c3"), Body("c4")];
            i.heads = heads ?? [Head("h1"), Head("h2")];
            i.weapons = weapons ?? [Weapon("knife", 0, "model_knife"), Weapon("pistol", 1), Weapon("cannon", 1, "model_hand_cannon"), Weapon("rifle", 2, "model_rifle")];
            i.customEquipments = gear ?? [Gear("pack", 0), Gear("cape", 0), Gear("pad", 1)];
        });
        // The models are registered before the first frame, so they can be found once the instance
        // starts.
        ModelLibrary.Register(instance);
        TestGame.Host.Step(0.02f);
        return instance;
    }

    public static UIMainMenu Menu(Action<UIMainMenu>? configure = null)
    {
        var menu = TestGame.Make<UIMainMenu>(m =>
        {
            m.textSelectCharacter = new GameObject("c").AddComponent<Text>();
            m.textSelectHead = new GameObject("h").AddComponent<Text>();
            m.inputName = new GameObject("n").AddComponent<InputField>();
            m.characterModelTransform = new GameObject("preview").transform;
            // Runs after the defaults are set, so a test can replace any of them before the menu
            // starts.
            configure?.Invoke(m);
        });
        // Loaded one frame after its start; the display follows on the next.
        Step(3);
        return menu;
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            TestGame.Host.Step(0.02f);
    }
}

/*
 * Exercises the catalogue of GameInstance, its lists of unlocked items, and the saved and bot
 * selections that point into them. Start resets the shared test world, lets a test write saved
 * values, builds an instance with a small catalogue and steps one frame so that start-up can
 * repair the save. The catalogue and lists are static, so tests that use them begin with a reset,
 * through Start or directly.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Data;

public class GameInstanceTests
{
    /// <summary>
    /// Both animations carry actionId 0, so a lookup keyed by it can hold only one; the catalogue
    /// test finds the later, with duration 2.
    /// </summary>
    private static WeaponData Weapon(string id, int position, bool locked = false) => new()
    {
        name = id,
        equipPosition = position,
        isLock = locked,
        price = new("GOLD", 1),
        attackAnimations = [new() { actionId = 0, animationDuration = 1 }, new() { actionId = 0, animationDuration = 2 }],
    };

    private static HeadData Head(string id, bool locked = false) => new() { name = id, isLock = locked, price = new("GOLD", 1) };
    private static CharacterData Body(string id, bool locked = false) => new() { name = id, isLock = locked, price = new("GOLD", 1) };

    /// <summary>Weapons a(0) b(2) c(2, locked) d(1): available a, b, d.</summary>
    private static GameInstance Start(Action? beforeStart = null, params HeadData[] heads)
    {
        // The reset must come first and beforeStart second, because the saved values have to be in
        // place before start-up reads and repairs them.
        TestGame.Reset();
        beforeStart?.Invoke();
        var instance = TestGame.Make<GameInstance>(i =>
        {
            i.heads = heads.Length > 0 ? heads : [Head("h1"), Head("h2", locked: true), Head("h3")];
            i.characters = [Body("c1"), Body("c2")];
            i.weapons = [Weapon("a", 0), Weapon("b", 2), Weapon("c", 2, locked: true), Weapon("d", 1)];
        });
        // Make does not run Start, which is why the duplicate id test can call it by hand; here
        // the frame step runs it.
        TestGame.Host.Step(0.02f);
        return instance;
    }

    [Fact]
    public void CatalogHoldsEverythingAndAvailableListsOnlyUnlocked()
    {
        var instance = Start();
        Assert.Equal(["h1", "h2", "h3"], GameInstance.Heads.Values.Select(h => h.name));
        Assert.Equal(["h1", "h3"], GameInstance.AvailableHeads.Select(h => h.name));
        Assert.Equal(["a", "b", "d"], GameInstance.AvailableWeapons.Select(w => w.name));
        // Weapon c is locked and still found, since GetWeapon looks up the hashed id in the full
        // catalogue.
        Assert.Same(GameInstance.Weapons.Values.ElementAt(2), GameInstance.GetWeapon(MonetizationUtils.MakeHashId("c")));
        Assert.Null(GameInstance.GetHead(12345));
        Assert.Equal(2f, GameInstance.GetWeapon(MonetizationUtils.MakeHashId("a"))!.AttackAnimations[0].animationDuration);
        // Characters come first, then heads, then weapons, each group in its assigned order and
        // with locked items included.
        Assert.Equal(["c1", "c2", "h1", "h2", "h3", "a", "b", "c", "d"], instance.GetAllItems().Select(i => i.name));

        // Buying an earlier item shifts what the saved positions denote.
        TestGame.Save.AddPurchasedItem("c");
        // Ownership alone does not change the list; this call rebuilds it. Weapon d then moves
        // from index 2 to 3, so a saved 2 now denotes c.
        instance.UpdateAvailableItems();
        Assert.Equal(["a", "b", "c", "d"], GameInstance.AvailableWeapons.Select(w => w.name));
    }

    [Fact]
    public void CharactersPassThroughEachOther()
    {
        // Collision settings are global, so they are reset to make sure the ignored pair comes
        // from this start.
        Physics.ResetSettings();
        var instance = Start();
        Assert.True(Physics.GetIgnoreLayerCollision(instance.characterLayer, instance.characterLayer));
        Assert.False(Physics.GetIgnoreLayerCollision(instance.characterLayer, 0));
    }

    /// <summary>
    /// Only h1 and h3 are available, so the valid indexes are 0 and 1: 5 and -1 fall back to 0,
    /// while 1 is kept.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void SavedHeadOutOfRangeIsReset(int saved, int expected)
    {
        Start(() => PlayerSave.SetHead(saved));
        Assert.Equal(expected, PlayerSave.GetHead());
        // The lookup has its own fallback: index 5 is past the end and gives the first available
        // head.
        Assert.Equal("h1", GameInstance.GetAvailableHead(5)!.name);
    }

    [Fact]
    public void NoUnlockedHeadSelectsNothing()
    {
        // The only head is locked, so the available list is empty. The saved index still becomes
        // 0, but looking it up gives null.
        Start(() => PlayerSave.SetHead(2), Head("x", locked: true));
        Assert.Equal(0, PlayerSave.GetHead());
        Assert.Null(GameInstance.GetAvailableHead(0));
    }

    /// <summary>
    /// The available indexes are 0 for a (position 0), 1 for b (position 2) and 2 for d (position
    /// 1). In "4:2|0:7|1:-1" the first entry names d and moves to position 1, while 7 and -1 match
    /// nothing. Positions left empty by a repair are not filled; the full default appears only for
    /// an empty save.
    /// </summary>
    public static TheoryData<string, string> WeaponRepairs => new()
    {
        // saved map (position → available index), repaired map
        { "", "0:0|2:1|1:2" },           // default: first available weapon of each position
        { "0:1|1:1", "2:1" },            // re-keyed by the weapon's own position, first wins
        { "4:2|0:7|1:-1", "1:2" },       // out-of-range entries dropped
        { "1:0|2:0", "0:0" },
    };

    [Theory]
    [MemberData(nameof(WeaponRepairs))]
    public void SavedWeaponsAreRepaired(string saved, string repaired)
    {
        // The raw preference string is written and read back, so the order of the entries is
        // checked too: the default follows the weapon list, not the positions.
        Start(() => Prefs.SetString(PlayerSave.KeyWeapons, saved));
        Assert.Equal(repaired, Prefs.GetString(PlayerSave.KeyWeapons));
    }

    [Fact]
    public void LaterCopyLeavesTheCatalogAlone()
    {
        Start();
        var copy = TestGame.Make<GameInstance>(i => i.heads = [Head("other")]);
        TestGame.Host.Step(0.02f);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(["h1", "h2", "h3"], GameInstance.Heads.Values.Select(h => h.name));
    }

    [Fact]
    public void DuplicateHeadIdStopsStart()
    {
        TestGame.Reset();
        var instance = TestGame.Make<GameInstance>(i => i.heads = [Head("h"), Head("h")]);
        // Make has already succeeded at this point, so the duplicate is detected only in Start.
        // Calling it directly brings the exception to the test.
        Assert.Throws<ArgumentException>(instance.Start);
        Assert.Empty(GameInstance.AvailableHeads);
    }

    [Fact]
    public void BotSelectionsUseTheWholeCatalog()
    {
        Start();
        // These indexes count through the full catalogue, so the weapons 1, 2, 0 mean b, c, a,
        // with the locked c included.
        var bot = new BotData { headDataIndex = 1, characterDataIndex = 1, weaponDataIndexes = [1, 2, 0] };
        Assert.Equal(MonetizationUtils.MakeHashId("h2"), bot.GetSelectHead()); // locked heads count
        Assert.Equal(MonetizationUtils.MakeHashId("c2"), bot.GetSelectCharacter());
        int[] weapons = bot.GetSelectWeapons();
        // b then c share position 2: c replaces b in b's place.
        Assert.Equal([MonetizationUtils.MakeHashId("c"), MonetizationUtils.MakeHashId("a")], weapons);
        // Nine matches neither an entry nor an equip position of this bot's weapons, yet a weapon
        // still comes back.
        Assert.NotNull(bot.GetSelectWeapon(9));

        var random = new BotData { headDataIndex = -1 };
        // An index of -1 draws a random head. With three heads and even odds, the chance that 200
        // draws miss one is negligible.
        var seen = Enumerable.Range(0, 200).Select(_ => random.GetSelectHead()).ToHashSet();
        Assert.Equal(GameInstance.Heads.Keys.ToHashSet(), seen);

        // Once the world is reset there is no catalogue to draw from, so the head id is 0 and the
        // weapon array is empty.
        World.Reset();
        Assert.Equal(0, random.GetSelectHead());
        Assert.Empty(random.GetSelectWeapons());
    }

    private sealed class Rule(string id) : IGameRuleAsset
    {
        public int InitCount;
        public string GetId() => id;
        public void InitData() => InitCount++;
    }

    [Fact]
    public void MapsRegisterSharedRuleSetsOnce()
    {
        TestGame.Reset();
        var dm = new Rule("DeathMatch");
        var instance = TestGame.Make<GameInstance>(i =>
        {
            i.gameRuleAssets = new Dictionary<string, IGameRuleAsset> { ["DeathMatch"] = dm };
            i.maps =
            [
                new() { name = "a", mapName = "Alpha", scene = new("SceneA"), availableGameRules = ["DeathMatch"] },
                new() { name = "b", mapName = "Beta", scene = new("SceneB"), availableGameRules = ["DeathMatch", "DeathMatch"] },
                new() { name = "c", mapName = "Gamma", scene = new("SceneB"), availableGameRules = ["DeathMatch"] },
            ];
        });
        // No frame has been stepped yet, so the maps are registered while Make runs. The rule set
        // is named four times across the three maps but initialised once.
        Assert.Equal(1, dm.InitCount);
        Assert.Same(dm, BaseNetworkGameInstance.GameRules["DeathMatch"]);
        Assert.Equal("Alpha", BaseNetworkGameInstance.GetMapNameByScene("SceneA"));
        // Beta and Gamma share SceneB and the later map wins; a scene without a map gives back its
        // own name.
        Assert.Equal("Gamma", BaseNetworkGameInstance.GetMapNameByScene("SceneB"));
        Assert.Equal("Nowhere", BaseNetworkGameInstance.GetMapNameByScene("Nowhere"));
        // The copy has no maps, so the checks after the step show that a refused instance neither
        // replaces the singleton nor initialises the rule again.
        var copy = TestGame.Make<GameInstance>(i => i.maps = []);
        TestGame.Host.Step(0.02f);
        Assert.True(copy.IsDestroyed);
        Assert.Same(instance, GameInstance.Singleton);
        Assert.Same(instance, BaseNetworkGameInstance.Singleton);
        Assert.Equal(1, dm.InitCount);
    }

    [Fact]
    public void ShuffleKeepsEveryEntry()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting the result back to 0 to 49 proves that nothing was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // A fair shuffle could return the starting order, but with 50 entries the odds are 1 in 50
        // factorial.
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }
}

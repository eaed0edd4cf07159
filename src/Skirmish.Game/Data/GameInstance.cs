/*
 * Builds lookup tables by hash id and lists of unlocked items from the catalog lists it is given.
 * Both are kept per world and reached through static members. Awake claims the singleton, then
 * Start fills the tables, refreshes the available lists and repairs the save, in that order. Two
 * kinds of number point to an item and must not be mixed: the hash id, used by the tables, and the
 * position in an available list, which is what the save holds.
 */
using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>
/// The item catalog: every body, head, weapon and custom equipment by item hash id, the lists
/// of what the player may use now, and the repair of the saved loadout.
/// </summary>
public class GameInstance : BaseNetworkGameInstance
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        /// <summary>
        /// The available lists follow catalog order, and a position in them is what PlayerSave
        /// stores.
        /// </summary>
        public readonly List<HeadData> AvailableHeads = [];
        public readonly List<CharacterData> AvailableCharacters = [];
        public readonly List<WeaponData> AvailableWeapons = [];
        public readonly List<CustomEquipmentData> AvailableCustomEquipments = [];
        /// <summary>
        /// Keyed by GetHashId; the ordered dictionary keeps the items in catalog order.
        /// </summary>
        public readonly OrderedDictionary<int, HeadData> Heads = [];
        public readonly OrderedDictionary<int, CharacterData> Characters = [];
        public readonly OrderedDictionary<int, WeaponData> Weapons = [];
        public readonly OrderedDictionary<int, CustomEquipmentData> CustomEquipments = [];
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>
    /// Hides the base class member of the same name, so the type written before Singleton decides
    /// which one is read.
    /// </summary>
    public static new GameInstance? Singleton { get => Singletons.Current<GameInstance>(); private set => Singletons.Set<GameInstance>(value); }

    /// <summary>Template name of a player character.</summary>
    public string characterPrefab = "CharacterEntity";
    /// <summary>Template name of a bot.</summary>
    public string botPrefab = "BotEntity";
    /// <summary>
    /// The catalog lists have to be assigned before Start, which copies them into the hash tables.
    /// Replacing one later affects UpdateAvailableItems and GetAllItems, but not the lookups by
    /// hash id.
    /// </summary>
    public IReadOnlyList<CharacterData> characters = [];
    public IReadOnlyList<HeadData> heads = [];
    public IReadOnlyList<WeaponData> weapons = [];
    public IReadOnlyList<CustomEquipmentData> customEquipments = [];
    public IReadOnlyList<BotData> bots = [];
    public int characterLayer = 8;
    public string watchAdsRespawnPlacement = "respawnPlacement";

    /// <summary>
    /// These properties hand out the live lists, which UpdateAvailableItems clears and refills.
    /// Calling it while looping over one of them breaks the loop.
    /// </summary>
    public static List<HeadData> AvailableHeads => State.AvailableHeads;
    public static List<CharacterData> AvailableCharacters => State.AvailableCharacters;
    public static List<WeaponData> AvailableWeapons => State.AvailableWeapons;
    public static List<CustomEquipmentData> AvailableCustomEquipments => State.AvailableCustomEquipments;

    public static OrderedDictionary<int, HeadData> Heads => State.Heads;
    public static OrderedDictionary<int, CharacterData> Characters => State.Characters;
    public static OrderedDictionary<int, WeaponData> Weapons => State.Weapons;
    public static OrderedDictionary<int, CustomEquipmentData> CustomEquipments => State.CustomEquipments;

    /// <summary>
    /// The base step first, then: a later copy destroys itself; the first becomes the singleton
    /// and lets characters pass through each other.
    /// </summary>
    public override void Awake()
    {
        base.Awake();
        if (Singleton != null && Singleton != this)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
        DontDestroyOnLoad(gameObject);
        // The layer is read once here, so a later change to characterLayer has no effect on
        // collisions.
        Physics.IgnoreLayerCollision(characterLayer, characterLayer);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        // A later copy that is being destroyed must not clear the reference to the first instance.
        if (Singleton == this)
            Singleton = null;
    }

    public override void Start()
    {
        // A later copy is destroyed only at the end of the frame; it must not rebuild the catalog.
        if (Singleton != this)
            return;
        // The tables belong to the world and can outlive an instance. Without clearing, a second
        // fill would make Add throw on the first repeated key.
        Heads.Clear();
        foreach (var head in heads)
            Heads.Add(head.GetHashId(), head);
        Characters.Clear();
        foreach (var character in characters)
            Characters.Add(character.GetHashId(), character);
        Weapons.Clear();
        foreach (var weapon in weapons)
        {
            weapon.SetupAnimations();
            Weapons.Add(weapon.GetHashId(), weapon);
        }
        // The indexer, unlike Add above, lets a later item replace an earlier one with the same
        // hash id instead of throwing.
        CustomEquipments.Clear();
        foreach (var equipment in customEquipments)
            CustomEquipments[equipment.GetHashId()] = equipment;
        // The order matters: validation compares the saved positions with the lists refreshed
        // here.
        UpdateAvailableItems();
        ValidatePlayerSave();
    }

    /// <summary>
    /// Lookups by hash id cover locked items too and give null for an unknown key.
    /// </summary>
    public static HeadData? GetHead(int key) => Heads.GetValueOrDefault(key);
    public static CharacterData? GetCharacter(int key) => Characters.GetValueOrDefault(key);
    public static WeaponData? GetWeapon(int key) => Weapons.GetValueOrDefault(key);
    public static CustomEquipmentData? GetCustomEquipment(int key) => CustomEquipments.GetValueOrDefault(key);

    /// <summary>
    /// These take a position in the available list, not a hash id.
    /// </summary>
    public static HeadData? GetAvailableHead(int index) => GetAvailable(AvailableHeads, index);
    public static CharacterData? GetAvailableCharacter(int index) => GetAvailable(AvailableCharacters, index);
    public static WeaponData? GetAvailableWeapon(int index) => GetAvailable(AvailableWeapons, index);
    public static CustomEquipmentData? GetAvailableCustomEquipment(int index) => GetAvailable(AvailableCustomEquipments, index);

    /// <summary>An out-of-range position selects the first available item.</summary>
    private static T? GetAvailable<T>(List<T> list, int index) where T : class
    {
        // This has to come first, because the fallback to position 0 would itself be out of range
        // in an empty list.
        if (list.Count == 0)
            return null;
        if (index < 0 || index >= list.Count)
            index = 0;
        return list[index];
    }

    /// <summary>
    /// Refilling can renumber items: with A and C available, position 1 is C, but once B between
    /// them is unlocked, position 1 is B. ValidatePlayerSave checks only ranges, so it does not
    /// notice such a shift.
    /// </summary>
    public void UpdateAvailableItems()
    {
        FillAvailable(AvailableHeads, heads);
        FillAvailable(AvailableCharacters, characters);
        FillAvailable(AvailableWeapons, weapons);
        FillAvailable(AvailableCustomEquipments, customEquipments);
    }

    private static void FillAvailable<T>(List<T> available, IReadOnlyList<T> catalog) where T : ItemData
    {
        available.Clear();
        foreach (var item in catalog)
        {
            if (item != null && item.IsUnlock())
                available.Add(item);
        }
    }

    public void ValidatePlayerSave()
    {
        int head = PlayerSave.GetHead();
        // The save falls back to 0 even when nothing is available; GetAvailableHead then returns
        // null.
        if (head < 0 || head >= AvailableHeads.Count)
            PlayerSave.SetHead(0);
        int character = PlayerSave.GetCharacter();
        if (character < 0 || character >= AvailableCharacters.Count)
            PlayerSave.SetCharacter(0);

        var saved = PlayerSave.GetWeapons();
        // Maps an equip position to a position in AvailableWeapons.
        var repaired = new OrderedDictionary<int, int>();
        if (saved.Count > 0)
        {
            // The saved key is not trusted: entries are re-keyed by the weapon's own position.
            foreach (int position in saved.Values)
            {
                if (position < 0 || position >= AvailableWeapons.Count)
                    continue;
                // The first weapon for an equip position wins. With five weapons available and
                // saved values 4, 9 and 2, the 9 is dropped; if weapons 4 and 2 both use equip
                // position 0, only 0 → 4 remains.
                repaired.TryAdd(AvailableWeapons[position].equipPosition, position);
            }
        }
        else
        {
            // With nothing saved, each equip position gets the first available weapon made for it.
            for (int i = 0; i < AvailableWeapons.Count; i++)
                repaired.TryAdd(AvailableWeapons[i].equipPosition, i);
        }
        PlayerSave.SetWeapons(repaired);
    }

    /// <summary>
    /// Returns a new list with locked items included, so callers may change it freely. Packages are
    /// not part of it.
    /// </summary>
    public List<ItemData> GetAllItems()
    {
        var items = new List<ItemData>();
        items.AddRange(characters);
        items.AddRange(heads);
        items.AddRange(weapons);
        items.AddRange(customEquipments);
        return items;
    }
}

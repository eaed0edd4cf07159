/*
 * Turns content records into characters, heads, equipment, weapons and packages, reporting
 * problems on the record and reading on. Each item reader hands a factory to ReadItems, which
 * reads the shared fields, runs the factory, notes asset references and registers the result in
 * builder.Products. One instance has to serve a whole load, because its id and hash tables detect
 * clashes between kinds. Currencies and damage entities must be in the builder before the readers
 * run. LinkPackages must run after all products are registered, because packages name their
 * contents by id.
 */
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace Skirmish.Game.Data.Content;

/// <summary>
/// Reads catalog items and packages. Product ids share one namespace (the purchase store lists
/// owned products by id), and their hash ids must differ because catalogs are keyed by them.
/// </summary>
internal sealed partial class ProductReader
{
    private readonly ContentBuilder builder;
    /// <summary>
    /// Maps an id to the record that claimed it. The comparison is ordinal, so ids that differ only
    /// in case are distinct.
    /// </summary>
    private readonly Dictionary<string, ContentRecord> seen = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a hash id to the product id that took it, so a clash can be reported with the earlier
    /// id.
    /// </summary>
    private readonly Dictionary<int, string> hashes = [];
    /// <summary>
    /// Registered packages whose item ids are still plain text. The record and nodes are kept so
    /// that LinkPackages can report an error at the right place.
    /// </summary>
    private readonly List<(InGamePackageData Package, ContentRecord Record, List<(string Id, YamlNode Node)> Items)> pendingPackages = [];

    public ProductReader(ContentBuilder builder)
    {
        this.builder = builder;
    }

    /// <summary>
    /// Accepts exactly six hex digits in either case; "#fff" or "red" does not match.
    /// </summary>
    [GeneratedRegex("^#[0-9a-fA-F]{6}$")]
    private static partial Regex ColorPattern();

    /// <summary>The fields every product has.</summary>
    private sealed record Common(
        string Id, string Title, string Description, string Category, string Icon, string Preview,
        PricesOption Option, InGameCurrency Price, IReadOnlyList<InGameCurrency> Prices, bool OnlyOnce);

    /// <summary>
    /// A missing id becomes an empty string instead of ending the read, so the record's other
    /// fields are still checked; Register later refuses the product.
    /// </summary>
    private Common ReadCommon(ContentRecord r, string kind)
    {
        string id = builder.ReadId(r, kind) ?? "";
        var optionNode = r.Get("pricesOption");
        var option = PricesOption.Alternative;
        // An absent field keeps Alternative, and so does an unknown value once it has been
        // reported.
        switch (r.String("pricesOption"))
        {
            case null or "Alternative": break;
            case "Requisite": option = PricesOption.Requisite; break;
            case var other:
                r.Error(optionNode!, $"field \"pricesOption\" must be Alternative or Requisite, got \"{other}\"");
                break;
        }
        var prices = ReadAmounts(r, "prices");
        builder.Refer(r, "icon", ContentNameKind.Icon);
        builder.Refer(r, "preview", ContentNameKind.Icon);
        // The first amount becomes the main price and the others go to Prices: gold 100 followed
        // by gems 5 gives Price gold 100 and Prices with gems 5 alone. Without any amount, Price
        // has an empty currency id and amount 0.
        return new Common(
            id,
            r.String("title", required: true) ?? "",
            r.Text("description"),
            r.Text("category"),
            r.Text("icon"),
            r.Text("preview"),
            option,
            prices.Count > 0 ? prices[0] : new InGameCurrency("", 0),
            prices.Count > 1 ? prices.Skip(1).ToList() : [],
            r.Bool("canBuyOnlyOnce"));
    }

    /// <summary>A table of currency id → amount; every id must be a known currency.</summary>
    public List<InGameCurrency> ReadAmounts(ContentRecord r, string key)
    {
        // An entry with an unknown currency or an amount that does not parse is left out, so the
        // result can be shorter than the table. RuleSetReader reads reward currencies through this
        // method too.
        var result = new List<InGameCurrency>();
        foreach (var (name, value, nameNode) in r.Table(key))
        {
            if (!builder.Currencies.ContainsKey(name))
            {
                r.Error(nameNode, $"field \"{key}\" names unknown currency \"{name}\"");
                continue;
            }
            if (r.ParseInt(value, $"amount of {name}", 0, out int amount))
                result.Add(new InGameCurrency(name, amount));
        }
        return result;
    }

    /// <summary>
    /// Returns true only if the product entered builder.Products; callers leave a refused product
    /// out of their lists. The id is claimed before the hash is tried, so a repeated id is not
    /// reported as a hash clash as well.
    /// </summary>
    private bool Register(ContentRecord r, InGameProductData product)
    {
        string id = product.GetId();
        if (id.Length == 0 || !ContentBuilder.Claim(seen, id, r))
            return false;
        // Two different ids can produce the same int hash. GameInstance.Start adds heads,
        // characters and weapons by hash id with Add, which throws on a repeated key, so a clash
        // has to be caught here.
        if (!hashes.TryAdd(product.GetHashId(), id))
        {
            r.Error(r.Get("id")!, $"id \"{id}\" has the same hash id as \"{hashes[product.GetHashId()]}\"; rename one");
            return false;
        }
        builder.Products[id] = product;
        return true;
    }

    /// <summary>
    /// Only reports; the item still goes on to Register. It needs the finished item, because it
    /// combines the lock, the price option and the prices.
    /// </summary>
    private void CheckLock(ContentRecord r, ItemData item)
    {
        // Under Alternative an empty price map can never be paid, so the item would stay locked.
        if (item.isLock && item.pricesOption == PricesOption.Alternative && item.Prices.Count == 0)
            r.Error("is locked but has no price, so it can never be unlocked");
    }

    private string Color(ContentRecord r)
    {
        var node = r.Get("color");
        string color = r.Text("color", "#ffffff");
        // An absent field yields the default "#ffffff", which matches, so a failed match means the
        // field is present and node is not null. A bad value is replaced by white after the
        // report.
        if (!ColorPattern().IsMatch(color))
        {
            r.Error(node!, $"field \"color\" must be a colour like \"#a0b0c0\", got \"{color}\"");
            return "#ffffff";
        }
        return color;
    }

    /// <summary>
    /// ReadItems calls Finish as soon as this factory returns, so a new field of the kind has to be
    /// read inside the factory. The same holds for the three readers that follow.
    /// </summary>
    public List<CharacterData> ReadCharacters(ContentFile file) => ReadItems(file, "character", (r, c) => new CharacterData
    {
        name = c.Id, title = c.Title, description = c.Description, category = c.Category,
        iconTexture = c.Icon, previewTexture = c.Preview, IconSprite = c.Icon,
        pricesOption = c.Option, price = c.Price, prices = c.Prices, canBuyOnlyOnce = c.OnlyOnce,
        isLock = r.Bool("isLock"), stats = StatsReader.Read(r),
        modelObject = r.String("modelObject", required: true) ?? "",
        color = Color(r),
    });

    public List<HeadData> ReadHeads(ContentFile file) => ReadItems(file, "head", (r, c) => new HeadData
    {
        name = c.Id, title = c.Title, description = c.Description, category = c.Category,
        iconTexture = c.Icon, previewTexture = c.Preview, IconSprite = c.Icon,
        pricesOption = c.Option, price = c.Price, prices = c.Prices, canBuyOnlyOnce = c.OnlyOnce,
        isLock = r.Bool("isLock"), stats = StatsReader.Read(r),
        modelObject = r.String("modelObject", required: true) ?? "",
        color = Color(r),
    });

    public List<CustomEquipmentData> ReadEquipment(ContentFile file) => ReadItems(file, "custom equipment", (r, c) => new CustomEquipmentData
    {
        name = c.Id, title = c.Title, description = c.Description, category = c.Category,
        iconTexture = c.Icon, previewTexture = c.Preview, IconSprite = c.Icon,
        pricesOption = c.Option, price = c.Price, prices = c.Prices, canBuyOnlyOnce = c.OnlyOnce,
        isLock = r.Bool("isLock"), stats = StatsReader.Read(r),
        containerIndex = r.Int("containerIndex", 0, min: 0, max: 15, required: true),
        modelObject = r.String("modelObject", required: true) ?? "",
        color = Color(r),
    });

    /// <summary>
    /// maxAmmo defaults to 0, so a weapon that leaves it out must set unlimitAmmo to pass the check
    /// in ReadItems. equipPosition is limited to 0 to 9 and later serves as the loadout key in
    /// GameInstance.ValidatePlayerSave.
    /// </summary>
    public List<WeaponData> ReadWeapons(ContentFile file) => ReadItems(file, "weapon", (r, c) => new WeaponData
    {
        name = c.Id, title = c.Title, description = c.Description, category = c.Category,
        iconTexture = c.Icon, previewTexture = c.Preview, IconSprite = c.Icon,
        pricesOption = c.Option, price = c.Price, prices = c.Prices, canBuyOnlyOnce = c.OnlyOnce,
        isLock = r.Bool("isLock"), stats = StatsReader.Read(r),
        equipPosition = r.Int("equipPosition", 0, min: 0, max: 9, required: true),
        rightHandObject = r.String("rightHandObject"),
        leftHandObject = r.String("leftHandObject"),
        shieldObject = r.String("shieldObject"),
        attackAnimations = ReadAttackAnimations(r),
        damagePrefab = DamagePrefab(r),
        damage = r.Int("damage", 0, min: 0, max: 100000, required: true),
        reloadOneAmmoAtATime = r.Bool("reloadOneAmmoAtATime"),
        reloadDuration = r.Float("reloadDuration", 0f, min: 0f, max: 30f),
        unlimitAmmo = r.Bool("unlimitAmmo"),
        maxAmmo = r.Int("maxAmmo", 0, min: 0, max: 10000),
        maxReserveAmmo = r.Int("maxReserveAmmo", 0, min: 0, max: 100000),
        spread = r.Int("spread", 1, min: 1, max: 64),
        staggerX = r.Float("staggerX", 0f, min: 0f, max: 90f),
        staggerY = r.Float("staggerY", 0f, min: 0f, max: 90f),
        attackFx = [.. r.Texts("attackFx").Select(t => t.Value)],
        clipOutFx = r.String("clipOutFx"),
        clipInFx = r.String("clipInFx"),
        weaponAnimId = r.Int("weaponAnimId", 0, min: 0, max: 1000),
    });

    /// <summary>
    /// An unknown id is reported but still returned; only a missing one gives an empty string. The
    /// lookup needs builder.DamageEntities to be filled before weapons are read.
    /// </summary>
    private string DamagePrefab(ContentRecord r)
    {
        var node = r.Get("damagePrefab");
        string? id = r.String("damagePrefab", required: true);
        if (id == null)
            return "";
        if (!builder.DamageEntities.ContainsKey(id))
            r.Error(node!, $"field \"damagePrefab\" names unknown damage entity \"{id}\"");
        return id;
    }

    private static List<AttackAnimation> ReadAttackAnimations(ContentRecord r)
    {
        var result = new List<AttackAnimation>();
        // The set is new for each weapon, so two weapons may both use actionId 1, but one weapon
        // may not use it twice.
        var ids = new HashSet<int>();
        foreach (var a in r.Records("attackAnimations", "attack", required: true))
        {
            var animation = new AttackAnimation
            {
                actionId = a.Int("actionId", 0, min: 0, max: 1000, required: true),
                animationDuration = a.Float("animationDuration", 0.1f, min: 0.01f, max: 10f, required: true),
                launchDuration = a.Float("launchDuration", 0f, min: 0f, max: 10f, required: true),
                speed = a.Float("speed", 1f, min: 0.01f, max: 10f),
                isAnimationForLeftHandWeapon = a.Bool("isAnimationForLeftHandWeapon"),
            };
            a.Finish();
            // A launch exactly at the end of the move is allowed: with animationDuration 0.5, a
            // launchDuration of 0.5 passes and 0.6 is reported.
            if (animation.launchDuration > animation.animationDuration)
                a.Error(a.Get("launchDuration")!, "launchDuration is after the end of the move (animationDuration)");
            if (!ids.Add(animation.actionId))
                a.Error(a.Get("actionId")!, $"actionId {animation.actionId} is used twice by this weapon");
            // A move with errors is added as well, so the check below does not also call the list
            // empty.
            result.Add(animation);
        }
        // A missing list is left to the required flag above; this catches one that is present but
        // has no entries.
        if (result.Count == 0 && r.Has("attackAnimations"))
            r.Error(r.Get("attackAnimations")!, "a weapon needs at least one attack move");
        return result;
    }

    /// <summary>
    /// The shared path of the four item readers. The checks come after create because they look at
    /// the finished item, and an item that fails them is still registered, since Register alone
    /// decides what enters the list.
    /// </summary>
    private List<T> ReadItems<T>(ContentFile file, string kind, Func<ContentRecord, Common, T> create) where T : ItemData
    {
        var result = new List<T>();
        foreach (var r in file.Records(kind))
        {
            var common = ReadCommon(r, kind);
            var item = create(r, common);
            r.Finish();
            // The same keys are tried for each kind, so Refer is also called for keys a kind does
            // not use, such as shieldObject on a head.
            foreach (string key in (string[])["modelObject", "rightHandObject", "leftHandObject", "shieldObject"])
                builder.Refer(r, key, ContentNameKind.Model);
            foreach (string key in (string[])["attackFx", "clipOutFx", "clipInFx"])
                builder.Refer(r, key, ContentNameKind.Sound);
            CheckLock(r, item);
            if (item is WeaponData { unlimitAmmo: false, maxAmmo: 0 })
                r.Error("has maxAmmo 0 and no unlimitAmmo, so it can never fire");
            if (Register(r, item))
                result.Add(item);
        }
        return result;
    }

    /// <summary>
    /// Packages do not go through ReadItems: they have no lock or model, and their contents cannot
    /// be resolved yet, because an item may name a product or package that is read later.
    /// </summary>
    public List<InGamePackageData> ReadPackages(ContentFile file)
    {
        var result = new List<InGamePackageData>();
        foreach (var r in file.Records("package"))
        {
            var c = ReadCommon(r, "package");
            var package = new InGamePackageData
            {
                name = c.Id, title = c.Title, description = c.Description, category = c.Category,
                iconTexture = c.Icon, previewTexture = c.Preview, IconSprite = c.Icon,
                pricesOption = c.Option, price = c.Price, prices = c.Prices, canBuyOnlyOnce = c.OnlyOnce,
                currencies = ReadAmounts(r, "currencies"),
            };
            var items = r.Texts("items");
            r.Finish();
            // A package without a price is reported but still registered, so other packages that
            // contain it do not report an unknown product on top.
            if (package.Prices.Count == 0 && package.pricesOption == PricesOption.Alternative)
                r.Error("has no price, so it can never be bought");
            if (Register(r, package))
            {
                result.Add(package);
                pendingPackages.Add((package, r, items));
            }
        }
        return result;
    }

    /// <summary>Resolves package contents once every product exists; a package may not contain itself.</summary>
    public void LinkPackages()
    {
        // Unknown ids are reported and dropped; the others keep the order in which the package
        // lists them.
        foreach (var (package, r, items) in pendingPackages)
        {
            var linked = new List<InGameProductData>();
            foreach (var (id, node) in items)
            {
                if (builder.Products.TryGetValue(id, out var product))
                    linked.Add(product);
                else
                    r.Error(node, $"field \"items\" names unknown product \"{id}\"");
            }
            package.items = linked;
        }
        // The search needs the items of all packages, so it waits for the first pass to end. If A
        // holds B and B holds A, checking A before B is linked would miss the loop.
        foreach (var (package, r, _) in pendingPackages)
        {
            if (Contains(package, package, []))
                r.Error($"contains itself (through its items), so buying it would never end");
        }
    }

    /// <summary>
    /// Depth-first search for root below current. The visited set ends the walk when a loop does
    /// not pass through root: if X holds A, A holds B and B holds A, the search from X visits A and
    /// B once and returns false, while the searches from A and from B return true. Each search
    /// needs a fresh set, because its answer depends on root.
    /// </summary>
    private static bool Contains(InGamePackageData root, InGamePackageData current, HashSet<InGamePackageData> visited)
    {
        if (!visited.Add(current))
            return false;
        foreach (var item in current.items)
        {
            if (item == root)
                return true;
            if (item is InGamePackageData inner && Contains(root, inner, visited))
                return true;
        }
        return false;
    }
}

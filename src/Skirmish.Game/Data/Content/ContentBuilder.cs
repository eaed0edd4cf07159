/*
 * Reads the definition files into linked records in one pass, gathering problems instead of
 * stopping at the first. Build parses the files, then runs the readers in dependency order, since
 * later ones look up what earlier ones produced: bots need the item catalogs and maps need the
 * rule sets. Each reader takes entries as ContentRecord objects, reads the fields, calls Finish,
 * and keeps an entry only when its id is well formed and not yet claimed. The parsed files and
 * readers add to the shared Errors list, and Build throws if it holds anything at the end. Names
 * of things built elsewhere are only noted, with their lines, for a later check.
 */
using System.Text.RegularExpressions;
using Skirmish.Game.Network;
using YamlDotNet.RepresentationModel;

namespace Skirmish.Game.Data.Content;

/// <summary>Turns the parsed files into linked data records, checking as it goes.</summary>
internal sealed partial class ContentBuilder
{
    /// <summary>
    /// Gives the text for a file name without the folder, or null when there is no such file. The
    /// folder serves only to form the paths shown in messages.
    /// </summary>
    private readonly Func<string, string?> readText;
    private readonly string folder;
    /// <summary>
    /// Filled at the start of Build and keyed by the names in ContentLoader.FileNames.
    /// </summary>
    private readonly Dictionary<string, ContentFile> files = new(StringComparer.Ordinal);

    public List<ContentError> Errors { get; } = [];
    public List<ContentError> Warnings { get; } = [];

    /// <summary>
    /// Keys compare ordinally, so ids that differ only in case are different ids.
    /// </summary>
    public Dictionary<string, InGameCurrencySetting> Currencies { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, DamageEntityData> DamageEntities { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, InGameProductData> Products { get; } = new(StringComparer.Ordinal);

    public ContentBuilder(Func<string, string?> readText, string folder)
    {
        this.readText = readText;
        this.folder = folder;
    }

    /// <summary>
    /// Needs at least one character: "rifle.mk-2" passes, while "big gun" fails on its space and
    /// "a/b" on its slash.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// The collections are not cleared here, so a second call on the same builder would add to the
    /// results and errors of the first.
    /// </summary>
    public GameContent Build()
    {
        // Parsing comes first so that the lookups below find an entry for each file. A missing or
        // unreadable file has already added its error and gets a null root, which the readers
        // treat as having no entries.
        foreach (string name in ContentLoader.FileNames)
            files[name] = ContentFile.Parse(folder + "/" + name, readText(name), Errors);

        // These two fill Currencies and DamageEntities before ProductReader, which is handed this
        // builder, begins to read.
        var store = ReadEconomy(files[ContentLoader.EconomyFile]);
        var damage = ReadDamageEntities(files[ContentLoader.DamageFile]);
        var products = new ProductReader(this);
        var characters = products.ReadCharacters(files[ContentLoader.CharactersFile]);
        var heads = products.ReadHeads(files[ContentLoader.HeadsFile]);
        var weapons = products.ReadWeapons(files[ContentLoader.WeaponsFile]);
        var equipment = products.ReadEquipment(files[ContentLoader.EquipmentFile]);
        var packages = products.ReadPackages(files[ContentLoader.PackagesFile]);
        // Linking waits until the items and packages have been read, so the order of the files
        // does not matter to it.
        products.LinkPackages();
        var attributes = ReadAttributes(files[ContentLoader.AttributesFile]);
        // Bots store positions in the three item lists, so those lists must be complete and keep
        // their order from here on.
        var bots = ReadBots(files[ContentLoader.BotsFile], characters, heads, weapons);
        var rules = new RuleSetReader(this, products).Read(files[ContentLoader.RulesFile], weapons);
        // Needs the finished rule sets to check the ids that maps name.
        var maps = ReadMaps(files[ContentLoader.MapsFile], rules);

        // Checked once, after the last reader, so the exception lists the problems of all files
        // together. Records with placeholder values may exist up to this point, but they never
        // leave in a GameContent.
        if (Errors.Count > 0)
            throw new ContentException(Errors);
        return new GameContent
        {
            Store = store,
            Currencies = [.. Currencies.Values],
            DamageEntities = damage,
            DamageEntitiesById = DamageEntities,
            Characters = characters,
            Heads = heads,
            Weapons = weapons,
            CustomEquipments = equipment,
            Packages = packages,
            Attributes = attributes,
            Bots = bots,
            Maps = maps,
            GameRules = rules,
            Products = Products,
            Warnings = Warnings,
            TemplateReferences = TemplateReferences,
            Names = Names,
        };
    }

    /// <summary>
    /// Warnings do not stop Build. The message opens with the record's label, so call this after
    /// ReadId to have the id in it.
    /// </summary>
    public void Warn(ContentRecord record, string message) =>
        Warnings.Add(new ContentError(record.File.Path, record.Line, record.What + ": " + message));

    /// <summary>Reads the required id and renames the record after it; null when it is missing or malformed.</summary>
    public string? ReadId(ContentRecord record, string kind)
    {
        // Kept so that a malformed id is reported at the line of the value itself.
        var node = record.Get("id");
        string? id = record.String("id", required: true);
        if (id == null)
            return null;
        if (!IdPattern().IsMatch(id))
        {
            record.Error(node!, $"id \"{id}\" may hold only letters, digits, \"_\", \"-\" and \".\"");
            return null;
        }
        // Later messages then name the entry by id and not by position: bot 3 becomes bot
        // "sniper".
        record.What = $"{kind} \"{id}\"";
        return id;
    }

    /// <summary>Records an id in a namespace; a second use is a duplicate naming the first.</summary>
    public static bool Claim(Dictionary<string, ContentRecord> seen, string id, ContentRecord record)
    {
        // The first definition stays valid and the error goes to the later one. Callers use a
        // separate dictionary for each kind, so a bot and a map may share an id.
        if (seen.TryGetValue(id, out var first))
        {
            record.Error(record.Get("id")!, $"duplicate id \"{id}\" (first defined at {first.File.Path}:{first.Line})");
            return false;
        }
        seen[id] = record;
        return true;
    }

    /// <summary>
    /// Returns the store kind and fills Currencies on the way.
    /// </summary>
    private StoreKind ReadEconomy(ContentFile file)
    {
        var root = file.Mapping("economy");
        // With no mapping to read, Plain stands in so that the remaining files can still be
        // checked.
        if (root == null)
            return StoreKind.Plain;
        var store = StoreKind.Plain;
        var storeNode = root.Get("store");
        // An absent field counts as plain. Matching is case-sensitive, so "Encrypted" lands in the
        // error branch; the value is non-null there, which is why its node can be used.
        switch (root.String("store"))
        {
            case null or "plain": break;
            case "encrypted": store = StoreKind.Encrypted; break;
            case var other:
                root.Error(storeNode!, $"field \"store\" must be plain or encrypted, got \"{other}\"");
                break;
        }
        var seen = new Dictionary<string, ContentRecord>(StringComparer.Ordinal);
        foreach (var record in root.Records("currencies", "currency", required: true))
        {
            string? id = ReadId(record, "currency");
            // Built even when the id is null, so that mistakes in the other fields show up in the
            // same run. The empty id never becomes a key, because of the check below.
            var setting = new InGameCurrencySetting(
                id ?? "",
                record.Int("startAmount", 0, min: 0, required: true),
                record.String("name", required: true) ?? "",
                record.String("symbol", required: true) ?? "");
            record.Finish();
            // The null test must come first, as Claim uses the id as a key. For a duplicate, the
            // first setting is kept.
            if (id != null && Claim(seen, id, record))
                Currencies[id] = setting;
        }
        root.Finish();
        return store;
    }

    /// <summary>
    /// Returns the entities in file order and puts the same instances into DamageEntities for
    /// lookup by id.
    /// </summary>
    private List<DamageEntityData> ReadDamageEntities(ContentFile file)
    {
        var result = new List<DamageEntityData>();
        var seen = new Dictionary<string, ContentRecord>(StringComparer.Ordinal);
        foreach (var r in file.Records("damage entity"))
        {
            string? id = ReadId(r, "damage entity");
            var data = new DamageEntityData
            {
                name = id ?? "",
                spawnEffectPrefab = r.String("spawnEffectPrefab"),
                muzzleEffectPrefab = r.String("muzzleEffectPrefab"),
                explodeEffectPrefab = r.String("explodeEffectPrefab"),
                hitEffectPrefab = r.String("hitEffectPrefab"),
                hitFx = [.. r.Texts("hitFx").Select(t => t.Value)],
                radius = r.Float("radius", 0f, min: 0f, max: 50f),
                explosionForceRadius = r.Float("explosionForceRadius", 0f, min: 0f, max: 50f),
                explosionForce = r.Float("explosionForce", 0f, min: 0f),
                lifeTime = r.Float("lifeTime", 0f, min: 0.01f, max: 60f, required: true),
                spawnForwardOffset = r.Float("spawnForwardOffset", 0f, min: 0f, max: 10f),
                speed = r.Float("speed", 0f, min: 0f, max: 10000f, required: true),
                relateToAttacker = r.Bool("relateToAttacker"),
                size = r.Float("size", 0.2f, min: 0.01f, max: 20f),
            };
            // The readers here call Finish after the last field has been read; put the read of a
            // new field above it.
            r.Finish();
            // Only notes the names, whether or not the id is accepted below. The keys are spelled
            // as in the reads above, and a key missing from this list would leave its names
            // unchecked.
            foreach (string key in (string[])["spawnEffectPrefab", "muzzleEffectPrefab", "explodeEffectPrefab", "hitEffectPrefab"])
                Refer(r, key, ContentNameKind.Effect);
            // The hitFx list above kept only the texts, so this goes back to the record to find
            // the line of each sound.
            Refer(r, "hitFx", ContentNameKind.Sound);
            if (id != null && Claim(seen, id, r))
            {
                DamageEntities[id] = data;
                result.Add(data);
            }
        }
        return result;
    }

    private List<CharacterAttributes> ReadAttributes(ContentFile file)
    {
        var result = new List<CharacterAttributes>();
        var seen = new Dictionary<string, ContentRecord>(StringComparer.Ordinal);
        // Maps each hash id to the id that took it first. Two different texts can give the same
        // int, and the hash would then no longer tell the attributes apart.
        var hashes = new Dictionary<int, string>();
        foreach (var r in file.Records("attribute"))
        {
            string? id = ReadId(r, "attribute");
            var attribute = new CharacterAttributes
            {
                name = id ?? "",
                title = r.String("title", required: true) ?? "",
                description = r.Text("description"),
                icon = r.Text("icon"),
                randomWeight = r.Int("randomWeight", 0, min: 0, required: true),
                stats = StatsReader.Read(r),
            };
            r.Finish();
            Refer(r, "icon", ContentNameKind.Icon);
            if (id == null || !Claim(seen, id, r))
                continue;
            // A failed TryAdd leaves the first owner in place, so the message can name it. The
            // clash is looked for among attributes only.
            if (!hashes.TryAdd(attribute.GetHashId(), id))
                r.Error(r.Get("id")!, $"id \"{id}\" has the same hash id as \"{hashes[attribute.GetHashId()]}\"; rename one");
            if (attribute.randomWeight == 0)
                Warn(r, "randomWeight is 0, so it is never offered at random");
            result.Add(attribute);
        }
        return result;
    }

    /// <summary>
    /// Turns item ids into list positions, which is the form BotData selects by.
    /// </summary>
    private List<BotData> ReadBots(ContentFile file, List<CharacterData> characters, List<HeadData> heads, List<WeaponData> weapons)
    {
        var result = new List<BotData>();
        var seen = new Dictionary<string, ContentRecord>(StringComparer.Ordinal);
        foreach (var r in file.Records("bot"))
        {
            string? id = ReadId(r, "bot");
            // Read before the initialiser because both the conversion to positions and the
            // empty-list check below need it, along with the node of each entry.
            var weaponIds = r.Texts("weapons", required: true);
            var bot = new BotData
            {
                id = id ?? "",
                name = r.String("name", required: true) ?? "",
                headDataIndex = CatalogIndex(r, "head", heads, required: true),
                characterDataIndex = CatalogIndex(r, "character", characters, required: true),
                weaponDataIndexes = [.. weaponIds.Select(t => IndexOf(r, "weapons", t.Value, t.Node, weapons))],
            };
            r.Finish();
            // Catches a list that is present but empty. Has keeps this message away from a bot
            // with no weapons field at all, which is left to the required flag above.
            if (weaponIds.Count == 0 && r.Has("weapons"))
                r.Error(r.Get("weapons")!, "a bot needs at least one weapon");
            if (id != null && Claim(seen, id, r))
                result.Add(bot);
        }
        return result;
    }

    /// <summary>A catalog position by item id; "random" gives -1, which picks a random item at run time.</summary>
    private static int CatalogIndex<T>(ContentRecord r, string key, List<T> catalog, bool required) where T : ItemData
    {
        // Used only for the error position; it is non-null whenever the id read below is.
        var node = r.Get(key);
        string? id = r.String(key, required);
        if (id == null || id == "random")
            return -1;
        return IndexOf(r, key, id, node!, catalog);
    }

    /// <summary>
    /// Finds the first item with exactly this id. With items "cap" and "helm", "helm" gives 1,
    /// "random" gives -1, and "hat" gives -1 plus an error. That error makes Build throw, so an
    /// unknown name never reaches the game as a random pick.
    /// </summary>
    private static int IndexOf<T>(ContentRecord r, string key, string id, YamlNode node, List<T> catalog) where T : ItemData
    {
        // Repeated here because weapon entries come straight to this method, without passing
        // through CatalogIndex.
        if (id == "random")
            return -1;
        int index = catalog.FindIndex(item => item.GetId() == id);
        if (index < 0)
            r.Error(node, $"field \"{key}\" names unknown item \"{id}\"");
        return index;
    }

    private List<MapSelection> ReadMaps(ContentFile file, List<BaseNetworkGameRule> gameRules)
    {
        var ruleIds = gameRules.Select(g => g.GetId()).ToHashSet(StringComparer.Ordinal);
        var result = new List<MapSelection>();
        var seen = new Dictionary<string, ContentRecord>(StringComparer.Ordinal);
        // Keeps the first map of each scene, so that a clash can point to its file and line.
        var scenes = new Dictionary<string, ContentRecord>(StringComparer.Ordinal);
        foreach (var r in file.Records("map"))
        {
            string? id = ReadId(r, "map");
            var sceneNode = r.Get("scene");
            string scene = r.String("scene", required: true) ?? "";
            var rules = r.Texts("availableGameRules", required: true);
            var layoutNode = r.Get("layout");
            string? layoutName = r.String("layout", required: true);
            // The layout file is read within this initialiser, so its errors are found even when
            // the map's own id is bad. A missing layout name leaves the layout null.
            var map = new MapSelection
            {
                name = id ?? "",
                mapName = r.String("mapName", required: true) ?? "",
                scene = new SceneNameField(scene),
                previewImage = r.Text("previewImage"),
                availableGameRules = [.. rules.Select(t => t.Value)],
                layout = layoutName == null ? null : ReadLayout(r, layoutNode!, layoutName, scene),
            };
            r.Finish();
            Refer(r, "previewImage", ContentNameKind.Icon);
            if (rules.Count == 0 && r.Has("availableGameRules"))
                r.Error(r.Get("availableGameRules")!, "field \"availableGameRules\" must name at least one rule set");
            // Each unknown rule set gets its own error at its own line in the list.
            foreach (var (ruleId, ruleNode) in rules)
            {
                if (!ruleIds.Contains(ruleId))
                    r.Error(ruleNode, $"field \"availableGameRules\" names unknown rule set \"{ruleId}\" (the rule sets are in {ContentLoader.RulesFile})");
            }
            // Rejected entries skip the scene check, so a duplicated map is not also reported for
            // repeating its scene.
            if (id == null || !Claim(seen, id, r))
                continue;
            // An empty scene is the placeholder for a missing one and is skipped; otherwise two
            // maps without a scene would be reported as sharing it.
            if (scene.Length > 0 && !scenes.TryAdd(scene, r))
                r.Error(sceneNode!, $"scene \"{scene}\" is already used by map at {scenes[scene].File.Path}:{scenes[scene].Line}");
            result.Add(map);
        }
        return result;
    }

    /// <summary>Template names the content refers to, checked against the registered templates once they exist.</summary>
    public List<TemplateReference> TemplateReferences { get; } = [];

    /// <summary>Every name given to something built outside the content, checked once the builders are registered.</summary>
    public List<ContentName> Names { get; } = [];

    /// <summary>Notes the name (or each name of a list) that <paramref name="key"/> gives.</summary>
    public void Refer(ContentRecord r, string key, ContentNameKind kind)
    {
        // Takes both a single value and a list: [a, b] notes two names. An absent key or a nested
        // entry matches no case and notes nothing.
        switch (r.Get(key))
        {
            case YamlScalarNode s:
                Refer(r.File, s, key, kind);
                break;
            case YamlSequenceNode seq:
                foreach (var item in seq.Children)
                    if (item is YamlScalarNode one)
                        Refer(r.File, one, key, kind);
                break;
        }
    }

    /// <summary>
    /// Records the line of the value itself, so that in a list over several lines each name points
    /// to its own.
    /// </summary>
    private void Refer(ContentFile file, YamlScalarNode node, string key, ContentNameKind kind)
    {
        // An empty or null field names nothing.
        if (node.Value is { Length: > 0 } name && name != "~" && name != "null")
            Names.Add(new ContentName(name, kind, key, file.Path, file.LineOf(node)));
    }

    /// <summary>
    /// Reads the layout file a map names and notes the templates placed in it. Null means there is
    /// no usable layout; scene is passed on to the layout reader.
    /// </summary>
    private MapLayout? ReadLayout(ContentRecord map, YamlNode at, string name, string scene)
    {
        // The name becomes part of a file key, so it must follow the id rule before anything is
        // looked up.
        if (!IdPattern().IsMatch(name))
        {
            map.Error(at, $"layout \"{name}\" may hold only letters, digits, \"_\", \"-\" and \".\"");
            return null;
        }
        string key = ContentLoader.MapLayoutFile(name);
        string? text = readText(key);
        if (text == null)
        {
            map.Error(at, $"layout \"{name}\" names no file {folder}/{key}");
            return null;
        }
        // Shares the Errors list, so mistakes inside a layout also make Build throw.
        var file = ContentFile.Parse(folder + "/" + key, text, Errors);
        var layout = new MapLayoutReader(file).Read(scene);
        if (layout != null)
        {
            // Flattens three lists into pairs of template and line: 2 pickups, 1 power-up and 3
            // traps give 6 pairs. A template placed twice is noted twice, once for each line.
            var placed = layout.pickups.Concat(layout.powerUps).Select(c => (c.template, c.line)).Concat(layout.traps.Select(t => (t.template, t.line)));
            foreach (var (template, line) in placed)
            {
                // Each placement goes into both lists, because TemplateReferences holds templates
                // alone while Names mixes them with effects, sounds and icons under a kind.
                TemplateReferences.Add(new TemplateReference(template, file.Path, line));
                Names.Add(new ContentName(template, ContentNameKind.Template, "template", file.Path, line));
            }
        }
        return layout;
    }
}

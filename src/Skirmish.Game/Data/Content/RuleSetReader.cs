/*
 * Builds game rule objects from rule set records: the kind field picks the class, the shared
 * fields are set on it, and fillBots and the rewards are then handled by type. Weapons are passed
 * in already read, and reward items are looked up in builder.Products, so the products have to be
 * registered before Read is called. Faults are reported on the record and reading goes on, so one
 * run can show several.
 */
using Skirmish.Game.Economy;
using Skirmish.Game.Network;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Data.Content;

/// <summary>
/// Reads content/rules.yaml: one rule set per entry, of a kind (levelling, deathmatch or
/// teamDeathmatch), with its texts, default settings, start weapons, templates and rewards by rank.
/// </summary>
internal sealed class RuleSetReader(ContentBuilder builder, ProductReader products)
{
    /// <summary>
    /// These constants are the exact values accepted in the kind field, compared with case:
    /// "Deathmatch" is refused. Changing one invalidates content that uses the old spelling.
    /// </summary>
    public const string Levelling = "levelling";
    public const string DeathMatch = "deathmatch";
    public const string TeamDeathMatch = "teamDeathmatch";
    public const string BattleRoyale = "battleRoyale";

    public List<BaseNetworkGameRule> Read(ContentFile file, List<WeaponData> weapons)
    {
        var result = new List<BaseNetworkGameRule>();
        // This table belongs to one call and is separate from the one in ProductReader, so a rule
        // set may have the same id as a product.
        var seen = new Dictionary<string, ContentRecord>(StringComparer.Ordinal);
        foreach (var r in file.Records("rule set"))
        {
            string? id = builder.ReadId(r, "rule set");
            var kindNode = r.Get("kind");
            string? kind = r.String("kind", required: true);
            IONetworkGameRule? rule = kind switch
            {
                null => null,
                Levelling => new IONetworkGameRule(),
                DeathMatch => new DeathMatchNetworkGameRule(),
                TeamDeathMatch => new TeamDeathMatchNetworkGameRule(),
                BattleRoyale => new BattleRoyaleNetworkGameRule(),
                _ => null,
            };
            // The switch gives null for a missing kind and for an unknown one. Only the unknown
            // one is reported here, since the required flag covers the missing one.
            if (kind != null && rule == null)
                r.Error(kindNode!, $"field \"kind\" must be {Levelling}, {DeathMatch}, {TeamDeathMatch} or {BattleRoyale}, got \"{kind}\"");
            // Reading goes on with the levelling class so that the remaining fields are still
            // checked. A record with a bad kind and rewards therefore also gets the levelling
            // error below.
            rule ??= new IONetworkGameRule();
            rule.name = id ?? "";
            rule.title = r.String("title", required: true) ?? "";
            rule.description = r.Text("description");
            rule.defaultBotCount = r.Int("defaultBotCount", 0, min: 0, max: 64);
            rule.defaultMatchTime = r.Int("defaultMatchTime", 0, min: 0, max: 24 * 3600);
            rule.defaultMatchKill = r.Int("defaultMatchKill", 0, min: 0);
            rule.defaultMatchScore = r.Int("defaultMatchScore", 0, min: 0);
            rule.overrideCharacterPrefab = r.String("overrideCharacterPrefab");
            rule.overrideBotPrefab = r.String("overrideBotPrefab");
            // WeaponOf returns null for an unknown id after reporting it, and that null keeps its
            // place in the list.
            rule.startWeapons = [.. r.Texts("startWeapons").Select(t => WeaponOf(r, t.Value, t.Node, weapons))];
            var rewards = ReadRewards(r);
            // The field is read only for a battle royale, where it defaults to 10; on another kind
            // its mere presence is an error.
            if (rule is BattleRoyaleNetworkGameRule royale)
                royale.fillBots = r.Int("fillBots", 10, min: 0, max: 255);
            else if (r.Has("fillBots"))
                r.Error(r.Get("fillBots")!, "field \"fillBots\" belongs to the battle royale only");
            switch (rule)
            {
                case DeathMatchNetworkGameRule dm: dm.rewards = rewards; break;   // team deathmatch too
                case BattleRoyaleNetworkGameRule br: br.rewards = rewards; break;
                default:
                    if (rewards.Length > 0)
                        r.Error(r.Get("rewards")!, "the levelling mode never ends, so it has no rewards by rank");
                    break;
            }
            r.Finish();
            // Notes each named template with its file and line. The node can be null only when the
            // override is absent, and the check on template skips that case.
            foreach (var (template, line) in new[] { (rule.overrideCharacterPrefab, r.Get("overrideCharacterPrefab")), (rule.overrideBotPrefab, r.Get("overrideBotPrefab")) })
            {
                if (!string.IsNullOrEmpty(template))
                    builder.TemplateReferences.Add(new TemplateReference(template, file.Path, file.LineOf(line!)));
            }
            // The id is claimed last, so a duplicate rule set has all its fields checked before it
            // is left out.
            if (id != null && ContentBuilder.Claim(seen, id, r))
                result.Add(rule);
        }
        return result;
    }

    /// <summary>
    /// Searches only the weapon list given to Read, so the id of a head or a package counts as
    /// unknown here.
    /// </summary>
    private static WeaponData? WeaponOf(ContentRecord r, string id, YamlDotNet.RepresentationModel.YamlNode node, List<WeaponData> weapons)
    {
        var weapon = weapons.Find(w => w.GetId() == id);
        if (weapon == null)
            r.Error(node, $"field \"startWeapons\" names unknown weapon \"{id}\"");
        return weapon;
    }

    /// <summary>One entry per rank (the first is rank 1), each a list of possible rewards with their weights.</summary>
    private MatchReward[] ReadRewards(ContentRecord r)
    {
        // The position in this list is the rank minus 1. A rank with errors is still added,
        // because leaving it out would move later ranks up by one.
        var result = new List<MatchReward>();
        foreach (var rank in r.Records("rewards", "rank"))
        {
            var choices = new List<AdsReward>();
            foreach (var choice in rank.Records("rewards", "reward", required: true))
            {
                // An unknown product is reported and left out, while the choice itself stays with
                // its currencies and weight.
                var items = new List<InGameProductData>();
                foreach (var (itemId, itemNode) in choice.Texts("items"))
                {
                    if (builder.Products.TryGetValue(itemId, out var product))
                        items.Add(product);
                    else
                        choice.Error(itemNode, $"field \"items\" names unknown product \"{itemId}\"");
                }
                choices.Add(new AdsReward
                {
                    currencies = products.ReadAmounts(choice, "currencies"),
                    items = items,
                    randomWeight = choice.Int("randomWeight", 1, min: 0),
                });
                choice.Finish();
            }
            rank.Finish();
            result.Add(new MatchReward { rewards = choices });
        }
        return [.. result];
    }
}

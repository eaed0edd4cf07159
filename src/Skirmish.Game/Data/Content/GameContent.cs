using Skirmish.Game.Network;

namespace Skirmish.Game.Data.Content;

/// <summary>Which purchase store the game keeps balances and owned products in.</summary>
public enum StoreKind
{
    Plain,
    Encrypted,
}

/// <summary>Everything authored under content/, checked and linked. Read-only once loaded.</summary>
public sealed class GameContent
{
    public StoreKind Store { get; init; }
    public IReadOnlyList<InGameCurrencySetting> Currencies { get; init; } = [];
    public IReadOnlyList<DamageEntityData> DamageEntities { get; init; } = [];
    public IReadOnlyList<CharacterData> Characters { get; init; } = [];
    public IReadOnlyList<HeadData> Heads { get; init; } = [];
    public IReadOnlyList<WeaponData> Weapons { get; init; } = [];
    public IReadOnlyList<CustomEquipmentData> CustomEquipments { get; init; } = [];
    public IReadOnlyList<InGamePackageData> Packages { get; init; } = [];
    public IReadOnlyList<CharacterAttributes> Attributes { get; init; } = [];
    public IReadOnlyList<BotData> Bots { get; init; } = [];
    public IReadOnlyList<MapSelection> Maps { get; init; } = [];
    /// <summary>The rule sets the maps offer, by asset name.</summary>
    public IReadOnlyList<BaseNetworkGameRule> GameRules { get; init; } = [];
    /// <summary>Every product (items and packages) by id.</summary>
    public IReadOnlyDictionary<string, InGameProductData> Products { get; init; } = new Dictionary<string, InGameProductData>();
    public IReadOnlyDictionary<string, DamageEntityData> DamageEntitiesById { get; init; } = new Dictionary<string, DamageEntityData>();
    /// <summary>Things that load but look unintended ("file:line: message").</summary>
    public IReadOnlyList<ContentError> Warnings { get; init; } = [];
    /// <summary>Every template name the content names, with where it is named.</summary>
    public IReadOnlyList<TemplateReference> TemplateReferences { get; init; } = [];
    /// <summary>Every name of something built elsewhere (templates, models, effects, sounds, icons), with where it is given.</summary>
    public IReadOnlyList<ContentName> Names { get; init; } = [];

    public InGameProductData? GetProduct(string id) => Products.GetValueOrDefault(id);

    /// <summary>Fills a catalog's fields from this content.</summary>
    public void ApplyTo(GameInstance catalog)
    {
        catalog.characters = Characters;
        catalog.heads = Heads;
        catalog.weapons = Weapons;
        catalog.customEquipments = CustomEquipments;
        catalog.bots = Bots;
        catalog.maps = Maps;
        catalog.gameRuleAssets = GameRules.ToDictionary(r => r.GetId(), r => (IGameRuleAsset)r, StringComparer.Ordinal);
    }
}

/// <summary>A template name used by the content, and the file and line that use it.</summary>
public sealed record TemplateReference(string Name, string File, int Line);

/// <summary>What a name in the content stands for, and so where it must resolve.</summary>
public enum ContentNameKind
{
    /// <summary>A world item or trap template a map places.</summary>
    Template,
    /// <summary>A body, head, weapon or equipment model.</summary>
    Model,
    /// <summary>An effect template played at a point.</summary>
    Effect,
    Sound,
    /// <summary>An icon or preview picture.</summary>
    Icon,
}

/// <summary>A name the content gives in a field, and the file and line that give it.</summary>
public sealed record ContentName(string Name, ContentNameKind Kind, string Field, string File, int Line)
{
    public override string ToString() => $"{File}:{Line}: {Field} {Name}";
}

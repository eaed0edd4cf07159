using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters.Models;

/// <summary>What a model is attached as.</summary>
public enum ModelKind { Body, Head, Weapon, Equipment }

/// <summary>A model name the content may use, how to build it and the colour it has unless the content gives one.</summary>
public sealed record ModelBuilder(string name, ModelKind kind, Color defaultColor, Func<Color, GameObject> build);

/// <summary>
/// The registry of model names → builders. Content names models by these names
/// (<c>modelObject</c>, <c>rightHandObject</c>, ...); <see cref="Register(GameInstance)"/> turns each
/// into an engine template of the same name, coloured as the content says, and lists the names
/// nothing builds.
/// </summary>
public static class ModelLibrary
{
    private static readonly Dictionary<string, ModelBuilder> builders = new(StringComparer.Ordinal);

    static ModelLibrary()
    {
        Add("body_scout", ModelKind.Body, "#3fa7d6", BodyModels.Scout);
        Add("body_trooper", ModelKind.Body, "#59cd90", BodyModels.Trooper);
        Add("body_juggernaut", ModelKind.Body, "#ee6352", BodyModels.Juggernaut);
        Add("body_phantom", ModelKind.Body, "#7d5ba6", BodyModels.Phantom);

        Add("head_cap", ModelKind.Head, "#6b8f71", HeadModels.Cap);
        Add("head_bandana", ModelKind.Head, "#d1495b", HeadModels.Bandana);
        Add("head_visor", ModelKind.Head, "#00798c", HeadModels.Visor);
        Add("head_helmet", ModelKind.Head, "#8d99ae", HeadModels.Helmet);
        Add("head_crown", ModelKind.Head, "#edae49", HeadModels.Crown);
        Add("head_skull", ModelKind.Head, "#f4f4f9", HeadModels.Skull);

        Add("model_knife", ModelKind.Weapon, "#c8d0dc", _ => WeaponModels.Knife());
        Add("model_blade", ModelKind.Weapon, "#59f2ff", _ => WeaponModels.Blade());
        Add("model_pistol", ModelKind.Weapon, "#4099ff", _ => WeaponModels.Pistol());
        Add("model_hand_cannon", ModelKind.Weapon, "#f2bf40", _ => WeaponModels.HandCannon());
        Add("model_rifle", ModelKind.Weapon, "#ff8c1f", _ => WeaponModels.Rifle());
        Add("model_plasma", ModelKind.Weapon, "#66ff8c", _ => WeaponModels.Plasma());
        Add("model_sniper", ModelKind.Weapon, "#33bf73", _ => WeaponModels.Sniper());
        Add("model_shotgun", ModelKind.Weapon, "#eb3333", _ => WeaponModels.Shotgun());
        Add("model_grenade_launcher", ModelKind.Weapon, "#738c40", _ => WeaponModels.GrenadeLauncher());
        Add("model_rocket_launcher", ModelKind.Weapon, "#617a4d", _ => WeaponModels.RocketLauncher());
        Add("model_shield", ModelKind.Weapon, "#2e86de", WeaponModels.Shield);

        Add("equip_pack", ModelKind.Equipment, "#6b705c", EquipmentModels.Pack);
        Add("equip_cape", ModelKind.Equipment, "#c1121f", EquipmentModels.Cape);
        Add("equip_pad", ModelKind.Equipment, "#495057", EquipmentModels.Pad);
        Add("equip_antenna", ModelKind.Equipment, "#adb5bd", EquipmentModels.Antenna);
        Add("equip_belt", ModelKind.Equipment, "#7f5539", EquipmentModels.Belt);
        Add("equip_holster", ModelKind.Equipment, "#ffc300", EquipmentModels.Holster);
    }

    public static IReadOnlyDictionary<string, ModelBuilder> Builders => builders;

    public static bool HasBuilder(string? name) => name is not null && builders.ContainsKey(name);

    /// <summary>Registers (or replaces) a builder.</summary>
    public static void Add(string name, ModelKind kind, string defaultColor, Func<Color, GameObject> build)
        => builders[name] = new ModelBuilder(name, kind, Color.ParseHex(defaultColor), build);

    /// <summary>Registers the template <paramref name="name"/> coloured <paramref name="color"/> (its own colour when null); false for a name nothing builds.</summary>
    public static bool Register(string name, Color? color = null)
    {
        if (!builders.TryGetValue(name, out var b))
            return false;
        var c = color ?? b.defaultColor;
        if (b.kind == ModelKind.Body)
            Templates.Register<CharacterModel>(name, () => b.build(c).GetComponent<CharacterModel>()!);
        else
            Templates.Register(name, () => b.build(c));
        return true;
    }

    /// <summary>Every builder as a template in its own colour.</summary>
    public static void RegisterAll()
    {
        foreach (var name in builders.Keys)
            Register(name);
    }

    /// <summary>
    /// A template for every model the catalog names, in the item's colour. Returns the names that
    /// nothing builds, each with the item that uses it ("scout: body_scoot").
    /// </summary>
    public static IReadOnlyList<string> Register(GameInstance catalog)
        => Register(catalog.characters, catalog.heads, catalog.weapons, catalog.customEquipments);

    public static IReadOnlyList<string> Register(IEnumerable<CharacterData> bodies, IEnumerable<HeadData> heads,
        IEnumerable<WeaponData> weapons, IEnumerable<CustomEquipmentData> customEquipments)
    {
        var missing = new List<string>();
        void One(string owner, string? name, string? color)
        {
            if (string.IsNullOrEmpty(name))
                return;
            Color? c = Color.TryParseHtmlString(color, out var parsed) ? parsed : null;
            if (!Register(name, c))
                missing.Add($"{owner}: {name}");
        }
        foreach (var body in bodies)
            One(body.GetId(), body.modelObject, body.color);
        foreach (var head in heads)
            One(head.GetId(), head.modelObject, head.color);
        foreach (var equipment in customEquipments)
            One(equipment.GetId(), equipment.modelObject, equipment.color);
        foreach (var weapon in weapons)
        {
            One(weapon.GetId(), weapon.rightHandObject, null);
            One(weapon.GetId(), weapon.leftHandObject, null);
            One(weapon.GetId(), weapon.shieldObject, null);
        }
        return missing;
    }

    /// <summary>The template a content model name stands for; null for none or an unknown name.</summary>
    public static Template? Find(string? name)
        => !string.IsNullOrEmpty(name) && Templates.TryGet(name, out var t) ? t : null;

    /// <summary>The body template of a content model name; null for none, an unknown name or a template that isn't a body.</summary>
    public static Template<CharacterModel>? FindBody(string? name) => Find(name) as Template<CharacterModel>;
}

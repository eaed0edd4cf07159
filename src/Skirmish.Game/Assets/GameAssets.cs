using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data.Content;

namespace Skirmish.Game.Assets;

/// <summary>
/// Everything the content names that the game builds itself: models, damage entities with their
/// looks, effects, world items, the character, sounds and pictures. Registered before the first
/// scene, then every name the content gives is checked against them.
/// </summary>
public static class GameAssets
{
    /// <summary>Projectiles get their look only where something draws them; servers and headless bots fly bare volumes.</summary>
    private static bool Drawn => SystemInfo.graphicsDeviceType != GraphicsDeviceType.Null;

    public static void Register(GameContent content, string characterTemplate = CharacterTemplate.DefaultName)
    {
        EffectTemplates.RegisterAll();
        ModelLibrary.Register(content.Characters, content.Heads, content.Weapons, content.CustomEquipments);
        DamageEntity.RegisterTemplates(content.DamageEntities, data => Drawn ? DamageVisuals.Build(data) : null);
        WorldItemTemplates.Register(content.Weapons);
        CharacterTemplate.Register(characterTemplate);
        CombatSoundPlayer.Install();
    }

    /// <summary>Whether a content name of <paramref name="kind"/> stands for something the game has.</summary>
    public static bool Resolves(ContentNameKind kind, string name) => kind switch
    {
        ContentNameKind.Model => ModelLibrary.HasBuilder(name) && Templates.Contains(name),
        ContentNameKind.Sound => SoundLibrary.Contains(name),
        ContentNameKind.Icon => IconLibrary.Contains(name),
        _ => Templates.Contains(name),
    };

    /// <summary>Registers everything and throws a <see cref="ContentException"/> listing each name that resolves to nothing.</summary>
    public static void RegisterAndCheck(GameContent content, string characterTemplate = CharacterTemplate.DefaultName)
    {
        Register(content, characterTemplate);
        var errors = ContentNameCheck.Check(content, Resolves);
        if (errors.Count > 0)
            throw new ContentException(errors);
    }
}

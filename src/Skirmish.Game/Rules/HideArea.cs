using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Network;

namespace Skirmish.Game.Rules;

/// <summary>A renderer of a hiding area's visual and the materials it wears while the local player is outside or inside.</summary>
public sealed class RendererAndMaterials
{
    public Renderer? renderer;
    public Material[] outsideMaterials = [];
    public Material[] insideMaterials = [];
}

/// <summary>
/// A bush: it hides the characters inside it from a player outside it, and turns see-through
/// for a player inside it, who then sees everyone else in there. Purely local to each client.
/// </summary>
public class HideArea : Behaviour
{
    public RendererAndMaterials[] rendererAndMaterials = [];
    public CharacterEntity? tempCharacter;
    public bool isMineCharacterInside;
    public readonly HashSet<CharacterEntity> insideCharacters = [];

    public override void Awake()
    {
        gameObject.layer = WorldItemLayers.IgnoreRaycastLayer;
        WorldItemLayers.MakeTriggers(gameObject);
        ApplyMaterials(false);
    }

    private static bool IsLocal(CharacterEntity character) => BaseNetworkGameCharacter.Local == character;

    public override void OnTriggerEnter(Collider other)
    {
        if (!WorldItemLayers.MayBeCharacter(other))
            return;
        tempCharacter = other.GetComponentInParent<CharacterEntity>();
        if (tempCharacter == null)
            return;
        insideCharacters.Add(tempCharacter);
        if (IsLocal(tempCharacter))
        {
            isMineCharacterInside = true;
            ApplyMaterials(true);
        }
        UpdateHidden();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!WorldItemLayers.MayBeCharacter(other))
            return;
        tempCharacter = other.GetComponentInParent<CharacterEntity>();
        if (tempCharacter == null)
            return;
        insideCharacters.Remove(tempCharacter);
        if (IsLocal(tempCharacter))
        {
            isMineCharacterInside = false;
            ApplyMaterials(false);
        }
        UpdateHidden();
        tempCharacter.IsHidding = false;
    }

    /// <summary>Everyone else inside is hidden exactly when the local player is outside.</summary>
    private void UpdateHidden()
    {
        insideCharacters.RemoveWhere(c => c.IsDestroyed);
        foreach (var character in insideCharacters)
        {
            if (IsLocal(character) || character.Hp <= 0)
                continue;
            character.IsHidding = !isMineCharacterInside;
        }
    }

    private void ApplyMaterials(bool inside)
    {
        foreach (var entry in rendererAndMaterials)
        {
            if (entry?.renderer == null || entry.renderer.IsDestroyed)
                continue;
            var materials = inside ? entry.insideMaterials : entry.outsideMaterials;
            if (materials.Length > 0)
                entry.renderer.sharedMaterials = materials;
        }
    }
}

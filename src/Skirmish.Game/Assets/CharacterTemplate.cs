using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Platform;
using static Skirmish.Game.Assets.EffectParts;

namespace Skirmish.Game.Assets;

/// <summary>
/// The networked character object: its identity and streamed transform, the capsule and motor,
/// the points its model, shots and effects hang from, the floating name and hit point bar, the
/// spawn shield and the cues of spawning and dying. The body model comes from the loadout.
/// </summary>
public static class CharacterTemplate
{
    public const string DefaultName = "CharacterEntity";
    public const float Height = 1.8f;
    public const float Radius = 0.4f;

    /// <summary>The players' character: the one template a player's client may create in a room.</summary>
    public static Template Register(string name = DefaultName)
    {
        RoomService.AllowPlayerTemplate(name);
        return Register<CharacterEntity>(name);
    }

    /// <summary>The same object with a character of type <typeparamref name="T"/> (bots).</summary>
    public static Template Register<T>(string name) where T : CharacterEntity, new() =>
        Templates.Register(name, () => Build<T>(name));

    public static GameObject Build<T>(string name) where T : CharacterEntity, new()
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkView>();
        go.AddComponent<NetworkTransform>();
        var capsule = go.AddComponent<CharacterController>();
        capsule.height = Height;
        capsule.radius = Radius;
        capsule.center = new Vector3(0f, Height / 2f, 0f);
        go.AddComponent<CharacterMovement>();
        var t = go.transform;
        var model = Child("Model", t).transform;
        var launch = Child("Damage Launch", t, new Vector3(0f, 1.25f, 0.5f)).transform;
        var effect = Child("Effect", t, new Vector3(0f, 1f, 0f)).transform;
        var shield = ModelKit.Part("Spawn Shield", t, ModelKit.Sphere, Sheer(new Color(0.45f, 0.8f, 1f, 0.28f)), new Vector3(0f, 0.95f, 0f), new Vector3(1.4f, 2.2f, 1.4f));
        shield.SetActive(false);
        var bar = FloatingBar.Build(t);
        var c = go.AddComponent<T>();
        c.damageLaunchTransform = launch;
        c.effectTransform = effect;
        c.characterModelTransform = model;
        c.invincibleEffect = shield;
        c.hpBarContainer = bar.hpBarContainer;
        c.hpFillImage = bar.hpFillImage;
        c.hpText = bar.hpText;
        c.nameText = bar.nameText;
        c.levelText = bar.levelText;
        TeamMarks.Build(go, c, launch);
        go.AddComponent<CharacterCues>();
        // On a battle royale map every character rides the spawner and is ranked.
        if (Rules.GameplayManager.Singleton is Rules.BRGameplayManager)
            go.AddComponent<Rules.BRCharacterEntityExtra>();
        return go;
    }
}

/// <summary>What every client shows when a character spawns or dies: a column of light, a puff and a cry.</summary>
public sealed class CharacterCues : Behaviour
{
    public string spawnEffect = EffectTemplates.Spawn;
    public string deathEffect = EffectTemplates.Death;
    public string deathSound = "sfx_death";

    private CharacterEntity? character;
    // Starts at 0, so a character first seen alive (just made, or met on joining) shows its spawn.
    private int lastHp;

    public override void Awake() => character = GetComponent<CharacterEntity>();


    public override void Update()
    {
        if (character == null)
            return;
        int hp = character.Hp;
        bool died = lastHp > 0 && hp <= 0, rose = lastHp <= 0 && hp > 0;
        lastHp = hp;
        if ((!died && !rose) || character.IsHidding)
            return;
        var at = character.effectTransform ?? transform;
        if (died)
        {
            EffectEntity.PlayEffect(deathEffect, at);
            CombatSounds.Play(deathSound, at.position);
        }
        else
        {
            EffectEntity.PlayEffect(spawnEffect, transform);
        }
    }
}

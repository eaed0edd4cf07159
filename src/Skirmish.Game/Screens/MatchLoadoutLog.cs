using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>Logs what the player's character wears once it is in a match: the loadout chosen in the menu, as the match built it.</summary>
public class MatchLoadoutLog : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public bool hooked;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public CharacterEntity? character;
    private float at;

    public static void Hook()
    {
        if (State.hooked)
            return;
        State.hooked = true;
        CharacterEntity.OnLocalCharacterStarted += c =>
        {
            if (c.IsBot)
                return;
            var log = c.gameObject.AddComponent<MatchLoadoutLog>();
            log.character = c;
        };
    }

    public override void Start() => at = Time.unscaledTime + 1f;

    public override void Update()
    {
        if (character == null || Time.unscaledTime < at)
            return;
        string body = GameInstance.GetCharacter(character.SelectCharacter)?.GetId() ?? "none";
        string head = GameInstance.GetHead(character.SelectHead)?.GetId() ?? "none";
        Log.Info($"[MenuScreen] {character.PlayerName} is in the match wearing body {body}, head {head}");
        Destroy(this);
    }
}

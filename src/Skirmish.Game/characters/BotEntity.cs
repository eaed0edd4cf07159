using Skirmish.Game.Network;

namespace Skirmish.Game.Characters;

/// <summary>A computer-controlled character: its input comes from a decision step run on the master client.</summary>
public class BotEntity : CharacterEntity
{
    public SyncBotNameRpcComponent syncBotName = null!;

    public override string PlayerName
    {
        get => syncBotName?.Value ?? "";
        set => syncBotName.Value = value;
    }

    public override bool IsBot => true;
}

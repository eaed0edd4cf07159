namespace Skirmish.Game.Network;

/// <summary>
/// Bot teams by view id, kept and republished to the room by the connection manager, which sets
/// <see cref="BotTeamStore.Current"/> when it starts. Without one, bots are in no team.
/// </summary>
public interface IBotTeamStore
{
    byte GetBotTeam(int viewId);

    void SetBotTeam(int viewId, byte team);
}

public static class BotTeamStore
{
    public static IBotTeamStore? Current { get => Singletons.Current<IBotTeamStore>(); set => Singletons.Set<IBotTeamStore>(value); }
}

using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

// The waiting room's player states, and the names the team assignment answers under.
public partial class SimpleRoomNetworkManager
{
    // --- room and player states ---

    public RoomState GetRoomState()
    {
        if (RoomService.OfflineMode)
            return RoomState.Playing;
        if (!RoomService.InRoom)
            return RoomState.Waiting;
        return (RoomState)GetRoomProperty(CUSTOM_ROOM_STATE, (byte)RoomState.Waiting);
    }

    public void SetPlayerState(PlayerState state)
    {
        if (!RoomService.InRoom || RoomService.LocalPlayer is not { } local)
        {
            LogError("Cannot set player state because you are not in room");
            return;
        }
        SetRoomPlayerProperty(CUSTOM_PLAYER_STATE, local, (byte)state);
    }

    public void TogglePlayerState()
    {
        if (!RoomService.InRoom || RoomService.LocalPlayer is not { } local)
        {
            LogError("Cannot toggle player state because you are not in room");
            return;
        }
        byte state = GetRoomPlayerProperty(CUSTOM_PLAYER_STATE, local, (byte)PlayerState.NotReady);
        state = state switch
        {
            (byte)PlayerState.NotReady => (byte)PlayerState.Ready,
            (byte)PlayerState.Ready => (byte)PlayerState.NotReady,
            _ => state,
        };
        SetRoomPlayerProperty(CUSTOM_PLAYER_STATE, local, state);
    }

    public int CountPlayerWithState(PlayerState state) =>
        RoomService.Players.Count(p => GetRoomPlayerProperty(CUSTOM_PLAYER_STATE, p, (byte)PlayerState.NotReady) == (byte)state);

    public RoomPlayer? GetPlayerById(string id) => RoomService.Players.FirstOrDefault(p => p.UserId == id);

    // --- teams (kept by the team assignment; these names answer for it) ---

    private TeamAssignment? teams;

    /// <summary>The players' and bots' teams of the room this manager is in.</summary>
    public TeamAssignment Teams => teams ??= new TeamAssignment(this);

    /// <summary>Bot view id to its team, as the room text last said.</summary>
    public OrderedDictionary<int, byte> botsTeams
    {
        get => Teams.Bots;
        set => Teams.Bots = value;
    }

    public byte GetTeam(RoomPlayer? player) => Teams.GetTeam(player);

    public void SetTeam(RoomPlayer? player, byte team) => Teams.SetTeam(player, team);

    public void LeaveTeam(RoomPlayer? player) => Teams.SetTeam(player, 0);

    public void SetBotTeam(int viewId, byte team) => Teams.SetBotTeam(viewId, team);

    public void SetBotsTeams(OrderedDictionary<int, byte> botsTeam) => Teams.SetBotsTeams(botsTeam);

    public OrderedDictionary<int, byte> GetBotsTeams() => Teams.ReadBotsTeams();

    public byte GetBotTeam(int viewId) => Teams.GetBotTeam(viewId);

    /// <summary>Players of team A and B, and the bots of each that still exist on this client.</summary>
    public void CountTeamPlayers(out int countA, out int countB) => Teams.Count(out countA, out countB);

    public static string FormatBotsTeams(IEnumerable<KeyValuePair<int, byte>> botsTeam) => TeamAssignment.FormatBotsTeams(botsTeam);

    public static OrderedDictionary<int, byte> ParseBotsTeams(string text) => TeamAssignment.ParseBotsTeams(text);
}

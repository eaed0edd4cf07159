using System.Globalization;
using System.Text;
using Skirmish.Game.Platform;
using Skirmish.Rooms;

namespace Skirmish.Game.Network;

// The waiting room's player states, and the teams of players and bots with their room text.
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

    public Player? GetPlayerById(string id) => RoomService.Players.FirstOrDefault(p => p.UserId == id);

    // --- teams ---

    /// <summary>
    /// Teams this client gave that the server has not echoed yet. Counting sees them at once, so two
    /// players who join together are not both put into the same smaller team.
    /// </summary>
    private readonly Dictionary<int, byte> unechoedTeams = [];

    public byte GetTeam(Player? player)
    {
        if (player is not null && unechoedTeams.TryGetValue(player.ActorNumber, out byte given))
            return given;
        return GetRoomPlayerProperty(CUSTOM_PLAYER_TEAM, player, (byte)0);
    }

    /// <summary>The echo of the team last given ends the overlay; an older echo or another writer's value leaves or replaces it.</summary>
    private void ForgetEchoedTeam(Player player, Rooms.Protocol.PropertyTable changes)
    {
        if (!changes.TryGetValue(CUSTOM_PLAYER_TEAM, out object? value) || !unechoedTeams.TryGetValue(player.ActorNumber, out byte given))
            return;
        if (value is byte echoed && echoed == given)
            unechoedTeams.Remove(player.ActorNumber);
    }

    public void SetTeam(Player? player, byte team)
    {
        if (player is null)
            return;
        SetRoomPlayerProperty(CUSTOM_PLAYER_TEAM, player, team);
        if (!RoomService.OfflineMode)
            unechoedTeams[player.ActorNumber] = team;
    }

    public void LeaveTeam(Player? player) => SetTeam(player, 0);

    public void SetBotTeam(int viewId, byte team)
    {
        botsTeams[viewId] = team;
        SetBotsTeams(botsTeams);
    }

    public void SetBotsTeams(OrderedDictionary<int, byte> botsTeam)
    {
        SetRoomProperty(CUSTOM_ROOM_BOTS_TEAMS, FormatBotsTeams(botsTeam), false);
    }

    public OrderedDictionary<int, byte> GetBotsTeams() => ParseBotsTeams(GetRoomProperty(CUSTOM_ROOM_BOTS_TEAMS, ""));

    public byte GetBotTeam(int viewId) => botsTeams.TryGetValue(viewId, out byte team) ? team : (byte)0;

    /// <summary>Players of team A and B, and the bots of each that still exist on this client.</summary>
    public void CountTeamPlayers(out int countA, out int countB)
    {
        countA = 0;
        countB = 0;
        foreach (var p in RoomService.Players)
        {
            byte team = GetTeam(p);
            if (team == 1)
                countA++;
            else if (team == 2)
                countB++;
        }
        foreach (var (viewId, team) in botsTeams)
        {
            if (RoomService.FindView(viewId) is null)
                continue;
            if (team == 2)
                countB++;
            else if (team == 1)
                countA++;
        }
    }

    /// <summary>"{viewId}:{team};" per bot, in map order.</summary>
    public static string FormatBotsTeams(IEnumerable<KeyValuePair<int, byte>> botsTeam)
    {
        var text = new StringBuilder();
        foreach (var (viewId, team) in botsTeam)
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1};", viewId, team);
        return text.ToString();
    }

    /// <summary>Reads a bot team text; a piece that is not a whole number and a team of 0 to 255 is skipped.</summary>
    public static OrderedDictionary<int, byte> ParseBotsTeams(string text)
    {
        var map = new OrderedDictionary<int, byte>();
        foreach (string piece in (text ?? "").Split(';'))
        {
            string[] parts = piece.Split(':');
            if (parts.Length != 2)
                continue;
            if (int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int viewId)
                && byte.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out byte team))
                map[viewId] = team;
        }
        return map;
    }
}

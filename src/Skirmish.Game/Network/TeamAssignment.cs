using System.Globalization;
using System.Text;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// Who plays in which team: the players' teams as the room stores them (with those given but not
/// echoed yet), the bots' teams and their room text, and the master's choice for a player who
/// joins or asks to change. The connection manager keeps one and answers for it under its old names.
/// </summary>
public sealed class TeamAssignment
{
    private readonly SimpleRoomNetworkManager room;

    /// <summary>
    /// Teams this client gave that the server has not echoed yet. Counting sees them at once, so two
    /// players who join together are not both put into the same smaller team.
    /// </summary>
    private readonly Dictionary<int, byte> unechoed = [];

    internal TeamAssignment(SimpleRoomNetworkManager room)
    {
        this.room = room;
        // The team decides friendly fire: it changes only through the master, on the rule set's request.
        RoomService.KeepPlayerPropertyWithMaster(SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM, "team change");
    }

    /// <summary>Bot view id to its team, as the room text last said.</summary>
    public OrderedDictionary<int, byte> Bots { get; set; } = [];

    public byte GetTeam(RoomPlayer? player)
    {
        if (player is not null && unechoed.TryGetValue(player.ActorNumber, out byte given))
            return given;
        return room.GetRoomPlayerProperty(SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM, player, (byte)0);
    }

    public void SetTeam(RoomPlayer? player, byte team)
    {
        if (player is null)
            return;
        room.SetRoomPlayerProperty(SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM, player, team);
        if (!RoomService.OfflineMode)
            unechoed[player.ActorNumber] = team;
    }

    /// <summary>The echo of the team last given ends the overlay; an older echo or another writer's value leaves or replaces it.</summary>
    internal void ForgetEchoed(RoomPlayer player, RoomProperties changes)
    {
        if (!changes.TryGetValue(SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM, out object? value) || !unechoed.TryGetValue(player.ActorNumber, out byte given))
            return;
        if (value is byte echoed && echoed == given)
            unechoed.Remove(player.ActorNumber);
    }

    /// <summary>Out of the room: nothing given is waiting for an echo.</summary>
    internal void ForgetUnechoed() => unechoed.Clear();

    public void SetBotTeam(int viewId, byte team)
    {
        Bots[viewId] = team;
        SetBotsTeams(Bots);
    }

    public void SetBotsTeams(OrderedDictionary<int, byte> botsTeam) =>
        room.SetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_BOTS_TEAMS, FormatBotsTeams(botsTeam), false);

    /// <summary>The bots' teams as the room text has them now.</summary>
    public OrderedDictionary<int, byte> ReadBotsTeams() => ParseBotsTeams(room.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_BOTS_TEAMS, ""));

    public byte GetBotTeam(int viewId) => Bots.TryGetValue(viewId, out byte team) ? team : (byte)0;

    /// <summary>Players of team A and B, and the bots of each that still exist on this client.</summary>
    public void Count(out int countA, out int countB)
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
        foreach (var (viewId, team) in Bots)
        {
            if (RoomService.FindView(viewId) is null)
                continue;
            if (team == 2)
                countB++;
            else if (team == 1)
                countA++;
        }
    }

    /// <summary>Master client: a team match puts a newcomer into the smaller team (A on a tie); otherwise no team.</summary>
    public void PlaceNewcomer(RoomPlayer player, bool teamMatch)
    {
        if (!teamMatch)
        {
            SetTeam(player, 0);
            return;
        }
        Count(out int countA, out int countB);
        SetTeam(player, countB < countA ? (byte)2 : (byte)1);
    }

    /// <summary>Master client: moves <paramref name="player"/> to the other team if that one has room (half of <paramref name="maxPlayers"/>).</summary>
    public void MoveToOtherTeam(RoomPlayer player, bool teamMatch, int maxPlayers)
    {
        if (!teamMatch)
        {
            SetTeam(player, 0);
            return;
        }
        int cap = maxPlayers / 2;
        Count(out int countA, out int countB);
        switch (GetTeam(player))
        {
            case 1:
                if (countB < cap)
                    SetTeam(player, 2);
                break;
            case 2:
                if (countA < cap)
                    SetTeam(player, 1);
                break;
            default:
                SetTeam(player, countB < countA ? (byte)2 : (byte)1);
                break;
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

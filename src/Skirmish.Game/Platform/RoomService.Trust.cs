using Skirmish.Engine;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>
/// What the master keeps for itself: player properties that only it may write (a player's own write
/// is refused and put back), and the removal of a player from the room.
/// </summary>
public static partial class RoomService
{
    private sealed class TrustState
    {
        /// <summary>Player property key → the rule a player's own write of it breaks.</summary>
        public readonly Dictionary<string, string> masterKeys = new(StringComparer.Ordinal);
        /// <summary>The value the master last gave each player for each of those keys, in this room.</summary>
        public readonly Dictionary<(int Actor, string Key), object?> given = [];
        public Action<string>? removed;
    }

    private static TrustState Trust => Singletons.Of<TrustState>();

    /// <summary>
    /// Makes <paramref name="key"/> a player property only the master client writes: on the master, a
    /// player's own write of it is refused under <paramref name="rule"/> and put back to what the master gave.
    /// </summary>
    public static void KeepPlayerPropertyWithMaster(string key, string rule) => Trust.masterKeys[key] = rule;

    /// <summary>The master client takes <paramref name="actorNumber"/> out of the room, which keeps that player out.</summary>
    public static bool RemovePlayer(int actorNumber, string reason) => Client.RemovePlayer(actorNumber, reason);

    /// <summary>This player was removed from its room by the room's master, for the reason given (leaving follows).</summary>
    public static event Action<string>? RemovedFromRoom { add => Trust.removed += value; remove => Trust.removed -= value; }

    private static void OnRemovedFromRoom(string reason)
    {
        Log.Warning<NetworkView>($"The host removed this player from the room: {reason}");
        try { Trust.removed?.Invoke(reason); }
        catch (Exception e) { Log.Error<NetworkView>($"A removal handler failed: {e}"); }
    }

    private static void OnPlayerPropertiesWritten(Player player, PropertyTable changes, int sender)
    {
        var trust = Trust;
        if (trust.masterKeys.Count == 0)
            return;
        foreach (var (key, rule) in trust.masterKeys)
        {
            if (!changes.TryGetValue(key, out object? value))
                continue;
            var slot = (player.ActorNumber, key);
            if (sender == 0 || sender == MasterClientActorNumber)
            {
                trust.given[slot] = value;
                continue;
            }
            if (!IsMasterClient)
                continue;
            trust.given.TryGetValue(slot, out object? kept);
            Refusals.Refuse(sender, rule, $"wrote its own '{key}' = {value ?? "none"}; put back to {kept ?? "none"}");
            Client.SetPlayerProperties(player, new PropertyTable { [key] = kept });
        }
    }

    /// <summary>In a room just entered, what the players hold now is what the master gave (it watched them until now).</summary>
    private static void TakeGivenProperties()
    {
        var trust = Trust;
        trust.given.Clear();
        if (Client.CurrentRoom is not { } room)
            return;
        foreach (var p in room.Players.Values)
            foreach (var key in trust.masterKeys.Keys)
                if (p.CustomProperties.TryGetValue(key, out object? value))
                    trust.given[(p.ActorNumber, key)] = value;
    }
}

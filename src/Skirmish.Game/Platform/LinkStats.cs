using Skirmish.Engine;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>
/// How each player's link to the room server fares: this client measures its own (round trip and
/// loss) and shares it with the room as two player properties, refreshed every
/// <see cref="PublishInterval"/> seconds when it changed enough to see, so the room screens can show
/// everyone's.
/// </summary>
public static class LinkStats
{
    /// <summary>Player property: round trip to the server, milliseconds (int).</summary>
    public const string CUSTOM_PLAYER_PING = "Pg";

    /// <summary>Player property: share of packets lost, whole percent (int).</summary>
    public const string CUSTOM_PLAYER_LOSS = "Pl";

    public const float PublishInterval = 2f;

    private sealed class WorldState
    {
        public double lastPublish = double.NegativeInfinity;
        public int publishedPing = -1;
        public int publishedLoss = -1;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>Round trip to the server, ms; null offline or outside a room.</summary>
    public static int? LocalPing => Measured ? RoomService.RoundTripMs : null;

    /// <summary>Share of packets lost, whole percent; null offline or outside a room.</summary>
    public static int? LocalLoss => Measured ? (int)MathF.Round(RoomService.PacketLossPercent) : null;

    /// <summary>With other players in the room, updates come many times a second: this long without any is worth a warning.</summary>
    public const double StallWarning = 0.3;

    /// <summary>Seconds the link has been silent while others play, when that is past <see cref="StallWarning"/>; null otherwise.</summary>
    public static double? Stalled
    {
        get
        {
            if (!Measured || RoomService.PlayerCount < 2)
                return null;
            double silent = RoomService.SecondsSinceReceive;
            return silent > StallWarning ? silent : null;
        }
    }

    /// <summary>Seconds the room still holds this player's seat while the client takes it back after a dropped link; null otherwise.</summary>
    public static double? Reconnecting => !RoomService.OfflineMode && RoomService.IsReconnecting ? RoomService.ReconnectSecondsLeft : null;

    /// <summary>The warning under the clock: reconnection with the seconds the seat is still held, or how long the link has been silent; null when neither.</summary>
    public static string? Warning =>
        Reconnecting is { } left ? $"Reconnecting… {Math.Ceiling(left):0} s"
        : Stalled is { } s ? $"Connection lost for {s:0.0} s"
        : null;

    // while the link is down there is nothing to measure; the warning says it is reconnecting
    private static bool Measured => !RoomService.OfflineMode && RoomService.InRoom && !RoomService.IsReconnecting;

    /// <summary>What <paramref name="player"/> last shared of its link; nulls for what it never shared.</summary>
    public static (int? Ping, int? Loss) Of(RoomPlayer? player)
    {
        if (player == null)
            return (null, null);
        if (ReferenceEquals(player, RoomService.LocalPlayer) && Measured)
            return (LocalPing, LocalLoss);
        int ping = RoomService.GetPlayerProperty(player, CUSTOM_PLAYER_PING, -1);
        int loss = RoomService.GetPlayerProperty(player, CUSTOM_PLAYER_LOSS, -1);
        return (ping >= 0 ? ping : null, loss >= 0 ? loss : null);
    }

    /// <summary>"42 ms", with " · 3 % loss" (compact: " · 3 %") once any is lost; empty when nothing is known.</summary>
    public static string Describe(int? ping, int? loss, bool compact = false) =>
        ping is not { } p ? "" : loss is > 0 ? (compact ? $"{p} ms · {loss} %" : $"{p} ms · {loss} % loss") : $"{p} ms";

    /// <summary>Called every frame by the room bridge: shares the link's figures when due.</summary>
    internal static void PublishIfDue(double now)
    {
        if (!Measured || RoomService.LocalPlayer is not { } local)
            return;
        var s = State;
        if (now - s.lastPublish < PublishInterval)
            return;
        s.lastPublish = now;
        int ping = RoomService.RoundTripMs;
        int loss = (int)MathF.Round(RoomService.PacketLossPercent);
        if (Math.Abs(ping - s.publishedPing) < 5 && loss == s.publishedLoss)
            return;
        s.publishedPing = ping;
        s.publishedLoss = loss;
        RoomService.SetPlayerProperties(local, new RoomProperties { [CUSTOM_PLAYER_PING] = ping, [CUSTOM_PLAYER_LOSS] = loss });
    }
}

using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>The server's record of one connected client.</summary>
internal sealed class ServerConnection(NetPeer peer, ConnectPurpose purpose, string userId, string nickname, int ratePerSecond, int overBudgetGrace)
{
    public NetPeer Peer { get; } = peer;
    public ConnectPurpose Purpose { get; } = purpose;
    public string UserId { get; } = userId;
    public string Nickname { get; set; } = nickname;
    /// <summary>Reliable messages and stream updates have budgets of their own, so a busy stream never costs a reliable message.</summary>
    public RateLimiter ReliableRate { get; } = new(ratePerSecond);
    public RateLimiter StreamRate { get; } = new(ratePerSecond);
    public PropertyTable Properties { get; } = new();
    /// <summary>Kept bytes of <see cref="Properties"/> and of the objects this player owns in its room.</summary>
    public long PropertyBytes { get; set; }
    public long ObjectBytes { get; set; }
    public long StateBytes => PropertyBytes + ObjectBytes;
    public StrikeCounter BudgetStrikes { get; } = new(overBudgetGrace);
    /// <summary>The client asked for the lobby; it gets lobby updates while it is not in a room.</summary>
    public bool WantsLobby { get; set; }
    public ServerRoom? Room { get; set; }
    public int Actor { get; set; }
    /// <summary>The seat this player may take back with its ticket should its link drop (null: none is held).</summary>
    public HeldSeat? Seat { get; set; }
    public bool Dropped { get; set; }
    /// <summary>To be dropped once the message at hand is handled: nothing more is relayed from or to it.</summary>
    public bool Condemned { get; set; }
    /// <summary>Still draining what a dropped flooder left in its queue.</summary>
    public bool Excused { get; set; }
    /// <summary>Reliable bytes a second this client sends.</summary>
    public ByteMeter InboundBytes { get; } = new();
    /// <summary>The client acknowledged the welcome or spoke: a real peer that counts against the capacity.</summary>
    public bool Established { get; set; }
    public System.Net.IPAddress Address { get; } = peer.Address;
    public double HandshakeDeadline { get; init; }

    public bool InLobby => WantsLobby && Room is null;

    public override string ToString() => $"peer {Peer.Id} '{Nickname}'";
}

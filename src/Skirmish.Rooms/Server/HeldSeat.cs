namespace Skirmish.Rooms.Server;

/// <summary>
/// A player's place in its room, claimable with a ticket: while its link is down the place, its
/// objects and its properties stay, and the client that comes back with the ticket takes them over.
/// </summary>
internal sealed class HeldSeat(string ticket, ServerConnection holder)
{
    public string Ticket { get; } = ticket;
    /// <summary>The connection that has the seat, or had it when its link dropped.</summary>
    public ServerConnection Holder { get; set; } = holder;
    public bool Away { get; set; }
    /// <summary>While away: when the hold ends and the player leaves.</summary>
    public double Until { get; set; }
}

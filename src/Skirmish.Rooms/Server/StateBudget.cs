using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// How much of the server's memory a player's or a room's state takes: wire bytes plus a fixed share for the
/// bookkeeping around each object and property, so that many tiny ones cost too.
/// </summary>
internal static class StateBudget
{
    public const int ObjectOverhead = 64;
    public const int EntryOverhead = 32;

    public static int Entry(object key, object? value) => ValueCodec.SizeOf(key) + ValueCodec.SizeOf(value) + EntryOverhead;

    public static long Table(PropertyTable table)
    {
        long size = 0;
        foreach (var (key, value) in table) size += Entry(key, value);
        return size;
    }

    /// <summary>How the table's kept bytes change when the write is merged into it.</summary>
    public static long MergeDelta(PropertyTable table, PropertyTable changes)
    {
        long delta = 0;
        foreach (var (key, value) in changes)
        {
            if (table.TryGetValue(key, out object? old)) delta -= Entry(key, old);
            if (value is not null) delta += Entry(key, value);
        }
        return delta;
    }
}

/// <summary>Refusals over budget, forgiven one a second: a client that keeps pushing runs out of grace.</summary>
internal sealed class StrikeCounter(int grace)
{
    private double level;
    private long lastTicks = Environment.TickCount64;

    public bool Strike()
    {
        long now = Environment.TickCount64;
        level = Math.Max(0, level - (now - lastTicks) / 1000.0) + 1;
        lastTicks = now;
        return level > grace;
    }
}

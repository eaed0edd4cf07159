using Orleans.Runtime;

namespace Skirmish.Fleet;

/// <summary>Held in memory only: a player's place is as old as its connection, and its server reports it again.</summary>
internal sealed class PresenceGrain : Grain, IPresenceGrain
{
    private PresenceEntry? entry;

    public Task Set(PresenceEntry place)
    {
        entry = place;
        return Task.CompletedTask;
    }

    public Task Clear(string serverId)
    {
        if (entry?.ServerId == serverId) entry = null;
        return Task.CompletedTask;
    }

    public async Task<PresenceEntry?> Get()
    {
        if (entry is null) return null;
        // a server that died took its players offline without a word
        var servers = await GrainFactory.GetGrain<IRegionGrain>(entry.Region).Servers();
        if (!servers.Any(s => s.Address.ServerId == entry.ServerId)) entry = null;
        return entry;
    }
}

[GenerateSerializer]
public sealed class LeaderboardState
{
    [Id(0)] public List<LeaderboardEntry> Entries { get; set; } = [];
}

internal sealed class LeaderboardGrain(
    [PersistentState("board", FleetStorage.Name)] IPersistentState<LeaderboardState> board) : Grain, ILeaderboardGrain
{
    public const int Size = 100;
    public const int MaxNameLength = 64;

    public async Task<bool> Submit(string name, int level, int score)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength) throw new ArgumentException("a player name of 1 to 64 characters is needed", nameof(name));
        if (level < 0 || score < 0) throw new ArgumentException("level and score cannot be negative");
        List<LeaderboardEntry> entries = board.State.Entries;
        int at = entries.FindIndex(e => e.Name == name);
        if (at >= 0 && !Better(level, score, entries[at])) return false;
        if (at < 0 && entries.Count >= Size && !Better(level, score, entries[^1])) return false;
        if (at >= 0) entries.RemoveAt(at);
        entries.Add(new LeaderboardEntry(name, level, score, DateTime.UtcNow));
        entries.Sort(Order);
        if (entries.Count > Size) entries.RemoveRange(Size, entries.Count - Size);
        // answered only once stored: a written score is not lost with the silo that took it
        await board.WriteStateAsync();
        return true;
    }

    public Task<IReadOnlyList<LeaderboardEntry>> Top(int count)
    {
        IReadOnlyList<LeaderboardEntry> top = board.State.Entries.Take(Math.Clamp(count, 0, Size)).ToList();
        return Task.FromResult(top);
    }

    private static bool Better(int level, int score, LeaderboardEntry than) => level > than.Level || (level == than.Level && score > than.Score);

    /// <summary>Higher level first, then higher score, then the earlier one.</summary>
    private static int Order(LeaderboardEntry a, LeaderboardEntry b) =>
        a.Level != b.Level ? b.Level.CompareTo(a.Level) : a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.At.CompareTo(b.At);
}

public static class FleetStorage
{
    /// <summary>The grain storage the fleet's persisted state lives in: memory on an embedded silo, Redis in a cluster.</summary>
    public const string Name = "fleet";
}

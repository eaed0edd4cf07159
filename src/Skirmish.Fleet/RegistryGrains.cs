/*
 * Tracks which room servers are up, region by region, and sums them up in one list of regions. A
 * server reports to the grain keyed by its region, which keeps loads and rooms in memory, stores
 * only addresses and agents, and drops servers that fall silent on a timer. On joins, departures,
 * drops and at a steady beat that grain pushes a summary to the registry grain with key 0. The
 * registry lists the regions whose summaries are recent enough. Both grains refill their memory
 * from stored state on activation, before they take calls.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Skirmish.Fleet;

/// <summary>The registry's regions, kept so a registry lost with its silo lists them again at once.</summary>
[GenerateSerializer]
public sealed class RegistryState
{
    [Id(0)] public Dictionary<string, RegionEntry> Regions { get; set; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the time of the last update under the same region codes as Regions; both are rebuilt
    /// together on each update.
    /// </summary>
    [Id(1)] public Dictionary<string, DateTime> Seen { get; set; } = new(StringComparer.Ordinal);
}

internal sealed class RegistryGrain(
    IOptions<FleetOptions> options,
    [PersistentState("registry", FleetStorage.Name)] IPersistentState<RegistryState> kept) : Grain, IRegistryGrain
{
    private readonly Dictionary<string, (RegionEntry Entry, DateTime At)> regions = new(StringComparer.Ordinal);

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // The stored time is carried over, so a region that went quiet before the restart still
        // ages out. One without a stored time counts as seen now.
        foreach (var (code, entry) in kept.State.Regions) regions[code] = (entry, kept.State.Seen.GetValueOrDefault(code, DateTime.UtcNow));
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<RegionEntry>> Regions()
    {
        // a region grain lost with its silo stops publishing; its servers' next reports bring it back
        DateTime stale = DateTime.UtcNow - options.Value.DropAfter - options.Value.DropAfter;
        // Removes from memory only; the stored copy catches up at the next Update, which rewrites
        // both dictionaries from here.
        foreach (string code in regions.Where(r => r.Value.At < stale).Select(r => r.Key).ToList()) regions.Remove(code);
        IReadOnlyList<RegionEntry> list = regions.Values.Select(r => r.Entry).OrderBy(r => r.Code, StringComparer.Ordinal).ToList();
        return Task.FromResult(list);
    }

    public Task Update(RegionEntry region)
    {
        // A region reports zero servers when its last one leaves or is dropped, and so disappears
        // at once instead of waiting to go stale.
        if (region.Servers == 0) regions.Remove(region.Code);
        else regions[region.Code] = (region, DateTime.UtcNow);
        kept.State.Regions = regions.ToDictionary(r => r.Key, r => r.Value.Entry, StringComparer.Ordinal);
        kept.State.Seen = regions.ToDictionary(r => r.Key, r => r.Value.At, StringComparer.Ordinal);
        return kept.WriteStateAsync();
    }
}

/// <summary>The servers a region knew, kept so that a region grain lost with its silo knows them again at once.</summary>
[GenerateSerializer]
public sealed class RegionState
{
    /// <summary>
    /// Paired with Agents by index: entry i of both lists is the same server, so they must be
    /// written together and in the same order.
    /// </summary>
    [Id(0)] public List<ServerAddress> Addresses { get; set; } = [];
    [Id(1)] public List<IRoomServerAgent> Agents { get; set; } = [];
}

internal sealed class RegionGrain(
    IOptions<FleetOptions> options,
    ILogger<RegionGrain> log,
    [PersistentState("region", FleetStorage.Name)] IPersistentState<RegionState> kept) : Grain, IRegionGrain
{
    private sealed class Entry(ServerAddress address, ServerLoad load, IRoomServerAgent agent, IReadOnlyList<RoomListing> rooms)
    {
        public ServerAddress Address = address;
        public ServerLoad Load = load;
        public IRoomServerAgent Agent = agent;
        public IReadOnlyList<RoomListing> Rooms = rooms;
        /// <summary>
        /// Set on creation too, so a server restored from storage counts as just heard from.
        /// </summary>
        public DateTime Last = DateTime.UtcNow;
    }

    private readonly Dictionary<string, Entry> servers = new(StringComparer.Ordinal);
    /// <summary>
    /// Cached answer of Servers, null when it must be rebuilt. Any code that changes an entry or
    /// the set of servers has to clear it.
    /// </summary>
    private IReadOnlyList<ServerView>? views;
    /// <summary>
    /// Starts at the minimum date, so the first sweep after activation publishes even if nothing
    /// changed.
    /// </summary>
    private DateTime lastPublished;

    private FleetOptions Options => options.Value;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // the servers known before get a full drop period to report to this activation
        for (int i = 0; i < Math.Min(kept.State.Addresses.Count, kept.State.Agents.Count); i++)
            servers[kept.State.Addresses[i].ServerId] = new Entry(kept.State.Addresses[i], new ServerLoad(0, 0, 0, 0), kept.State.Agents[i], []);
        // KeepAlive makes the ticks count as activity, so the grain is not collected as idle while
        // it has servers to watch.
        this.RegisterGrainTimer(Sweep, new GrainTimerCreationOptions(Options.SweepInterval, Options.SweepInterval) { KeepAlive = true });
        return Task.CompletedTask;
    }

    /// <summary>Stores who is in the region (only on a change: loads are not worth a write).</summary>
    private Task Keep()
    {
        kept.State.Addresses = servers.Values.Select(e => e.Address).ToList();
        kept.State.Agents = servers.Values.Select(e => e.Agent).ToList();
        return kept.WriteStateAsync();
    }

    public async Task Report(ServerAddress address, ServerLoad load, IRoomServerAgent agent, IReadOnlyList<RoomListing> rooms)
    {
        if (address.Region != this.GetPrimaryKeyString()) throw new ArgumentException($"server {address.ServerId} is in region '{address.Region}', not this one");
        bool added = !servers.TryGetValue(address.ServerId, out Entry? entry);
        // The entry is null only when added is true, and the short circuit then skips the
        // comparisons. A moved address or new agent is stored here but reaches the registry with
        // the next publish.
        bool changed = added || entry!.Address != address || !entry.Agent.Equals(agent);
        if (entry is null) servers[address.ServerId] = new Entry(address, load, agent, rooms);
        else
        {
            entry.Address = address;
            entry.Load = load;
            entry.Agent = agent;
            entry.Rooms = rooms;
            entry.Last = DateTime.UtcNow;
        }
        views = null;
        if (changed) await Keep();
        if (added)
        {
            log.LogInformation("server {Server} joined region {Region} at {Host}:{Port}", address.ServerId, address.Region, address.Host, address.Port);
            await Publish();
        }
    }

    public async Task Leave(string serverId)
    {
        // An unknown or already dropped server ends here, without a write or a publish.
        if (!servers.Remove(serverId)) return;
        views = null;
        await Keep();
        log.LogInformation("server {Server} left region {Region}", serverId, this.GetPrimaryKeyString());
        await Publish();
    }

    public Task<IReadOnlyList<ServerView>> Servers()
    {
        views ??= servers.Values.Select(e => new ServerView(e.Address, e.Load, e.Agent)).ToList();
        return Task.FromResult(views);
    }

    public Task<IReadOnlyList<RoomListing>> Rooms()
    {
        IReadOnlyList<RoomListing> all = servers.Values.SelectMany(e => e.Rooms).ToList();
        return Task.FromResult(all);
    }

    private async Task Sweep(CancellationToken cancel)
    {
        DateTime silentSince = DateTime.UtcNow - Options.DropAfter;
        // Listed before the removals, because the count is still needed after the entries are
        // gone.
        var silent = servers.Values.Where(e => e.Last < silentSince).ToList();
        foreach (Entry e in silent)
        {
            servers.Remove(e.Address.ServerId);
            log.LogWarning("server {Server} of region {Region} stopped reporting; dropped", e.Address.ServerId, e.Address.Region);
        }
        if (silent.Count > 0)
        {
            views = null;
            await Keep();
        }
        // The beat keeps an unchanged region from going stale. With DropAfter at 30 s, the first
        // sweep more than 15 s after the last publish sends again, while the registry waits 60 s
        // before it forgets the region.
        if (silent.Count > 0 || DateTime.UtcNow - lastPublished > Options.DropAfter / 2) await Publish();
    }

    /// <summary>
    /// Picks the server with the lowest LoadShare. One with 30 of 100 seats taken and CPU at 0.8
    /// counts as 0.8, so one with 50 of 100 and CPU at 0.4, counting 0.5, is chosen over it.
    /// </summary>
    private Task Publish()
    {
        lastPublished = DateTime.UtcNow;
        string code = this.GetPrimaryKeyString();
        // clients ping the emptiest server: the one a new room would go to
        Entry? ping = servers.Values.MinBy(e => LoadShare(e.Address, e.Load));
        // With no servers left MinBy gives null, so the host is empty, the port 0 and the count 0,
        // which tells the registry to remove the region.
        var entry = new RegionEntry(code, ping?.Address.Host ?? "", ping?.Address.Port ?? 0, servers.Count, servers.Values.Sum(e => e.Load.Connections));
        return GrainFactory.GetGrain<IRegistryGrain>(0).Update(entry);
    }

    /// <summary>
    /// How full a server is: its connections against its capacity, or its CPU (a share of its cores) once that
    /// is the tighter limit; a lightly used CPU's jitter does not reorder idle servers.
    /// </summary>
    internal static double LoadShare(ServerAddress address, ServerLoad load, int extraSeats = 0) =>
        Math.Max((double)(load.Connections + extraSeats) / Math.Max(1, address.Capacity), load.Cpu > 0.5 ? load.Cpu : 0);
}

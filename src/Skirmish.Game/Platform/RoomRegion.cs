using System.Runtime.CompilerServices;
using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>
/// A region of the room service as the lobby shows it: its code, its server and the round trip the
/// client measured, read live. One region is always handed out as the same object.
/// </summary>
public sealed class RoomRegion
{
    private static readonly ConditionalWeakTable<Region, RoomRegion> Known = [];

    private readonly Region region;

    private RoomRegion(Region region) => this.region = region;

    internal static RoomRegion Of(Region region) => Known.GetValue(region, static r => new RoomRegion(r));

    internal static IReadOnlyList<RoomRegion> Of(IReadOnlyList<Region> regions) => [.. regions.Select(Of)];

    public string Code => region.Code;
    public string Host => region.Host;
    public int Port => region.Port;
    /// <summary>Round trip in milliseconds; <see cref="int.MaxValue"/> until pinged.</summary>
    public int Ping => region.Ping;
    public bool WasPinged => region.WasPinged;

    public override string ToString() => region.ToString();
}

/*
 * Checks how servers join a region by reporting to it, how the registry sums up the regions, and
 * how a server goes away, through silence or by leaving. Reports go to the grain of a region,
 * while the overview of all regions is read from the single registry grain with key 0.
 */
namespace Skirmish.Fleet.Tests;

public sealed class RegistryTests
{
    [Fact]
    public async Task Servers_register_list_their_regions_and_a_silent_one_is_dropped()
    {
        await using var fleet = await TestFleet.Start();
        var a = fleet.Server("a", "eu");
        var b = fleet.Server("b", "eu");
        var c = fleet.Server("c", "us");
        a.Load = new ServerLoad(50, 5, 40, 0.1);
        await a.Report();
        await b.Report();
        await c.Report();

        var registry = fleet.Client.GetGrain<IRegistryGrain>(0);
        var regions = await registry.Regions();
        Assert.Equal(["eu", "us"], regions.Select(r => r.Code));
        var eu = regions[0];
        Assert.Equal(2, eu.Servers);
        // The 50 players come from the load set on a; b keeps its default load and adds none.
        Assert.Equal(50, eu.Players);
        Assert.Equal(b.Address.Port, eu.Port);   // the emptier server is the one to ping

        // a keeps reporting, b falls silent
        var started = DateTime.UtcNow;
        // Each round reports for a and c but not for b, and ends early once one server is left.
        // The eight seconds only bound the wait, so a server that is never dropped shows up in the
        // asserts.
        while (DateTime.UtcNow - started < TimeSpan.FromSeconds(8))
        {
            await a.Report();
            await c.Report();
            var servers = await fleet.Client.GetGrain<IRegionGrain>("eu").Servers();
            if (servers.Count == 1) break;
            await Task.Delay(200);
        }
        var left = await fleet.Client.GetGrain<IRegionGrain>("eu").Servers();
        Assert.Equal(["a"], left.Select(s => s.Address.ServerId));
        // The clock starts slightly after b's last report, so the measured time can fall a little
        // short of DropAfter; the 300 ms allow for that.
        Assert.InRange(DateTime.UtcNow - started, TestFleet.Quick.DropAfter - TimeSpan.FromMilliseconds(300), TestFleet.Quick.DropAfter * 3);
        Assert.Equal(1, (await registry.Regions()).Single(r => r.Code == "eu").Servers);

        // c was the only server in us, so the region itself must vanish from the list.
        await fleet.Client.GetGrain<IRegionGrain>("us").Leave("c");
        Assert.Equal(["eu"], (await registry.Regions()).Select(r => r.Code));
    }

    [Fact]
    public async Task A_report_for_another_region_is_refused()
    {
        await using var fleet = await TestFleet.Start();
        var a = fleet.Server("a", "eu");
        // The address belongs to eu but the report goes to the grain for us, which must throw.
        await Assert.ThrowsAsync<ArgumentException>(() =>
            fleet.Client.GetGrain<IRegionGrain>("us").Report(a.Address, a.Load, a.Reference, []));
    }
}

/*
 * Checks the grains that keep data about players: presence, keyed by player name, and a
 * leaderboard, keyed by board name. The presence test moves one player between two servers and
 * then takes a server out of its region. The leaderboard tests submit results, where the returned
 * bool tells whether the result was kept, and then read the board back in order.
 */
namespace Skirmish.Fleet.Tests;

public sealed class PlayerTests
{
    [Fact]
    public async Task Presence_follows_the_player_and_ends_with_its_server()
    {
        await using var fleet = await TestFleet.Start();
        var a = fleet.Server("a");
        var b = fleet.Server("b");
        await a.Report();
        await b.Report();
        var presence = fleet.Client.GetGrain<IPresenceGrain>("Kim");
        Assert.Null(await presence.Get());

        await presence.Set(new PresenceEntry("Kim", "u1", "a", "eu", "127.0.0.1", 5055, "R1"));
        // The player has moved, so this entry replaces the one for a.
        await presence.Set(new PresenceEntry("Kim", "u1", "b", "eu", "127.0.0.1", 5056, "R2"));
        await presence.Clear("a");   // a late goodbye from the old server does not take the player offline
        Assert.Equal("R2", (await presence.Get())?.Room);

        // Nothing clears the presence itself here; the server leaving its region must be enough.
        await fleet.Client.GetGrain<IRegionGrain>("eu").Leave("b");
        Assert.Null(await presence.Get());
    }

    [Fact]
    public async Task The_leaderboard_keeps_each_players_best_in_order_and_survives_reactivation()
    {
        await using var fleet = await TestFleet.Start();
        var board = fleet.Client.GetGrain<ILeaderboardGrain>("levelling");
        // The arguments are name, level and score. Level decides and score breaks ties, so Bob's 5
        // with 10 ranks above Cid's 3 with 200.
        Assert.True(await board.Submit("Ann", 3, 100));
        Assert.True(await board.Submit("Bob", 5, 10));
        Assert.True(await board.Submit("Cid", 3, 200));
        Assert.False(await board.Submit("Bob", 4, 9999));   // not better than level 5
        // The level equals Ann's stored one, but 150 beats 100, so the result is kept.
        Assert.True(await board.Submit("Ann", 3, 150));
        // Bad input throws, unlike a result that is merely too low, which returns false.
        await Assert.ThrowsAsync<ArgumentException>(() => board.Submit("", 1, 1));
        await Assert.ThrowsAsync<ArgumentException>(() => board.Submit("Eve", -1, 1));

        // The board is read back through a new activation, so the list must come from stored
        // state.
        await fleet.Cluster.DeactivateAsync(board);
        var top = await board.Top(10);
        Assert.Equal([("Bob", 5, 10), ("Cid", 3, 200), ("Ann", 3, 150)], top.Select(e => (e.Name, e.Level, e.Score)));
    }

    [Fact]
    public async Task The_leaderboard_holds_the_top_hundred()
    {
        await using var fleet = await TestFleet.Start();
        var board = fleet.Client.GetGrain<ILeaderboardGrain>("levelling");
        // Scores run from 0 to 104 for 100 places, so p0 to p4 drop out and p5 ends up last.
        for (int i = 0; i < 105; i++) await board.Submit($"p{i}", 1, i);
        Assert.False(await board.Submit("late", 1, 2));   // below the hundredth
        // Asking for 200 shows that the limit lies in the board and not in the query.
        var top = await board.Top(200);
        Assert.Equal(100, top.Count);
        Assert.Equal("p104", top[0].Name);
        Assert.Equal("p5", top[^1].Name);
    }
}

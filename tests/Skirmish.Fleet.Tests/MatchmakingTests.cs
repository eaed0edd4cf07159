/*
 * Checks how searches for a game become seats in rooms. Each test starts its own fleet, adds
 * servers and mostly has them report before the first search, because a region that has heard from
 * no server answers with an error. Searches go to a grain keyed by region, mode and map, and the
 * tests compare the server, room, ticket and new-room mark in its answers. The two helpers default
 * to the same region, mode and map, so a test states only what it varies.
 */
namespace Skirmish.Fleet.Tests;

public sealed class MatchmakingTests
{
    /// <summary>
    /// Shared by the requests that pass no filters of their own, so a test must not change it.
    /// Values carry a prefix, s: before text and b: before True or False.
    /// </summary>
    private static readonly Dictionary<string, string> Deathmatch = new() { ["G"] = "s:Deathmatch", ["S"] = "s:Valley", ["MM"] = "b:True" };

    /// <summary>
    /// The index makes user and player names differ, so two requests with different numbers come
    /// from different players and are otherwise equal unless a test overrides something.
    /// </summary>
    private static MatchRequest Request(int i, int max = 8, Dictionary<string, string>? filters = null, string region = "eu") =>
        new(region, "Deathmatch", "Valley", filters ?? Deathmatch, max, $"user{i}", $"player{i}", [1, 2, 3]);

    /// <summary>
    /// The key must be built from the same three parts as the request, and the room reports below
    /// use the same key to reach this grain.
    /// </summary>
    private static IMatchmakerGrain Matchmaker(TestFleet fleet, string region = "eu") =>
        fleet.Client.GetGrain<IMatchmakerGrain>(MatchKeys.Of(region, "Deathmatch", "Valley"));

    [Fact]
    public async Task Forty_at_once_fill_eight_seat_rooms_on_both_servers_with_no_seat_given_twice()
    {
        await using var fleet = await TestFleet.Start(2);
        var a = fleet.Server("a");
        var b = fleet.Server("b");
        await a.Report();
        await b.Report();

        // The searches are all started before any is awaited, so they compete for seats in the
        // same grain.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Matchmaker(fleet).Find(Request(i))));

        Assert.All(answers, x => Assert.True(x.Found, x.Error));
        Assert.Equal(40, answers.Select(x => x.Ticket).Distinct().Count());
        var rooms = answers.GroupBy(x => (x.ServerId, x.Room)).ToList();
        // 40 players at 8 seats need exactly 5 rooms, so a sixth room would mean that seats were
        // left empty.
        Assert.Equal(5, rooms.Count);
        Assert.All(rooms, r => Assert.Equal(8, r.Count()));
        // One search per room made it and is told so; the other seven joined.
        Assert.All(rooms, r => Assert.Single(r, x => x.NewRoom));
        Assert.Equal(["a", "b"], rooms.Select(r => r.Key.ServerId).Distinct().Order());
        // what the servers hold agrees with the answers
        Assert.Equal(40, a.Rooms.Values.Sum(r => r.Tickets.Count) + b.Rooms.Values.Sum(r => r.Tickets.Count));
    }

    [Fact]
    public async Task A_freed_seat_is_filled_before_a_new_room_is_made()
    {
        await using var fleet = await TestFleet.Start();
        var a = fleet.Server("a");
        await a.Report();
        // Four searches for a size of 4 fill exactly one room, so no seat is free until someone
        // leaves.
        var first = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Matchmaker(fleet).Find(Request(i, max: 4))));
        string room = Assert.Single(first.Select(x => x.Room).Distinct());

        // two players left; the server says so in its next report, after the ticket hold is over
        await Task.Delay(TestFleet.Quick.ReserveTimeout);
        lock (a.Rooms) a.Rooms[room].Tickets.RemoveRange(0, 2);
        await a.ReportRooms(MatchKeys.Of("eu", "Deathmatch", "Valley"));

        // Two seats are free and three players search: two must land in the old room and the third
        // in a new one.
        var next = await Task.WhenAll(Enumerable.Range(4, 3).Select(i => Matchmaker(fleet).Find(Request(i, max: 4))));
        Assert.Equal(2, next.Count(x => x.Room == room && !x.NewRoom));
        Assert.Single(next, x => x.NewRoom);
    }

    /// <summary>
    /// The first search makes a room with the default properties, and the second asks for a single
    /// one. MM=b:True matches, T is a property the room lacks, and MM=b:False differs in value, so
    /// only the first case shares.
    /// </summary>
    [Theory]
    [InlineData("MM", "b:True", true)]
    [InlineData("T", "s:red", false)]
    [InlineData("MM", "b:False", false)]
    public async Task A_room_is_shared_only_when_it_has_every_expected_property(string key, string value, bool shares)
    {
        await using var fleet = await TestFleet.Start();
        var a = fleet.Server("a");
        await a.Report();
        var first = await Matchmaker(fleet).Find(Request(0));
        var second = await Matchmaker(fleet).Find(Request(1, filters: new Dictionary<string, string> { [key] = value }));
        // A mismatch leads to another room, not to a failed search.
        Assert.True(second.Found);
        Assert.Equal(shares, second.Room == first.Room);
    }

    /// <summary>
    /// The room is made for 8. A search for 4 or for 0 must still be answered, but with a different
    /// room, so 0 does not stand for any size.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    public async Task A_room_is_shared_only_by_searches_for_its_size(int max, bool shares)
    {
        await using var fleet = await TestFleet.Start();
        var a = fleet.Server("a");
        await a.Report();
        var first = await Matchmaker(fleet).Find(Request(0, max: 8));
        var second = await Matchmaker(fleet).Find(Request(1, max: max));
        Assert.True(second.Found);
        Assert.Equal(shares, second.Room == first.Room);
    }

    [Fact]
    public async Task A_server_that_refuses_or_does_not_answer_is_passed_over()
    {
        await using var fleet = await TestFleet.Start();
        var full = fleet.Server("full");
        var slow = fleet.Server("slow");
        var good = fleet.Server("good", capacity: 1);
        // One server says no and the other takes three seconds to answer, so the search has to get
        // past both kinds of failure before good is tried.
        full.Refuse = true;
        slow.DelayMs = 3000;
        // the good one looks the most loaded, so it is asked last
        good.Load = new ServerLoad(0, 0, 0, 0.9);
        await full.Report();
        await slow.Report();
        await good.Report();

        var answer = await Matchmaker(fleet).Find(Request(0));
        Assert.True(answer.Found, answer.Error);
        Assert.Equal("good", answer.ServerId);
    }

    [Fact]
    public async Task A_region_without_servers_answers_with_the_reason()
    {
        await using var fleet = await TestFleet.Start();
        // The failure comes back as an answer with a reason in it, not as an exception.
        var answer = await Matchmaker(fleet, "nowhere").Find(Request(0, region: "nowhere"));
        Assert.False(answer.Found);
        Assert.Contains("no room server", answer.Error);
        // This request names us while the grain is keyed for eu, and it must not be given a room
        // either.
        var wrong = await Matchmaker(fleet, "eu").Find(Request(0, region: "us"));
        Assert.False(wrong.Found);
    }

    [Fact]
    public async Task A_matchmaker_that_lost_its_state_learns_the_rooms_from_the_reports()
    {
        await using var fleet = await TestFleet.Start();
        var a = fleet.Server("a");
        await a.Report();
        var first = await Matchmaker(fleet).Find(Request(0));
        // The next call to this key gets a fresh activation that remembers no room, so it can know
        // the first room only from the report that follows.
        await fleet.Cluster.DeactivateAsync(Matchmaker(fleet));
        await a.ReportRooms(MatchKeys.Of("eu", "Deathmatch", "Valley"));
        var second = await Matchmaker(fleet).Find(Request(1));
        Assert.Equal(first.Room, second.Room);
        Assert.False(second.NewRoom);
    }
}

/*
 * Checks how the manager holds and publishes room properties, and the values it derives from them.
 * SetRoomProperty fills a local store that the master reads back at once, while other clients see
 * the value after it is published, either straight away or after a quiet interval. Bot teams use
 * that store as one text, which is parsed back and counted against live characters. Room name
 * generation is tested without a server.
 */
using System.Numerics;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Tests.Platform;

namespace Skirmish.Game.Tests.Network;

using M = SimpleRoomNetworkManager;

public sealed class RoomPropertyStoreTests
{
    [Fact]
    public void ADeferredValueWaitsUntilItHasStayedUnchangedForTheIntervalWhileTheMasterReadsTheLatest()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        int published = 0;
        // Counted on ann's client, so it records what crossed the network and not what the master
        // wrote.
        ann.RoomPropertiesChanged += changes => { if (changes.ContainsKey("rCD")) published++; };

        float lastWrite = 0;
        // Writes 100 down to 95, half a second apart. Each one restarts the one-second wait, so
        // nothing goes out although the loop lasts about three seconds.
        for (int i = 0; i < 6; i++)
        {
            float value = 100 - i;
            f.Manager.SetRoomProperty("rCD", value, false);
            lastWrite = Skirmish.Engine.Time.unscaledTime;
            Assert.Equal(value, f.Manager.GetRoomProperty("rCD", 0f));
            f.Net.PumpFor(0.5f);
        }
        Assert.Equal(0, published);
        // The moment the master sends it, in engine time; the trip to the other client takes what the network takes.
        f.Pump(() => !f.Manager.roomData["rCD"].HasUpdate, "the master publishes the value once the writes stop");
        Assert.InRange(Skirmish.Engine.Time.unscaledTime - lastWrite, 1f, 1.2f);
        f.Pump(() => published == 1, "the published value arrives");
        Assert.Equal(95f, ann.CurrentRoom!.Properties.Get("rCD", 0f));
        // Longer than the deferral interval, so a repeated send of the same value would show up
        // here.
        f.Net.PumpFor(1.5f);
        Assert.Equal(1, published);

        // An immediate write goes out at once; the other client reads the room's value.
        f.Manager.SetRoomProperty("rMN", true, true);
        // The 500 ms limit is shorter than the one-second deferral, so a write that was held back
        // would miss it.
        f.Pump(() => ann.CurrentRoom!.Properties.Get("rMN", false), "the immediate write arrives", 500);
    }

    /// <summary>
    /// In the second row 256 and -1 do not fit a byte, "7:1:2" has three parts, and "8:" and ":1"
    /// each lack a half. "9:2" survives without a closing semicolon, and the third row shows that
    /// negative ids are kept.
    /// </summary>
    [Theory]
    [InlineData("1001:1;abc:2;1003:2;", "1001:1,1003:2")]
    [InlineData("5:256;6:-1;7:1:2;8:;:1;9:2", "9:2")]
    [InlineData("-3:2;", "-3:2")]
    [InlineData("", "")]
    public void ABotTeamTextKeepsOnlyWellFormedEntries(string text, string expected)
    {
        var map = M.ParseBotsTeams(text);
        Assert.Equal(expected, string.Join(",", map.Select(e => $"{e.Key}:{e.Value}")));
    }

    [Fact]
    public void BotTeamsTravelInRoomOrderAndOnlyLiveBotsAreCounted()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        // Takes the master out of the team totals, so the counts below come from bots alone.
        f.Manager.LeaveTeam(RoomService.LocalPlayer);
        var a = RoomService.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        var b = RoomService.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        f.Manager.SetBotTeam(b.ViewId, 2);
        f.Manager.SetBotTeam(a.ViewId, 1);
        // No object has this id: the entry is stored and published, yet it must not raise team A's
        // count from 1 to 2.
        f.Manager.SetBotTeam(4242, 1);
        Assert.Equal($"{b.ViewId}:2;{a.ViewId}:1;4242:1;", f.Manager.GetRoomProperty(M.CUSTOM_ROOM_BOTS_TEAMS, ""));
        f.Pump(() => RoomService.CurrentRoom!.Properties.Get(M.CUSTOM_ROOM_BOTS_TEAMS, "").Length > 0, "the bot teams are published");
        // The default 9 keeps a missing property from passing as team 0.
        f.Pump(() => RoomService.LocalPlayer!.GetProperty(M.CUSTOM_PLAYER_TEAM, (byte)9) == 0, "the master has no team");

        f.Manager.CountTeamPlayers(out int countA, out int countB);
        Assert.Equal((1, 1), (countA, countB));
        RoomService.Destroy(b.networkView);
        // Gives the destroy a frame to take effect before the recount.
        f.Net.Step();
        f.Manager.CountTeamPlayers(out countA, out countB);
        Assert.Equal((1, 0), (countA, countB));
        Assert.Equal((byte)1, f.Manager.GetBotTeam(a.ViewId));
        Assert.Equal((byte)0, f.Manager.GetBotTeam(777));
    }

    [Theory]
    [InlineData(true, 8)]
    [InlineData(true, 0)]
    [InlineData(false, 8)]
    public void RoomNamesAreDigitsFromZeroToEight(bool random, int length)
    {
        using var f = new ManagerFixture(server: false, configure: m => { m.randomAlphaNumericName = random; m.alphaNumericNameLength = length; });
        var names = Enumerable.Range(0, 200).Select(_ => f.Manager.GenerateName()).ToArray();
        Assert.All(names, n => Assert.Equal(random ? length : 0, n.Length));
        Assert.All(names, n => Assert.All(n, c => Assert.InRange(c, '0', '8')));
        // With 200 names of 8 digits there are 1600 draws, so a range that does include 8 will
        // practically always show one.
        if (random && length > 0)
            Assert.Contains(names, n => n.Contains('8', StringComparison.Ordinal));
    }
}

/*
 * Tests the manager's match logic: score tables, the end of a match, who may send its calls, team
 * choice, rule keys and a change of master. Scoring and match end run offline through
 * OfflineMatch, with characters from Spawn; the tests of messages, teams and master change use a
 * room server and plain clients. A test sets the answers of the fixture's TestRule, steps or
 * pumps, and then reads the manager's state, the logged warnings or the calls sent. Room and
 * player properties travel through the server, so asserts on them follow a wait for their arrival.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Network;

using B = BaseNetworkGameManager;
using M = SimpleRoomNetworkManager;

public sealed class NetworkGameManagerTests
{
    /// <summary>
    /// The rule is set before the room is created. MasterStarted is waited for because the status
    /// and score loop belongs to the master, which offline is this client.
    /// </summary>
    private static ManagerFixture OfflineMatch()
    {
        var f = new ManagerFixture(server: false);
        f.Manager.SetGameRule(f.Rule);
        f.Manager.PlayOffline();
        f.Manager.CreateRoom();
        f.Pump(() => f.Manager.MasterStarted, "the offline match starts");
        return f;
    }

    /// <summary>
    /// Makes the character but does not register it, so a test decides itself which characters
    /// enter the score table. A room must be joined first.
    /// </summary>
    private static TestCharacter Spawn(int score, bool dead = false)
    {
        var c = RoomService.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        c.syncScore.Value = score;
        c.dead = dead;
        return c;
    }

    [Fact]
    public void TheScoreTableRanksByShownScoreThenLowerViewIdAndDropsDestroyedCharacters()
    {
        using var f = OfflineMatch();
        // With this set a dead character shows 0: deadLeader has 50 but ends below low with 10.
        f.Rule.zeroWhenDead = true;
        var low = Spawn(10);
        var tieFirst = Spawn(30);
        var tieSecond = Spawn(30);
        var deadLeader = Spawn(50, dead: true);
        var gone = Spawn(99);
        // The registration order differs from the spawn order. TieFirst was spawned before
        // tieSecond and has the lower view id, so it must lead the tie although it is registered
        // later.
        foreach (var c in new[] { low, tieSecond, deadLeader, tieFirst, gone })
            f.Manager.RegisterCharacter(c);
        // Registering a character twice must not give it a second row; the count of 4 below is the
        // five characters less the destroyed one.
        f.Manager.RegisterCharacter(low);
        EngineObject.Destroy(gone.gameObject);
        // The step lets the destruction take effect before the table is built.
        f.Net.Step();
        // Low is the third of the four rows, so LocalRank must become 3; ranks start at 1.
        BaseNetworkGameCharacter.LocalViewId = low.ViewId;

        var rows = f.Manager.GetSortedScores();
        Assert.Equal([tieFirst.ViewId, tieSecond.ViewId, low.ViewId, deadLeader.ViewId], rows.Select(r => r.viewId));
        Assert.Equal([30, 30, 10, 0], rows.Select(r => r.score));
        Assert.Equal(3, BaseNetworkGameCharacter.LocalRank);
        Assert.Equal(4, f.Manager.Characters.Count);

        // Flattens the rows to seven values each, 28 for four rows, and reads them back to show
        // that nothing is lost on the way.
        f.Manager.GetSortedScoresAsObjects(out int length, out object[] objects);
        Assert.True(B.TryReadScores(length, objects, out var read));
        Assert.Equal(rows, read);
    }

    /// <summary>
    /// A row takes seven values. Two rows fit 14 but not 13, three would need 21, and a length of
    /// zero is refused even with no values.
    /// </summary>
    [Theory]
    [InlineData(2, 14, true)]
    [InlineData(2, 13, false)]
    [InlineData(3, 14, false)]
    [InlineData(0, 0, false)]
    public void AScoreTableThatDoesNotFitItsLengthIsRefused(int length, int values, bool fits)
    {
        var objects = new object[values];
        // The arms of the switch share no common type, so each value is boxed as its own type and
        // the team stays a byte. The pattern repeats per row: index 8 gives 8 % 7 = 1, a name
        // again.
        for (int i = 0; i < values; i++)
            objects[i] = (i % 7) switch { 1 => "name", 2 => (byte)1, _ => i };
        Assert.Equal(fits, B.TryReadScores(length, objects, out var rows));
        Assert.Equal(fits ? length : 0, rows.Length);
        // Skips the empty array, where index 2 does not exist. In the case that fits, the wrong
        // type at index 2 is the only reason for the refusal.
        if (values >= 7)
        {
            objects[2] = 1; // a team that is not a byte
            Assert.False(B.TryReadScores(length, objects, out _));
        }
    }

    [Fact]
    public void TheMastersLoopSendsStatusAndScoresOnceASecondUntilTheRuleEndsTheMatch()
    {
        using var f = OfflineMatch();
        int tables = 0;
        Action<NetworkGameScore[]> count = _ => tables++;
        GameNetworkManager.onUpdateScores += count;
        f.Manager.RegisterCharacter(Spawn(5));
        f.Rule.remains = 120;
        Assert.True(MatchState.Current is not null);
        Assert.False(MatchState.IsMatchEnded);

        // One table a second gives three in 3.05 s, or four if one falls at the very start.
        f.Net.PumpFor(3.05f);
        Assert.InRange(tables, 3, 4);
        Assert.Equal(120, f.Manager.RemainsMatchTime);
        // OnUpdate is called far more often than the tables are sent: over 100 times in about
        // three seconds.
        Assert.True(f.Rule.Count("OnUpdate") > 100);

        f.Rule.ended = true;
        // Reset so that only tables from the end onwards are counted: one at once in the next
        // step, and no more in the three seconds after it.
        tables = 0;
        f.Net.Step();
        Assert.True(f.Manager.IsMatchEnded);
        Assert.True(MatchState.IsMatchEnded);
        // Exact equality holds because time does not move on between the step and this line.
        Assert.Equal(Time.unscaledTime, f.Manager.MatchEndedAt);
        Assert.Equal(1, tables);
        f.Net.PumpFor(3f);
        Assert.Equal(1, tables);
        GameNetworkManager.onUpdateScores -= count;
    }

    [Fact]
    public void TheEndOfTheMatchIsOneMessageWhoseFinalTableKeepsTheRowOfAPlayerWhoLeft()
    {
        using var f = OfflineMatch();
        var stays = Spawn(10);
        var leaves = Spawn(20);
        f.Manager.RegisterCharacter(stays);
        f.Manager.RegisterCharacter(leaves);
        f.Net.PumpFor(1.1f);                        // a table once a second notes everyone's row
        // Read before the character is destroyed, since its row is looked for by this id later.
        int leaverId = leaves.ViewId;
        EngineObject.Destroy(leaves.gameObject);
        f.Net.PumpFor(1.1f);
        Assert.Equal([stays.ViewId], f.Manager.LastScores.Select(r => r.viewId));   // the running table has live characters only

        f.Net.Sent.Clear();
        f.Rule.ended = true;
        f.Net.Step();
        Assert.True(f.Manager.IsMatchEnded);
        // The row noted while the leaver was alive comes back with its 20 points and ranks above
        // the 10 of the one who stayed.
        Assert.Equal([(leaverId, 20), (stays.ViewId, 10)], f.Manager.LastScores.Select(r => (r.viewId, r.score)));
        // Longer than one table interval, so a running table sent after the end would have
        // replaced the final one and dropped the leaver.
        f.Net.PumpFor(1.5f);
        Assert.Equal(2, f.Manager.LastScores.Length);
    }

    [Fact]
    public void OnlyTheMasterIsHeardAndAnEndedMatchStaysEnded()
    {
        using var f = new ManagerFixture();
        // The host makes the room and so is its master client; other and the manager join as
        // ordinary players.
        var host = f.PlainCreates("host", "r", new PropertyTable { [M.CUSTOM_ROOM_STATE] = (byte)1 });
        var other = f.PlainJoins("other", "r");
        f.InLobby();
        f.Manager.JoinRoom("r");
        f.Pump(() => RoomService.InRoom && RoomService.PlayerCount == 3, "joining");
        var kills = new List<string>();
        Action<string, string, string> onKill = (k, v, w) => kills.Add($"{k}>{v}:{w}");
        GameNetworkManager.onKillNotify += onKill;
        // The handler sits on a static event, so it is removed even when an assert fails.
        try
        {
            int me = RoomService.LocalActorNumber;
            // Both calls come from a player who is not the master. They must leave two warnings,
            // no ended match and no kill notice.
            other.RpcToPlayer(M.UNIQUE_VIEW_ID, "RpcMatchStatus", me, 1f, true);
            other.RpcToPlayer(M.UNIQUE_VIEW_ID, "RpcKillNotify", me, "x", "y", "z");
            other.SendAllOutgoingCommands();
            f.Pump(() => f.Net.WarningsContaining("who is not the master client").Length == 2, "the other's calls are refused");
            Assert.False(f.Manager.IsMatchEnded);

            // One full row: view id, name, team, score, kills and two more values. The empty table
            // sent next must be refused, so that this row is still in LastScores.
            host.RpcToPlayer(M.UNIQUE_VIEW_ID, "RpcUpdateScores", me, 1, new object[] { 1001, "ann", (byte)2, 7, 3, 1, 0 });
            host.RpcToPlayer(M.UNIQUE_VIEW_ID, "RpcUpdateScores", me, 0, Array.Empty<object>());
            host.RpcToPlayer(M.UNIQUE_VIEW_ID, "RpcKillNotify", me, "ann", "bob", "rifle");
            host.RpcToPlayer(M.UNIQUE_VIEW_ID, "RpcMatchStatus", me, 10f, true);
            // Sent last, so its 5 s marks the end of the batch in the wait below. The time is
            // taken over, but its false must not reopen the match that the call before it ended.
            host.RpcToPlayer(M.UNIQUE_VIEW_ID, "RpcMatchStatus", me, 5f, false);
            host.SendAllOutgoingCommands();
            f.Pump(() => f.Manager.RemainsMatchTime == 5f, "the master's status");
            Assert.True(f.Manager.IsMatchEnded);
            Assert.Equal(["ann>bob:rifle"], kills);
            var row = Assert.Single(f.Manager.LastScores);
            Assert.Equal(("ann", (byte)2, 7, 3), (row.playerName, row.team, row.score, row.killCount));
        }
        finally
        {
            GameNetworkManager.onKillNotify -= onKill;
        }
    }

    [Fact]
    public void APlayerEnteringARunningMatchGetsTheStatusAtOnceAndTheBotsAreAdjusted()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom(f.Rule);
        f.Manager.StartGame();
        // Waits for the manager's own state and for the room property as well, so that ann enters
        // a room already marked as running.
        f.Pump(() => f.Manager.MasterStarted && f.Manager.GetRoomState() == RoomState.Playing
            && RoomService.CurrentRoom!.Properties.Get(M.CUSTOM_ROOM_STATE, (byte)0) == 1, "the match runs");
        f.Rule.remains = 42.5f;
        var ann = f.Net.Plain("ann");
        // Made before ann joins, so that the status sent on her entry is not missed.
        var seen = new Received(ann);
        ann.JoinRoom(RoomService.CurrentRoom!.Name);
        f.Pump(() => seen.Of("RpcMatchStatus").Length > 0, "ann gets the status");
        var status = seen.Of("RpcMatchStatus")[0];
        // The arguments are the remaining time and whether the match has ended.
        Assert.Equal([42.5f, false], status.Args);
        // The count covers the whole life of the rule: starting the match added none, ann's entry
        // makes it one, and her leaving makes it two.
        Assert.Equal(1, f.Rule.Count("AdjustBots"));
        ann.LeaveRoom();
        f.Pump(() => RoomService.PlayerCount == 1, "ann leaves");
        Assert.Equal(2, f.Rule.Count("AdjustBots"));

        // Scores go to every client (the master too) once a second.
        f.Net.Sent.Clear();
        f.Net.PumpFor(1.1f);
        Assert.NotEmpty(f.Net.SentArgs("RpcUpdateScores"));
    }

    /// <summary>
    /// The master has left its team, so only bots count: 3 against 2 sends ann to team 2, a tie of
    /// 2 or of 0 to team 1, and 1 against 3 to team 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(2, 2, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 3, 1)]
    public void ANewPlayerOfATeamMatchJoinsTheSmallerTeam(int botsA, int botsB, byte expected)
    {
        using var f = new ManagerFixture();
        f.Rule.team = true;
        f.ManagerInWaitingRoom(f.Rule);
        // Wait for the server's echo of the leave: an earlier team write echoed late would count the master again.
        bool left = false;
        // Looks at the local player only, and takes a "T" of null as 0. Convert.ToInt32 accepts
        // the boxed number whatever its integer type.
        void Echo(RoomPlayer p, RoomProperties changed)
        {
            if (p.ActorNumber == RoomService.LocalPlayer!.ActorNumber && changed.TryGetValue("T", out object? team) && Convert.ToInt32(team ?? 0) == 0)
                left = true;
        }
        // Subscribed before LeaveTeam is called, so the echo can't slip past.
        RoomService.PlayerPropertiesChanged += Echo;
        f.Manager.LeaveTeam(RoomService.LocalPlayer);
        Bots(f, botsA, botsB);
        f.Pump(() => left && ManagerFixture.Team(RoomService.LocalPlayer!) == 0, "the master leaves its team");
        RoomService.PlayerPropertiesChanged -= Echo;
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        // Reads ann's team from the manager's copy of the player, where 0 means that none has been
        // given yet.
        f.Pump(() => RoomService.GetPlayer(ann.LocalPlayer!.ActorNumber) is { } p && ManagerFixture.Team(p) != 0, "ann gets a team");
        Assert.Equal(expected, ManagerFixture.Team(RoomService.GetPlayer(ann.LocalPlayer!.ActorNumber)!));
    }

    /// <summary>
    /// The first a bots go to team 1 and the other b to team 2; with 3 and 2, indexes 0 to 2 get
    /// team 1, and 3 and 4 get team 2.
    /// </summary>
    private static void Bots(ManagerFixture f, int a, int b)
    {
        for (int i = 0; i < a + b; i++)
        {
            var bot = Spawn(0);
            bot.bot = true;
            f.Manager.SetBotTeam(bot.ViewId, i < a ? (byte)1 : (byte)2);
        }
    }

    /// <summary>
    /// Half of maxConnections 10 is 5. A target team with 5 bots refuses the player, who stays put,
    /// while one with 4 takes him. A player without a team, facing 2 against 1, lands in team 2.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0, 2)]
    [InlineData(2, 4, 0, 1)]
    [InlineData(1, 0, 5, 1)]
    [InlineData(1, 0, 4, 2)]
    [InlineData(0, 2, 1, 2)]
    public void ATeamChangeMovesAPlayerOnlyIntoATeamBelowHalfTheRoom(byte from, int botsA, int botsB, byte expected)
    {
        using var f = new ManagerFixture(configure: m => m.maxConnections = 10);
        f.Rule.team = true;
        f.ManagerInWaitingRoom(f.Rule);
        var local = RoomService.LocalPlayer!;
        // Replaces whatever team the player got when the room was made, so each case starts from
        // its own value.
        f.Manager.SetTeam(local, from);
        Bots(f, botsA, botsB);
        f.Pump(() => ManagerFixture.Team(local) == from, "the starting team");
        f.Manager.ChangePlayerTeam();
        // A change waits for the server's echo, however long a loaded machine takes; a refusal is
        // given a moment in which a wrong change would have shown.
        if (expected != from)
            f.Pump(() => ManagerFixture.Team(local) == expected, "the team change");
        f.Net.PumpFor(0.2f);
        Assert.Equal(expected, ManagerFixture.Team(local));
    }

    [Fact]
    public void ATeamChangeForSomeoneElseOrWithoutATeamRuleIsNotMade()
    {
        using var f = new ManagerFixture();
        f.Rule.team = true;
        f.ManagerInWaitingRoom(f.Rule);
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        var local = RoomService.LocalPlayer!;
        f.Pump(() => ManagerFixture.Team(local) == 1, "the master is in A");
        // Ann sends the manager's user id instead of her own, so the master must refuse and its
        // own team must stay 1.
        ann.Rpc(M.UNIQUE_VIEW_ID, "RpcChangePlayerTeam", RpcTarget.MasterClient, RoomService.UserId);
        ann.SendAllOutgoingCommands();
        f.Pump(() => f.Net.WarningsContaining("names another player").Length == 1, "the request is refused");
        Assert.Equal(1, ManagerFixture.Team(local));

        f.Rule.team = false;
        // Now she names herself, which is allowed, but without a team rule the outcome is team 0.
        ann.Rpc(M.UNIQUE_VIEW_ID, "RpcChangePlayerTeam", RpcTarget.MasterClient, ann.UserId);
        ann.SendAllOutgoingCommands();
        // The default 9 tells a missing key from a real 0, and the value is read from ann's own
        // client, so it has come through the server.
        f.Pump(() => ann.LocalPlayer!.CustomProperties.Get(M.CUSTOM_PLAYER_TEAM, (byte)9) == 0, "without a team rule there is no team");
    }

    [Fact]
    public void SettingTheRulePublishesItsKeysAndRetunesEveryPlayer()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        // The four numbers differ, so swapped keys would show. A matchScore of 0 must be published
        // too; the -1 defaults below tell it from a missing key.
        var teamRule = new TestRule("Teams") { team = true, botCount = 4, matchTime = 300, matchKill = 20, matchScore = 0 };
        f.Manager.SetGameRule(teamRule);
        f.Pump(() => ann.CurrentRoom!.Properties.Get(B.CUSTOM_ROOM_GAME_RULE, "") == "Teams"
            && RoomService.Players.All(p => ManagerFixture.Team(p) != 0), "the rule keys and the teams");
        var p = ann.CurrentRoom!.Properties;
        Assert.Equal((4, 300, 20, 0), (p.Get(B.CUSTOM_ROOM_GAME_RULE_BOT_COUNT, -1), p.Get(B.CUSTOM_ROOM_GAME_RULE_MATCH_TIME, -1),
            p.Get(B.CUSTOM_ROOM_GAME_RULE_MATCH_KILL, -1), p.Get(B.CUSTOM_ROOM_GAME_RULE_MATCH_SCORE, -1)));
        Assert.True(MatchState.Current!.IsTeamGameplay);

        f.Manager.SetGameRule(null);
        // Removing the rule must publish an empty name: a missing key would read as "?" and the
        // wait would fail.
        f.Pump(() => ann.CurrentRoom!.Properties.Get(B.CUSTOM_ROOM_GAME_RULE, "?") == ""
            && RoomService.Players.All(x => ManagerFixture.Team(x) == 0), "no rule, no teams");
        // Fixes the exact keys and their order; the plain clients' rooms use this same list as
        // their lobby properties.
        Assert.Equal(
            ["R", "RP", "Id", "P", "S", "MM", "St", "BT", "G", "Gbc", "Gmt", "Gmk", "Gms"],
            f.Manager.GetCustomRoomPropertiesForLobby());
    }

    [Fact]
    public void ANewMasterRebuildsTheCharacterListFromItsSceneAndCarriesOn()
    {
        using var f = new ManagerFixture();
        var host = f.PlainCreates("host", "r", new PropertyTable
        {
            [M.CUSTOM_ROOM_STATE] = (byte)RoomState.Playing,
            [B.CUSTOM_ROOM_GAME_RULE] = f.Rule.name,
        });
        // The plain host stands in for a running match: it loads the level and spawns two
        // characters, which the manager receives when it joins.
        host.LoadLevel(ManagerFixture.Match);
        host.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity);
        host.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity);
        host.SendAllOutgoingCommands();
        f.InLobby();
        f.Manager.JoinRoom("r");
        f.Pump(() => f.Manager.ClientStarted && EngineObject.FindObjectsOfType<TestCharacter>().Length == 2, "the joiner has the match");
        // While it is not the master the manager keeps no characters, so the 2 found later must
        // come from the rebuild.
        Assert.Empty(f.Manager.Characters);

        // With the host gone the manager is the only player left and must become master. The wait
        // is twice the usual 5 s.
        host.Dispose();
        f.Pump(() => RoomService.IsMasterClient, "the joiner becomes master", 10000);
        Assert.True(f.Manager.MasterStarted);
        Assert.Equal(2, f.Manager.Characters.Count);
        // The match is taken over, not started anew: OnMasterChange runs once and OnStartMaster
        // not at all, although MasterStarted is true.
        Assert.Equal(1, f.Rule.Count("OnMasterChange"));
        Assert.Equal(0, f.Rule.Count("OnStartMaster"));
        f.Net.Sent.Clear();
        f.Net.PumpFor(1.1f);
        Assert.NotEmpty(f.Net.SentArgs("RpcUpdateScores"));
        // The first argument is the number of rows, so both characters of the former master are in
        // the table that the new one sends.
        Assert.Equal(2, (int)f.Net.SentArgs("RpcUpdateScores")[0][0]!);
    }
}

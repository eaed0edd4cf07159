/*
 * Drives the room life cycle of the manager against a real server: listing, passwords, random
 * joins, matchmaking, the waiting room, match start, late joins and leaving. ManagerFixture runs
 * the manager on the engine's static RoomService, and plain clients play the other people, so a
 * test can send calls and properties by hand as another client would. Most waits pump both sides
 * until a condition holds, then assert on events, warnings or the active scene. MatchSceneTests
 * covers map loading, online and offline objects, the single manager instance and changes to a
 * room's settings.
 */
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Network;

using M = SimpleRoomNetworkManager;

public sealed class RoomTests
{
    /// <summary>
    /// Gives a plain client's room the properties the manager reads from a listing, so it is
    /// treated like one of its own. The room name is built from the rule: "Other" is listed as
    /// "room Other". The 3 bots and 300 match time are read back in the lobby test.
    /// </summary>
    private static PropertyTable Listed(string scene, string rule, bool matchMaking) => new()
    {
        [M.CUSTOM_ROOM_ROOM_NAME] = "room " + rule,
        [M.CUSTOM_ROOM_SCENE_NAME] = scene,
        [M.CUSTOM_ROOM_MATCH_MAKE] = matchMaking,
        [M.CUSTOM_ROOM_STATE] = (byte)0,
        [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE] = rule,
        [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_BOT_COUNT] = 3,
        [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_TIME] = 300,
        [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_KILL] = 0,
        [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_SCORE] = 0,
    };

    [Fact]
    public void TheLobbyListsOpenRoomsWithTheirRuleButNeverMatchmakingRooms()
    {
        using var f = new ManagerFixture();
        f.InLobby();
        var open = f.PlainCreates("ann", "open", Listed("Match", "TestRule", false));
        var later = f.PlainCreates("bob", "later", Listed("Match", "Other", false));
        f.PlainCreates("cid", "matched", Listed("Match", "TestRule", true));
        f.Pump(() => M.Rooms.ContainsKey("open") && M.Rooms.ContainsKey("later"), "both listed rooms");
        var listed = M.Rooms["open"];
        // The 1 and 10 are not among the listed properties; they are the room's own player count
        // and limit.
        Assert.Equal(("room TestRule", "Match", "TestRule", 3, 300, 1, 10), (listed.roomName, listed.sceneName, listed.gameRule, listed.botCount, listed.matchTime, listed.numPlayers, listed.maxPlayers));
        Assert.False(listed.HasPassword);

        // A listed room that turns into a matchmaking room keeps its last accepted record.
        later.SetRoomProperties(new PropertyTable { [M.CUSTOM_ROOM_MATCH_MAKE] = true, [M.CUSTOM_ROOM_ROOM_NAME] = "renamed" });
        open.SetRoomOptions(isOpen: false);
        f.Pump(() => !M.Rooms.ContainsKey("open"), "the closed room leaves the list");
        // A change that should not show cannot be waited for, so this gives bob's rename time to
        // arrive before the old name is checked.
        f.Net.PumpFor(0.3f);
        Assert.Equal("room Other", M.Rooms["later"].roomName);
        Assert.DoesNotContain("matched", M.Rooms.Keys);
        // Looks through each list received so far, so a matchmaking room that appeared briefly and
        // then vanished would still be caught.
        Assert.All(f.Events.RoomLists, list => Assert.DoesNotContain(list, r => r.name == "matched"));
    }

    [Fact]
    public void ARoomPasswordGoesOnlyToTheServerAndAWrongOneIsAJoinFailure()
    {
        using var f = new ManagerFixture();
        var watcher = f.Net.Plain("watcher");
        RoomInfo? seen = null;
        // An update may hold nothing but removed rooms; the fallback then keeps the last open room
        // found. The handler is attached before JoinLobby so the first list is not missed.
        watcher.RoomListUpdate += rooms => seen = rooms.FirstOrDefault(r => !r.RemovedFromList) ?? seen;
        Assert.True(watcher.JoinLobby());
        f.Manager.roomName = "Ann's";
        f.Manager.roomPassword = "hunter2";
        f.ManagerInWaitingRoom();
        // Waits for a record with properties, since the checks below read them and an entry may
        // have none yet.
        f.Pump(() => seen is { Properties.Count: > 0 }, "the watcher lists the room");
        Assert.True(seen!.HasPassword);
        // The listing carries a fixed marker saying that a password exists, in the place where the
        // text itself would be.
        Assert.Equal(M.ROOM_PASSWORD_SET, seen.Properties.Get(M.CUSTOM_ROOM_ROOM_PASSWORD, ""));
        Assert.DoesNotContain(seen.Properties.Values, v => v is string s && s.Contains("hunter2", StringComparison.Ordinal));
        string name = RoomService.CurrentRoom!.Name;

        var wrong = f.Net.Plain("wrong");
        string? failure = null;
        wrong.JoinRoomFailed += (_, message) => failure = message;
        wrong.JoinRoom(name, "guess");
        f.Pump(() => failure is not null, "the wrong password is refused");
        Assert.Equal("Wrong password.", failure);
        var right = f.Net.Plain("right");
        right.JoinRoom(name, "hunter2");
        // Two players, not three: the refused client must not have taken a seat.
        f.Pump(() => right.InRoom && RoomService.PlayerCount == 2, "the right password joins");
    }

    [Fact]
    public void JoiningARoomWithAWrongPasswordIsReportedWithTheServersMessage()
    {
        using var f = new ManagerFixture();
        f.PlainCreates("host", "locked", Listed("Match", "TestRule", false), password: "pw");
        f.InLobby();
        // The first attempt has to fail and leave the manager able to try again, since the same
        // room is joined next with the right password.
        f.Manager.JoinRoom("locked", "nope");
        f.Pump(() => f.Events.Seen.Any(e => e.StartsWith("room error", StringComparison.Ordinal)), "the join failure");
        Assert.EndsWith("Wrong password.", f.Events.Seen.Last(e => e.StartsWith("room error", StringComparison.Ordinal)));
        f.Manager.JoinRoom("locked", "pw");
        f.Pump(() => f.Events.Seen.Contains("joined room"), "the join");
        // One event for each attempt, the refused one included.
        Assert.Equal(2, f.Events.Seen.Count(e => e == "joining room"));
    }

    [Fact]
    public void ARandomJoinTakesOnlyARoomMatchingTheFilterThatIsNotAMatchmakingRoom()
    {
        using var f = new ManagerFixture();
        // Two decoys and one match: the first room has the right rule but is marked for
        // matchmaking, the second is unmarked but has another rule. Just "plain" passes on both
        // counts.
        f.PlainCreates("mm", "mm", Listed("Match", "TestRule", true));
        f.PlainCreates("other", "other", Listed("Match", "Other", false));
        f.PlainCreates("plain", "plain", Listed("Match", "TestRule", false));
        f.InLobby();
        f.Manager.JoinRandomRoom(new RoomProperties { [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE] = "TestRule" });
        f.Pump(() => RoomService.InRoom, "the random join");
        Assert.Equal("plain", RoomService.CurrentRoom!.Name);
        // The default 9 is no state used here, so the check waits for the property to be written
        // and cannot pass on a missing value.
        f.Pump(() => RoomService.LocalPlayer!.GetProperty(M.CUSTOM_PLAYER_STATE, (byte)9) == (byte)PlayerState.NotReady, "the joiner is not ready");
        f.Manager.LeaveRoom();
        // Leaving is over for the next step only when the client is ready again, as the second
        // random join is a new request to the server.
        f.Pump(() => f.Events.Seen.Contains("left room") && RoomService.IsConnectedAndReady, "leaving");

        // None of the rooms carries this key, so the join ends in a room error and the manager
        // stays outside.
        f.Manager.JoinRandomRoom(new RoomProperties { ["NotListed"] = "x" });
        f.Pump(() => f.Events.Seen.Any(e => e.StartsWith("room error", StringComparison.Ordinal)), "no room matches");
        Assert.False(RoomService.InRoom);
    }

    [Fact]
    public void MatchmakingMakesAMarkedRoomThatStartsWhenTheSecondPlayerArrives()
    {
        using var f = new ManagerFixture();
        f.InLobby();
        var filters = new RoomProperties { [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE] = "TestRule" };
        f.Manager.StartMatchMaking(filters);
        // Reads the mark with false as default, so being in a room is not enough: the mark must be
        // there too.
        f.Pump(() => RoomService.InRoom && RoomService.GetRoomProperty(M.CUSTOM_ROOM_MATCH_MAKE, false), "a matchmaking room is made and marked");
        Assert.Equal("TestRule", RoomService.GetRoomProperty(BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE, ""));
        // The usual joined event is held back while matchmaking, so listeners do not treat this as
        // an ordinary waiting room.
        Assert.DoesNotContain("joined room", f.Events.Seen);
        // Both calls must be refused while the search runs. Each leaves one warning, and the menu
        // scene stays active.
        f.Manager.CreateRoom();
        f.Manager.StartMatchMaking();
        Assert.Single(f.Net.WarningsContaining("Cannot create room, match making started"));
        Assert.Single(f.Net.WarningsContaining("Cannot start match making, match making started"));
        Assert.Equal(ManagerFixture.Menu, SceneManager.GetActiveScene().name);

        var second = f.Net.Plain("second");
        // Asks for the same mark and rule the manager used, so the server puts this client in the
        // manager's room and the player count reaches two.
        second.JoinRandomRoom(new PropertyTable { [M.CUSTOM_ROOM_MATCH_MAKE] = true, [BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE] = "TestRule" });
        f.Pump(() => SceneManager.GetActiveScene().name == ManagerFixture.Match, "the match scene loads");
        // Starting the match ends the search, so the flag is already down once the scene has
        // changed.
        Assert.False(f.Manager.isMatchMaking);
        f.Pump(() => RoomService.GetRoomProperty(M.CUSTOM_ROOM_STATE, (byte)0) == (byte)RoomState.Playing, "the room turns to playing");
    }

    [Fact]
    public void APlayerWhoSearchesAtTheSameMomentMeetsTheManagerInTheRoomItMade()
    {
        using var f = new ManagerFixture();
        f.InLobby();
        f.Manager.StartMatchMaking();
        // The manager's request goes out now rather than at its client's next send tick, so the other
        // searcher's, sent while the manager waits for its answer, is the one handled second.
        f.Net.Engine.SendAllOutgoingCommands();
        var other = f.Net.Plain("other");
        // Joining and creating are one request here. Handled second, it finds the manager's marked
        // room and joins it; handled first, it would have made a room of its own.
        Assert.True(other.JoinOrCreateRoom(new PropertyTable { [M.CUSTOM_ROOM_MATCH_MAKE] = true }, null, new RoomOptions { MaxPlayers = 10 }));
        f.Pump(() => RoomService.InRoom && other.InRoom, "both searchers in a room");
        Assert.Equal(RoomService.CurrentRoom!.Name, other.CurrentRoom!.Name);
        // Being master shows that the manager made the room and the other client came to it, not
        // the reverse.
        Assert.True(RoomService.IsMasterClient);
    }

    [Fact]
    public void AloneInAMatchmakingRoomTheManagerMovesToAMatchWithPlayers()
    {
        // Shortened so the second look comes soon after the first room is made.
        using var f = new ManagerFixture(configure: m => m.matchMakingLookAgainInterval = 0.5f);
        f.InLobby();
        f.Manager.StartMatchMaking();
        f.Pump(() => RoomService.InRoom, "the manager's own matchmaking room");
        // a room that matches as well, made apart from this search, with two players waiting
        var host = f.PlainCreates("host", "theirs", new PropertyTable { [M.CUSTOM_ROOM_MATCH_MAKE] = true });
        // The guest brings the other room to two players, which gives the manager, alone in its
        // own room, somewhere better to go.
        f.PlainJoins("guest", "theirs");
        f.Pump(() => RoomService.CurrentRoom?.Name == "theirs", "the manager looks again and moves");
        // Moving is part of the search and does not end it. The host made this room and is its
        // master, so the manager arrives as an ordinary member.
        Assert.True(f.Manager.isMatchMaking);
        f.Pump(() => host.CurrentRoom!.PlayerCount == 3, "the room has all three");
    }

    [Fact]
    public void AloneInAMatchmakingRoomTheGameStartsAtTheTimeLimit()
    {
        // A two-second limit keeps the test short; the range checked below is half a second either
        // side of it.
        using var f = new ManagerFixture(configure: m => m.maxMatchMakingTime = 2f);
        f.InLobby();
        double began = NetFixture.Now;
        f.Manager.StartMatchMaking();
        f.Pump(() => RoomService.InRoom, "the matchmaking room");
        // Starting by hand is refused while alone, so the scene change that follows must come from
        // the time limit and not from this call.
        f.Manager.StartGame();
        Assert.Single(f.Net.WarningsContaining("Player is not enough to start game"));
        Assert.Equal(ManagerFixture.Menu, SceneManager.GetActiveScene().name);
        f.Pump(() => SceneManager.GetActiveScene().name == ManagerFixture.Match, "the time limit starts the game");
        // The lower bound matters as much as the upper: a start well before the limit would mean
        // something else had set it off.
        Assert.InRange(NetFixture.Now - began, 1.5, 2.5);

        // Stopping is called after the match has begun, and it still has to take the manager out
        // of the room and back to the menu.
        f.Manager.StopMatchMaking();
        f.Pump(() => SceneManager.GetActiveScene().name == ManagerFixture.Menu && !RoomService.InRoom, "back in the menu");
    }

    [Fact]
    public void StartingAGameIsRefusedOutsideARoomAndOnAClientThatIsNotMaster()
    {
        using var f = new ManagerFixture();
        // No room has been joined at this point, so each of the three calls should do nothing but
        // leave its own warning.
        f.Manager.StartGame();
        f.Manager.SetPlayerState(PlayerState.Ready);
        f.Manager.TogglePlayerState();
        Assert.Single(f.Net.WarningsContaining("[SimpleRoomNetworkManager] Player not joined room, cannot start game"));
        Assert.Single(f.Net.WarningsContaining("Cannot set player state because you are not in room"));
        Assert.Single(f.Net.WarningsContaining("Cannot toggle player state because you are not in room"));

        // The room belongs to the host, so the manager joins without being master and meets the
        // second refusal.
        f.PlainCreates("host", "theirs", Listed("Match", "TestRule", false));
        f.InLobby();
        f.Manager.JoinRoom("theirs");
        f.Pump(() => RoomService.InRoom, "joining");
        f.Manager.StartGame();
        Assert.Single(f.Net.WarningsContaining("Player is not master client, cannot start game"));
        // Gives a start that was wrongly let through time to load the match scene before the menu
        // is checked.
        f.Net.PumpFor(0.2f);
        Assert.Equal(ManagerFixture.Menu, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheWaitingRoomKeepsReadyStatesAndGivesEveryoneATeam()
    {
        using var f = new ManagerFixture();
        // Team assignment depends on the rule, so this has to be set before the waiting room is
        // made with it.
        f.Rule.team = true;
        f.ManagerInWaitingRoom(f.Rule);
        var local = RoomService.LocalPlayer!;
        f.Pump(() => ManagerFixture.Team(local) == 1, "the master takes team A");
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        // The master counts teams from echoed values, so the next player comes once ann's team is back.
        f.Pump(() => RoomService.GetPlayer(ann.LocalPlayer!.ActorNumber) is { } p && ManagerFixture.Team(p) != 0, "ann has a team");
        var bob = f.PlainJoins("bob", RoomService.CurrentRoom!.Name);
        f.Pump(() => RoomService.Players.Count() == 3 && RoomService.Players.All(p => ManagerFixture.Team(p) != 0), "every player has a team");
        // Follows the smaller team, with ties going to A: the master takes 1, ann finds one
        // against none and gets 2, and bob finds one each and gets 1.
        Assert.Equal([1, 2, 1], RoomService.Players.Select(ManagerFixture.Team).Select(t => (int)t));

        f.Manager.TogglePlayerState();
        f.Pump(() => f.Manager.CountPlayerWithState(PlayerState.Ready) == 1, "the master is ready");
        // Ann sets her own state as a player property, and the manager counts it from there just
        // like its own.
        ann.SetLocalPlayerProperties(new PropertyTable { [M.CUSTOM_PLAYER_STATE] = (byte)PlayerState.Ready });
        f.Pump(() => f.Manager.CountPlayerWithState(PlayerState.Ready) == 2, "ann is ready");
        f.Manager.TogglePlayerState();
        f.Pump(() => f.Manager.CountPlayerWithState(PlayerState.Ready) == 1, "the master is not ready again");
        Assert.Equal((byte)PlayerState.NotReady, local.GetProperty(M.CUSTOM_PLAYER_STATE, (byte)9));

        // A state outside the two that toggling switches between. The toggle has to leave it at 5
        // and not force it to ready or not ready.
        f.Manager.SetPlayerState((PlayerState)5);
        f.Pump(() => local.GetProperty(M.CUSTOM_PLAYER_STATE, (byte)0) == 5, "an unknown state");
        f.Manager.TogglePlayerState();
        f.Net.PumpFor(0.2f);
        Assert.Equal(5, local.GetProperty(M.CUSTOM_PLAYER_STATE, (byte)0));
        // Keeps bob's client reachable to the end of the test, so the garbage collector cannot
        // take it while its player is still being counted.
        GC.KeepAlive(bob);
    }

    [Fact]
    public void StartingLoadsTheMatchForTheRoomAndEachClientGetsItsCharacterFromTheMaster()
    {
        using var f = new ManagerFixture(configure: m => m.playerPrefab = TestTemplates.Character);
        f.ManagerInWaitingRoom(f.Rule);
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        // Attached before the start so that no answer sent to ann can slip past the count below.
        var toAnn = new Received(ann);
        f.Manager.StartGame();
        f.Pump(() => SceneManager.GetActiveScene().name == ManagerFixture.Match && f.Manager.MasterStarted, "the match starts on the master");
        f.Pump(() => BaseNetworkGameCharacter.Local is not null, "the master's own character");
        Assert.Equal(2, f.Manager.StartPoints.Count);
        // The match scene has two start points, at x 5 and -5, and either may be picked, so the
        // test accepts both.
        Assert.Contains(BaseNetworkGameCharacter.Local!.transform.position.X, new[] { 5f, -5f });
        f.Pump(() => RoomService.GetRoomProperty(M.CUSTOM_ROOM_STATE, (byte)0) == 1, "the room turns to playing");

        // Ann's client has its scene and says so; a call naming someone else is ignored.
        ann.Rpc(M.UNIQUE_VIEW_ID, nameof(M.RpcPlayerSceneChanged), RpcTarget.MasterClient, RoomService.UserId);
        ann.Rpc(M.UNIQUE_VIEW_ID, nameof(M.RpcPlayerSceneChanged), RpcTarget.MasterClient, "nobody");
        ann.Rpc(M.UNIQUE_VIEW_ID, nameof(M.RpcPlayerSceneChanged), RpcTarget.MasterClient, ann.UserId);
        ann.SendAllOutgoingCommands();
        f.Pump(() => toAnn.Of(nameof(M.RpcAddPlayer)).Length == 1, "the master answers ann");
        // Waits on after the first answer, so a second one sent for the misnamed calls would be
        // counted as well.
        f.Net.PumpFor(0.3f);
        Assert.Single(toAnn.Of(nameof(M.RpcAddPlayer)));
        // Two of the calls name someone other than ann, yet one warning is expected.
        Assert.Single(f.Net.WarningsContaining("names another player"));
        // Just the master's own character exists in the engine. Ann's answer goes to her plain
        // client, which builds nothing here.
        Assert.Single(LiveCharacters());
    }

    private static TestCharacter[] LiveCharacters() => EngineObject.FindObjectsOfType<TestCharacter>();

    [Fact]
    public void ALateJoinerFollowsTheRoomSceneStartsTheRuleAsClientAndGetsItsCharacter()
    {
        using var f = new ManagerFixture(configure: m => m.playerPrefab = TestTemplates.Character);
        SceneManager.Register("Other", () => { });
        var host = f.PlainCreates("host", "running", Listed("Match", "TestRule", false));
        var seen = new Received(host);
        // The host is a plain client with no scene of its own; this call tells the room which
        // level is loaded, and the joiner has to follow it.
        Assert.True(host.LoadLevel(ManagerFixture.Match));
        host.SetRoomProperties(new PropertyTable { [M.CUSTOM_ROOM_STATE] = (byte)RoomState.Playing });
        host.SendAllOutgoingCommands();
        f.InLobby();
        f.Manager.JoinRoom("running");
        // The joiner reports after its scene is in, so once this call arrives the scene and the
        // started flags can be checked without further waiting.
        f.Pump(() => seen.Of(nameof(M.RpcPlayerSceneChanged)).Length == 1, "the joiner reports its scene");
        Assert.Equal(ManagerFixture.Match, SceneManager.GetActiveScene().name);
        Assert.Equal(RoomService.UserId, seen.Of(nameof(M.RpcPlayerSceneChanged))[0].Args[0]);
        Assert.True(f.Manager.ClientStarted);
        Assert.False(f.Manager.MasterStarted);
        // The exact list also proves that no master hook ran and that the client objects are set
        // up before the client start.
        Assert.Equal(["InitialClientObjects", "OnStartClient"], f.Rule.hooks);

        // Only the master's answer counts.
        var stranger = f.PlainJoins("stranger", "running");
        // The stranger sends the very call a master would send. What must decide is who sent it,
        // since the content is valid.
        stranger.RpcToPlayer(M.UNIQUE_VIEW_ID, nameof(M.RpcAddPlayer), RoomService.LocalActorNumber);
        stranger.SendAllOutgoingCommands();
        f.Pump(() => f.Net.WarningsContaining("who is not the master client").Length == 1, "the stranger's call is refused");
        host.RpcToPlayer(M.UNIQUE_VIEW_ID, nameof(M.RpcAddPlayer), RoomService.LocalActorNumber);
        host.SendAllOutgoingCommands();
        f.Pump(() => BaseNetworkGameCharacter.Local is not null, "the joiner's character");
        // The joiner owns its character, although the go-ahead to make it came from the host.
        Assert.Equal(RoomService.LocalActorNumber, BaseNetworkGameCharacter.Local!.networkView!.OwnerActorNumber);
        // One character for two calls: the stranger's left nothing behind.
        Assert.Single(LiveCharacters());
    }

    [Fact]
    public void AMasterGoingToTheBackgroundHandsTheRoomToTheNextPlayer()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        // the hand-over needs someone to hand to: the master must have heard ann come in
        f.Pump(() => RoomService.PlayerCount == 2, "the master sees ann");
        // The pause is a state of the whole application and outlives this fixture, so it is lifted
        // even when a check fails; otherwise later tests would start in the background.
        try
        {
            Application.NotifyPause(true);
            f.Pump(() => ann.IsMasterClient && !RoomService.IsMasterClient, "ann becomes master");
            // Whoever is master publishes the new master's id; here that is ann, so it waits in the store.
            Assert.Equal(ann.UserId, f.Manager.roomData[M.CUSTOM_ROOM_PLAYER_ID].Data);
        }
        finally
        {
            Application.NotifyPause(false);
        }
    }

    [Fact]
    public void LeavingARoomReturnsToTheMenuAndEmptiesTheLists()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        // Each store is given something to lose first, since an empty list after leaving would
        // prove nothing. Rooms is static and gets its stale entry directly.
        f.Manager.SetBotTeam(1001, 2);
        M.Rooms["stale"] = default;
        // Moves away from the menu so that coming back to it is a visible change.
        SceneManager.LoadScene(ManagerFixture.Match);
        f.Manager.LeaveRoom();
        f.Pump(() => f.Events.Seen.Contains("left room"), "leaving");
        // The left event may come before the scene and the lists have settled, so one more frame
        // runs before they are checked.
        f.Net.Step();
        Assert.Equal(ManagerFixture.Menu, SceneManager.GetActiveScene().name);
        Assert.Empty(M.Rooms);
        Assert.Empty(f.Manager.botsTeams);
        Assert.Empty(f.Manager.roomData);
    }
}

/// <summary>
/// Covers what surrounds a match: the scene built from a map, objects tied to online or offline
/// mode, the one manager that stays, and settings changed while a room is open. Three of the four
/// tests run without a server.
/// </summary>
public sealed class MatchSceneTests
{
    [Fact]
    public void AShippedMapIsTheMatchSceneAndItsStartMarkersAreTheStartPoints()
    {
        var maps = Skirmish.Game.Data.Content.ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content")).Maps;
        var arena = maps.Single(m => m.name == "arena");
        using var f = new ManagerFixture(server: false, configure: m => m.onlineScene = arena.scene);
        // The map's scene has to be registered before the room is created, because creating the
        // room loads it by name.
        Skirmish.Game.Rules.Maps.MapSceneBuilder.RegisterAll(maps);
        // Offline mode comes first, so CreateRoom works without a server and leads straight to the
        // map.
        f.Manager.PlayOffline();
        f.Manager.CreateRoom();
        f.Pump(() => f.Manager.onlineSceneLoaded, "the map loads");
        Assert.Equal(arena.scene.sceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(arena.layout!.startPoints.Count, f.Manager.StartPoints.Count);
        Assert.True(f.Manager.RandomStartPoint(out var position, out _));
        // The point is picked at random, so the check is that it belongs to the map's markers and
        // not which one it is.
        Assert.Contains(position, arena.layout.startPoints.Select(s => s.position));
    }

    [Fact]
    public void OnlineAndOfflineObjectsShowOnlyInTheirMode()
    {
        using var f = new ManagerFixture(server: false);
        var online = new GameObject("online");
        var offline = new GameObject("offline");
        TestGame.Make<RoomOnlineObjectActivator>(a => { a.onlineObjects = [online]; a.offlineObjects = [offline]; });
        // The activator sets the objects during a frame, so each change of mode needs a step
        // before it shows.
        f.Net.Step();
        Assert.Equal((true, false), (online.activeSelf, offline.activeSelf));
        RoomService.OfflineMode = true;
        f.Net.Step();
        Assert.Equal((false, true), (online.activeSelf, offline.activeSelf));
    }

    [Fact]
    public void ASecondManagerGivesWayToTheFirst()
    {
        using var f = new ManagerFixture(server: false);
        var second = TestGame.Make<GameNetworkManager>();
        // The second manager is removed within a frame. The three Singleton properties must all
        // still give the first, whichever class they are read through.
        f.Net.Step();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(f.Manager, M.Singleton);
        Assert.Same(f.Manager, GameNetworkManager.Singleton);
        Assert.Same(f.Manager, BaseNetworkGameManager.Singleton);
        // The first manager has to keep the fixed view id, as calls between clients are addressed
        // to it.
        Assert.Equal(M.UNIQUE_VIEW_ID, f.Manager.GetComponent<NetworkView>()!.ViewId);
    }

    [Fact]
    public void TheMasterRetunesItsRoomFromTheSettings()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        var ann = f.PlainJoins("ann", RoomService.CurrentRoom!.Name);
        f.Manager.SetRoomName("Evening");
        f.Manager.SetRoomOnlineScene("Other");
        f.Manager.SetMaxConnections(4);
        // Read on ann's side, so all three settings must have travelled through the server and not
        // just changed locally.
        f.Pump(() => ann.CurrentRoom!.MaxPlayers == 4 && ann.CurrentRoom.Properties.Get(M.CUSTOM_ROOM_ROOM_NAME, "") == "Evening"
            && ann.CurrentRoom.Properties.Get(M.CUSTOM_ROOM_SCENE_NAME, "") == "Other", "the room follows the settings");
        // Unlike the other settings, a password cannot be changed on the open room: the call
        // warns, but the value is kept for the next one.
        f.Manager.SetRoomPassword("late");
        Assert.Single(f.Net.WarningsContaining("applies to the next room"));
        Assert.Equal("late", f.Manager.roomPassword);
    }
}

/*
 * Covers the room list of the lobby: how one row shows a room, which rooms pass the filters, how
 * the list is rebuilt, and what joining a locked room does. Rooms are made by hand as
 * NetworkDiscoveryData and given to the row, to the lobby's discoveryList or to the static
 * M.Rooms. Rows find their rule by name in the static GameRules table, so the constructor
 * registers "Timed" after the reset and before any row is filled. The last class uses a manager
 * fixture, because it goes from a listed server to offline play.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Network.Screens;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Tests.Network.Screens;

using M = SimpleRoomNetworkManager;

/// <summary>A rule with the match time option only.</summary>
internal sealed class TimedRule : OptionRule
{
    public TimedRule() : base("Timed", time: true) { }
}

/// <summary>
/// A stand-alone rule whose options are set by constructor flags, so a test can choose what a row
/// or a waiting room has to show. Each flag defaults to false, and the name doubles as the key
/// under which tests register the rule.
/// </summary>
internal class OptionRule : Skirmish.Game.Network.BaseNetworkGameRule
{
    private readonly bool bots, time, team;

    public OptionRule(string name, bool bots = false, bool time = false, bool team = false)
    {
        this.name = name;
        title = name + " title";
        this.bots = bots;
        this.time = time;
        this.team = team;
    }

    public override bool HasOptionBotCount => bots;
    public override bool HasOptionMatchTime => time;
    public override bool IsTeamGameplay => team;
    public override bool CanCharacterRespawn(Skirmish.Game.Network.BaseNetworkGameCharacter character, params object[] extraParams) => true;
    public override bool RespawnCharacter(Skirmish.Game.Network.BaseNetworkGameCharacter character, params object[] extraParams) => true;
    public override void InitialClientObjects() { }
}

public sealed class LobbyScreenTests
{
    public LobbyScreenTests()
    {
        TestGame.Reset();
        BaseNetworkGameInstance.GameRules["Timed"] = new TimedRule();
    }

    private static Text NewText(GameObject parent)
    {
        var go = new GameObject("t");
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// Builds a row with its texts, marker objects and button wired. It also serves as the factory
    /// behind the entry template, so each call must return a fresh object.
    /// </summary>
    private static UIRoomNetworkingEntry NewRow()
    {
        var go = new GameObject("row");
        go.AddComponent<RectTransform>();
        var row = go.AddComponent<UIRoomNetworkingEntry>();
        row.textRoomName = NewText(go);
        row.textPlayerCount = NewText(go);
        row.textRoomState = NewText(go);
        row.textGameRule = NewText(go);
        row.textBotCount = NewText(go);
        row.textMatchTime = NewText(go);
        row.hasPasswordObject = new GameObject("lock");
        row.fullObject = new GameObject("full");
        row.joinButton = go.AddComponent<Button>();
        return row;
    }

    /// <summary>
    /// Describes a joinable room, with parameters for what the tests vary. The filters read
    /// fullProperties and not sceneName, so a test that needs another scene must replace
    /// fullProperties.
    /// </summary>
    private static NetworkDiscoveryData Room(string roomName = "Ann's", string password = "", int players = 1, int max = 4,
        string rule = "Timed", byte state = 0) => new()
    {
        name = "12345678", roomName = roomName, roomPassword = password, playerName = "ann", sceneName = "arena",
        numPlayers = players, maxPlayers = max, gameRule = rule, state = state, botCount = 3, matchTime = 1200,
        fullProperties = new RoomProperties { [M.CUSTOM_ROOM_SCENE_NAME] = "arena" },
    };

    /// <summary>
    /// A room counts as full when players reach the maximum, as in 4/4, and that alone disables the
    /// join button: the locked 1/4 room can still be clicked. An empty name is shown as "Untitled".
    /// </summary>
    [Theory]
    [InlineData("", "", 1, 4, "Untitled", false, false)]
    [InlineData("Ann's", "*", 1, 4, "Ann's", true, false)]
    [InlineData("Full", "", 4, 4, "Full", false, true)]
    [InlineData("Both", "*", 8, 8, "Both", true, true)]
    public void ARowShowsTitleThePadlockAndAFullRoom(string roomName, string password, int players, int max, string title, bool padlock, bool full)
    {
        var row = NewRow();
        row.SetData(Room(roomName, password, players, max));
        Assert.Equal(title, row.textRoomName!.text);
        Assert.Equal($"{players}/{max}", row.textPlayerCount!.text);
        Assert.Equal(padlock, row.hasPasswordObject!.activeSelf);
        Assert.Equal(full, row.fullObject!.activeSelf);
        Assert.Equal(!full, row.joinButton!.interactable);
    }

    [Fact]
    public void ARowShowsOnlyTheOptionsItsRuleOffersAndNoneForAnUnknownRule()
    {
        var row = NewRow();
        row.SetData(Room());
        Assert.Equal(("Timed title", true, false), (row.textGameRule!.text, row.textMatchTime!.gameObject.activeSelf, row.textBotCount!.gameObject.activeSelf));
        // The expected text is formatted here in the same way because the group separator depends
        // on the culture of the machine: 1200 may read "1,200" or "1.200".
        Assert.Equal(1200.ToString("N0"), row.textMatchTime.text);

        // The same row is reused on purpose: the title and match time left from "Timed" must be
        // cleared when the next room's rule is not registered.
        row.SetData(Room(rule: "Gone", state: 1));
        Assert.Equal(("", false, false, "Playing"), (row.textGameRule.text, row.textMatchTime.gameObject.activeSelf, row.textBotCount.gameObject.activeSelf, row.textRoomState!.text));
        // State 1 already reads "Playing", and so must a value such as 7, which has no text of its
        // own.
        row.SetData(Room(state: 7));
        Assert.Equal("Playing", row.textRoomState.text);
    }

    /// <summary>
    /// Each entry holds room properties, filters and whether the room is listed. Null or empty
    /// filters let the room through, extra room properties do no harm, and a missing key or missing
    /// properties fail. Values are compared with their type, so the number 3 does not match the
    /// text "3".
    /// </summary>
    public static TheoryData<RoomProperties?, RoomProperties?, bool> Filters => new()
    {
        { new RoomProperties { ["S"] = "arena" }, null, true },
        { new RoomProperties { ["S"] = "arena" }, new RoomProperties(), true },
        { new RoomProperties { ["S"] = "arena", ["G"] = "Timed" }, new RoomProperties { ["S"] = "arena" }, true },
        { new RoomProperties { ["S"] = "outpost" }, new RoomProperties { ["S"] = "arena" }, false },
        { new RoomProperties { ["G"] = "Timed" }, new RoomProperties { ["S"] = "arena" }, false },
        { null, new RoomProperties { ["S"] = "arena" }, false },
        { new RoomProperties { ["Gbc"] = 3 }, new RoomProperties { ["Gbc"] = 3 }, true },
        { new RoomProperties { ["Gbc"] = 3 }, new RoomProperties { ["Gbc"] = "3" }, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void ARoomIsListedOnlyWhenItHasEveryFilterValue(RoomProperties? properties, RoomProperties? filters, bool listed) =>
        Assert.Equal(listed, UIRoomNetworking.PassesFilters(properties, filters));

    [Fact]
    public void FilteringRebuildsTheListAndClearingTheFiltersListsEveryRoomAgain()
    {
        var go = new GameObject("lobby");
        go.AddComponent<RectTransform>();
        var lobby = go.AddComponent<UIRoomNetworking>();
        var list = new GameObject("list");
        list.AddComponent<RectTransform>();
        lobby.gameListContainer = list.transform;
        lobby.entryPrefab = new Template<UIRoomNetworkingEntry>("row", NewRow);
        // The copy gets its own name, by which the assertions tell the two rows apart, and its own
        // properties, so the original room keeps "arena".
        var other = Room() with { name = "2", fullProperties = new RoomProperties { [M.CUSTOM_ROOM_SCENE_NAME] = "outpost" } };
        lobby.discoveryList = [Room(), other];
        lobby.UpdateDiscoveryList();
        Assert.Equal(2, lobby.Rows().Count());
        lobby.FilterDiscovery(new RoomProperties { [M.CUSTOM_ROOM_SCENE_NAME] = "outpost" });
        Assert.Equal(["2"], lobby.Rows().Select(r => r.Data.name));
        // The filtered-out room can come back only if filtering leaves discoveryList whole and
        // narrows just the rows.
        lobby.FilterDiscovery(null);
        Assert.Equal(2, lobby.Rows().Count());
    }

    [Fact]
    public void APasswordRoomOpensTheDialogAndAnEmptyPasswordIsRefusedWithoutAsking()
    {
        var go = new GameObject("lobby");
        var lobby = go.AddComponent<UIRoomNetworking>();
        var errors = new List<string>();
        // Collects error lines alone. Log.Logged is static, so the handler is taken off in the
        // finally block, or it would go on recording during later tests.
        Action<LogLevel, string> record = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        Log.Logged += record;
        // No dialog is assigned yet, so a locked room has nowhere to ask for its password and the
        // lobby must log an error instead of throwing.
        try { lobby.JoinOrAskPassword(Room(password: "*")); }
        finally { Log.Logged -= record; }
        Assert.Contains(errors, e => e.Contains("[UIRoomNetworking] uiEnterPassword is empty"));

        var dialogObject = new GameObject("password");
        var dialog = dialogObject.AddComponent<UIRoomEnterPassword>();
        dialog.hideOnAwake = true;
        lobby.uiEnterPassword = dialog;
        int wrong = 0;
        dialog.onEnterWrongPassword.AddListener(() => wrong++);
        lobby.JoinOrAskPassword(Room(password: "*"));
        Assert.True(dialog.IsVisible());
        Assert.Equal("12345678", dialog.Data.name);
        // Nothing has been typed, so the dialog reports a wrong password itself. It stays open for
        // another try and is not left waiting for an answer, since no request was made.
        dialog.OnClickJoin();
        Assert.Equal(1, wrong);
        Assert.True(dialog.IsVisible());
        Assert.False(dialog.IsWaitingForAnswer);
    }
}

public sealed class LobbyAfterDisconnectTests
{
    // Rooms of a server left behind stay listed until the next list: going offline from there must
    // not show them, joinable, under "Not connected".
    [Fact]
    public void TheOfflineLobbyListsNoneOfTheRoomsOfAServerLeftBehind()
    {
        using var f = new Tests.Network.ManagerFixture(server: false);
        var go = new GameObject("lobby");
        go.AddComponent<RectTransform>();
        var lobby = go.AddComponent<UIRoomNetworking>();
        var list = new GameObject("list");
        list.AddComponent<RectTransform>();
        lobby.gameListContainer = list.transform;
        // These rows have no texts or buttons wired, so filling one must cope with missing parts.
        // The test counts rows and never reads them.
        lobby.entryPrefab = new Template<UIRoomNetworkingEntry>("row", () =>
        {
            var r = new GameObject("row");
            r.AddComponent<RectTransform>();
            return r.AddComponent<UIRoomNetworkingEntry>();
        });
        // Put straight into the static room table, which is where Show takes its rows from, so no
        // server has to announce it.
        M.Rooms["1"] = new NetworkDiscoveryData { name = "1", roomName = "Old room", numPlayers = 1, maxPlayers = 8 };
        lobby.Show();
        Assert.Single(lobby.Rows());

        M.Rooms.Clear(); // as the dropped connection clears them
        f.Manager.PlayOffline();
        // One step lets the lobby react to the change to offline play before its rows are counted.
        f.Net.Step();
        Assert.Empty(lobby.Rows());
    }
}

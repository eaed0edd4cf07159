using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Tests.Platform;

namespace Skirmish.Game.Tests.Network;

/// <summary>The network character base: counters and their display, ranking, local player, teams and the start order.</summary>
public sealed class BaseNetworkGameCharacterTests
{
    private sealed class Rule : INetworkGameRuleDisplay
    {
        public bool ShowZeroScoreWhenDead { get; set; }
        public bool ShowZeroKillCountWhenDead { get; set; }
        public bool ShowZeroAssistCountWhenDead { get; set; }
        public bool ShowZeroDieCountWhenDead { get; set; }
    }

    private sealed class Manager : Behaviour, INetworkGameManager
    {
        /// <summary>
        /// Nullable, so a test can register a manager that has no display rule at all.
        /// </summary>
        public Rule? rule = new();
        public readonly List<string> asked = [];
        public INetworkGameRuleDisplay? GameRuleDisplay => rule;

        public bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams)
        {
            // Answers no, the opposite of what a character answers without a manager, so a test
            // can tell who decided. The entry keeps the number of arguments passed on.
            asked.Add($"can {extraParams.Length}");
            return false;
        }

        public bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams)
        {
            // Keeps the first argument itself, so at least one must be passed; true is recorded as
            // "respawn True".
            asked.Add($"respawn {extraParams[0]}");
            return false;
        }

        public void OnUpdateCharacter(BaseNetworkGameCharacter character) => asked.Add("update");
    }

    private sealed class Teams : IBotTeamStore
    {
        public readonly Dictionary<int, byte> teams = [];
        /// <summary>
        /// A view id with no stored team reads as 0.
        /// </summary>
        public byte GetBotTeam(int viewId) => teams.GetValueOrDefault(viewId);
        public void SetBotTeam(int viewId, byte team) => teams[viewId] = team;
    }

    /// <summary>
    /// Writes down each start step as it runs. The client step also notes whether the manager was
    /// known at that moment, which could not be seen afterwards. Only SetLocalPlayer calls its
    /// base, so the character still goes through the normal local player assignment.
    /// </summary>
    private sealed class Recording : TestCharacter
    {
        public readonly List<string> steps = [];
        protected override void OnStartServer() => steps.Add("server");
        protected override void OnStartLocalPlayer() => steps.Add("local player");
        protected override void SetLocalPlayer()
        {
            steps.Add("set local");
            base.SetLocalPlayer();
        }
        protected override void OnStartClient() => steps.Add($"client, manager {(NetworkManager is null ? "unset" : "set")}");
    }

    /// <summary>
    /// Builds a character without the room service, which lets a test choose the view id. The view
    /// has its id before the character is added beside it.
    /// </summary>
    private static T Character<T>(int viewId) where T : TestCharacter, new()
    {
        var go = new GameObject($"Character {viewId}");
        go.AddComponent<NetworkView>().ViewId = viewId;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Characters_rank_by_displayed_score_then_by_lower_view_id()
    {
        using var f = NetFixture.Offline();
        var a = Character<TestCharacter>(1001);
        var b = Character<TestCharacter>(2001);
        var c = Character<TestCharacter>(1002);
        a.syncScore.Value = 10;
        b.syncScore.Value = 30;
        c.syncScore.Value = 30;
        // Sorting puts the best first: b and c tie on 30, so the lower id 1002 goes before 2001,
        // and a with 10 comes last.
        var ranked = new List<BaseNetworkGameCharacter> { a, b, c };
        ranked.Sort();
        Assert.Equal([1002, 2001, 1001], ranked.Select(x => x.ViewId));

        // A dead character under a zero-when-dead rule ranks as if it had nothing.
        var manager = new GameObject("Manager").AddComponent<Manager>();
        manager.rule!.ShowZeroScoreWhenDead = true;
        foreach (var x in ranked)
            x.RegisterNetworkGameManager(manager);
        // c still holds 30 but now displays 0, so the order becomes b with 30, a with 10, then c.
        c.dead = true;
        ranked.Sort();
        Assert.Equal([2001, 1001, 1002], ranked.Select(x => x.ViewId));
    }

    /// <summary>
    /// The first row meets all three conditions and shows 0; each other row drops just one of them
    /// and shows the stored 25.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 0)]
    [InlineData(true, true, false, 25)]
    [InlineData(true, false, true, 25)]
    [InlineData(false, true, true, 25)]
    public void A_counter_shows_zero_only_while_dead_under_a_rule_that_asks_for_it(bool dead, bool hasRule, bool flag, int shown)
    {
        using var f = NetFixture.Offline();
        var character = Character<TestCharacter>(1001);
        var manager = new GameObject("Manager").AddComponent<Manager>();
        manager.rule = hasRule ? new Rule
        {
            ShowZeroScoreWhenDead = flag,
            ShowZeroKillCountWhenDead = flag,
            ShowZeroAssistCountWhenDead = flag,
            ShowZeroDieCountWhenDead = flag,
        } : null;
        character.RegisterNetworkGameManager(manager);
        character.syncScore.Value = 25;
        character.syncKillCount.Value = 25;
        character.syncAssistCount.Value = 25;
        character.syncDieCount.Value = 25;
        character.dead = dead;
        // One flag value sets all four rules, so all four counters must agree.
        Assert.Equal([shown, shown, shown, shown], new[] { character.Score, character.KillCount, character.AssistCount, character.DieCount });
        character.dead = false;
        Assert.Equal(25, character.Score);
        // The synced value is still 25 after the death, so zero was only displayed and never
        // written over the score.
        Assert.Equal(25, character.syncScore.Value);
    }

    [Fact]
    public void Respawn_questions_go_to_the_manager_and_are_yes_without_one()
    {
        using var f = NetFixture.Offline();
        var character = Character<TestCharacter>(1001);
        // With no manager registered the character answers yes by itself; the same questions below
        // get the manager's no.
        Assert.True(character.CanRespawn());
        Assert.True(character.Respawn(true));
        var manager = new GameObject("Manager").AddComponent<Manager>();
        character.RegisterNetworkGameManager(manager);
        Assert.False(character.CanRespawn(1, 2));
        Assert.False(character.Respawn(true));
        Assert.Equal(["can 2", "respawn True"], manager.asked);
    }

    [Fact]
    public void Missing_variables_are_attached_with_their_defaults_and_present_ones_are_used()
    {
        using var f = NetFixture.Offline();
        var go = new GameObject("Fighter");
        go.AddComponent<NetworkView>().ViewId = 1001;
        // The object stays inactive while it is put together, so its own score variable and the
        // 0.25 interval are in place before the character is switched on.
        go.SetActive(false);
        var own = go.AddComponent<SyncScoreRpcComponent>();
        own.syncInterval = 0.25f;
        var character = go.AddComponent<TestCharacter>();
        go.SetActive(true);
        Assert.Same(own, character.syncScore);
        Assert.Single(go.GetComponents<SyncScoreRpcComponent>());
        // Asking for the base type counts every kind of variable. One of the 19 is the score
        // component added above, so the character attached the other 18.
        Assert.Equal(19, go.GetComponents<BaseSyncVarRpcComponent>().Length);
        Assert.Equal(BaseSyncVarRpcComponent.SyncMode.ByMasterClient, character.syncKillCount.syncMode);
        Assert.Equal(1f, character.syncKillCount.syncInterval);
        Assert.Equal(0, character.Score);
    }

    [Fact]
    public void The_first_character_started_on_its_owning_client_is_the_local_player()
    {
        using var f = NetFixture.Offline();
        new GameObject("Manager").AddComponent<Manager>();
        var first = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        var second = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        // Spawning alone makes nobody local; that happens in the frame stepped next.
        Assert.Null(BaseNetworkGameCharacter.Local);
        f.Host.Step(NetFixture.Frame);
        Assert.Same(first, BaseNetworkGameCharacter.Local);
        Assert.Equal(first.ViewId, BaseNetworkGameCharacter.LocalViewId);
        // A rank other than 0, so the reset for the next local character can be seen.
        BaseNetworkGameCharacter.LocalRank = 3;
        int firstId = first.ViewId;

        EngineObject.Destroy(first.gameObject);
        f.Host.Step(NetFixture.Frame);
        Assert.Null(BaseNetworkGameCharacter.Local);
        // The view id outlives the destroyed character, while the reference to it reads as null.
        Assert.Equal(firstId, BaseNetworkGameCharacter.LocalViewId);
        var third = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        f.Host.Step(NetFixture.Frame);
        Assert.Same(third, BaseNetworkGameCharacter.Local);
        // Taking over as the local player clears the rank of 3 left by the first character.
        Assert.Equal(0, BaseNetworkGameCharacter.LocalRank);
        // The second character had its start while the first was local, so it is passed over and
        // the newly started third one takes the place.
        Assert.NotSame(second, BaseNetworkGameCharacter.Local);
    }

    [Fact]
    public void First_start_runs_the_master_owner_and_client_steps_in_order_then_finds_the_manager()
    {
        using var f = NetFixture.Offline();
        var manager = new GameObject("Manager").AddComponent<Manager>();
        // A crate is spawned for its network view and ownership, and the recording character is
        // added to it before the first frame, so every start step is caught.
        var owned = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        var character = owned.AddComponent<Recording>();
        f.Host.Step(NetFixture.Frame);
        // The client step still sees no manager, and the next line finds it set, so the manager is
        // looked up after all of these steps.
        Assert.Equal(["server", "local player", "set local", "client, manager unset"], character.steps);
        Assert.Same(manager, character.NetworkManager);
        Assert.Contains("update", manager.asked);
    }

    [Fact]
    public void A_player_s_name_and_team_live_with_its_owner_and_a_bot_s_team_with_the_bot_team_store()
    {
        using var f = NetFixture.Offline();
        RoomService.LocalNickName = "Ἀθηνᾶ";
        var player = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        // Spawned as a room object and marked as a bot, which moves its team away from the player
        // properties and into the bot team store.
        var bot = RoomService.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        bot.bot = true;
        Assert.Equal("Ἀθηνᾶ", player.PlayerName);
        Assert.Equal("", bot.PlayerName);
        player.PlayerName = "Nguyễn";
        Assert.Equal("Nguyễn", player.PlayerName);

        player.PlayerTeam = 2;
        Assert.Equal(2, player.PlayerTeam);
        // The team is kept as a byte in the local player's property "T", so it belongs to the
        // player and not to the character object.
        Assert.Equal((byte)2, RoomService.LocalPlayer!.GetProperty<object?>("T", null));

        var store = new Teams();
        // The current store is static, so the finally block clears it even when an assertion
        // fails; otherwise later tests would see it.
        BotTeamStore.Current = store;
        try
        {
            Assert.Equal(0, bot.PlayerTeam);
            bot.PlayerTeam = 1;
            Assert.Equal(1, store.teams[bot.ViewId]);
            Assert.Equal(1, bot.PlayerTeam);
            // Giving the bot team 1 must leave the player's own team at 2.
            Assert.Equal((byte)2, RoomService.LocalPlayer!.GetProperty<object?>("T", null));
        }
        finally
        {
            BotTeamStore.Current = null;
        }
        // With no store set, a bot's team reads as 0, although the store still holds 1 for it.
        Assert.Equal(0, bot.PlayerTeam);
    }

    [Fact]
    public void Team_objects_follow_the_team_on_the_next_frame()
    {
        using var f = NetFixture.Offline();
        var character = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        var none = new GameObject("none");
        var a = new GameObject("a");
        var b = new GameObject("b");
        character.noTeamObjects.Add(none);
        character.teamAObjects.Add(a);
        character.teamBObjects.Add(b);
        f.Host.Step(NetFixture.Frame);
        // Team 0 shows only the "no team" objects; teams 1 and 2 show only the A and B lists.
        Assert.Equal([true, false, false], new[] { none.activeSelf, a.activeSelf, b.activeSelf });

        character.PlayerTeam = 1;
        // Setting the team switches nothing by itself; the objects change in the frame stepped
        // after it.
        Assert.True(none.activeSelf);
        f.Host.Step(NetFixture.Frame);
        Assert.Equal([false, true, false], new[] { none.activeSelf, a.activeSelf, b.activeSelf });
        character.PlayerTeam = 2;
        f.Host.Step(NetFixture.Frame);
        Assert.Equal([false, false, true], new[] { none.activeSelf, a.activeSelf, b.activeSelf });
    }
}

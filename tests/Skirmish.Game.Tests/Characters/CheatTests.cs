/*
 * Sends false claims from a player's client over a real server and checks what the master does
 * with them. A test lets a CheatingClient join, makes one claim or streams many, and pumps until a
 * warning or a state change shows the answer. It then checks three things where they apply: the
 * log line names the player and the rule, the honest state is unchanged, and an honest player
 * doing nearly the same is not refused. The last two tests cover removal after repeated refusals,
 * and all the cheats together in one match.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Network;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Characters;

/// <summary>
/// A player's client that lies, over a real server: the engine's world is the master and must refuse
/// each claim, say so with the player and the rule, and leave the honest state as it was.
/// </summary>
public sealed class CheatTests
{
    /// <summary>A networked rifle pickup template of that name (the master's to make, not a player's).</summary>
    private static void RegisterRiflePickup(string template) =>
        Templates.Register(template, () =>
        {
            // The factory runs anew for each instantiation, so pickups made from one template
            // share no object.
            var go = new GameObject(template);
            go.AddComponent<NetworkView>();
            go.AddComponent<TestWeaponPickup>().weapon = CharacterFixture.Rifle;
            return go;
        });

    /// <summary>
    /// Two separate claims: repeating a loadout that was already accepted, and sending a first
    /// loadout full of ids the game does not know.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_second_loadout_and_unknown_ids_are_refused()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("init");
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var cheat = CheatingClient.Joins(net, "cheat", "init", Vector3.Zero, CharacterFixture.Pistol);
        var c = cheat.Character;
        // Far below full health, so a second loadout that was let through would show at once as a
        // heal.
        c.Hp = 10;

        // Sent again for full health, with made-up ids.
        cheat.Init(12345, 999, [CharacterFixture.Rifle.GetHashId()], []);
        net.Pump(() => net.WarningsContaining("refused").Length > 0, "the master refuses the second loadout");
        // The warning alone does not prove that nothing changed. The extra time would let any
        // effect of the refused call show before the state is read.
        net.PumpFor(0.2f);
        Assert.Equal(10, c.Hp);
        Assert.Equal(CharacterFixture.Head.GetHashId(), c.SelectHead);
        Assert.Contains(net.WarningsContaining("refused"), w => w.Contains("cheat") && w.Contains("init"));

        // This client creates its character by hand. CheatingClient.Joins would already have sent
        // a valid loadout, and the forged one has to be the first.
        var other = net.PlainInRoom("forger", "init", create: false);
        var made = other.Instantiate(CharacterFixture.CharacterTemplate, new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        other.SendAllOutgoingCommands();
        // Waits for existence and not readiness, since no loadout has been sent yet.
        net.Pump(() => CharacterEntity.FindByViewId(made.ViewId) is not null, "the forger's character is made");
        var forged = CharacterEntity.FindByViewId(made.ViewId)!;
        // The weapon list holds the pistol twice with an unknown id between. Known ids are kept
        // once and the rest dropped, so [pistol, 4242, pistol] becomes [pistol].
        new CheatingClient(net, other, forged).Init(12345, 999,
            [CharacterFixture.Pistol.GetHashId(), 4242, CharacterFixture.Pistol.GetHashId()], [777]);
        net.Pump(() => net.WarningsContaining("loadout").Length > 0, "the master refuses the unknown ids");
        net.PumpFor(0.2f);
        // An unknown head or body cannot simply be dropped, since a character needs both, so the
        // known ones stand in their place.
        Assert.Equal((CharacterFixture.Head.GetHashId(), CharacterFixture.Body.GetHashId()), (forged.SelectHead, forged.SelectCharacter));
        Assert.Equal([CharacterFixture.Pistol.GetHashId()], forged.SelectWeapons);
        Assert.Empty(forged.SelectCustomEquipments);
        // The refused ids are listed in the warning, which lets a reader of the log see what was
        // claimed.
        Assert.Contains(net.WarningsContaining("loadout"), w => w.Contains("forger") && w.Contains("4242") && w.Contains("777"));
    }

    /// <summary>
    /// Distance and ownership are checked separately, so each refused request here breaks just one
    /// of the two rules.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_pickup_out_of_reach_is_refused()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("reach");
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        RegisterRiflePickup("FarRifle");
        var cheat = CheatingClient.Joins(net, "cheat", "reach", Vector3.Zero, CharacterFixture.Pistol);
        var c = cheat.Character;
        // The same template is placed at 20 and at 1.5 units, so the distance is the only thing
        // that differs between the refused and the accepted request.
        var far = RoomService.InstantiateRoomObject("FarRifle", new Vector3(0f, 0f, 20f), Quaternion.Identity)!;
        var near = RoomService.InstantiateRoomObject("FarRifle", new Vector3(1.5f, 0f, 0f), Quaternion.Identity)!;
        int farId = far.GetComponent<NetworkView>()!.ViewId;
        int nearId = near.GetComponent<NetworkView>()!.ViewId;
        // Both must be known to the player first, so that a refusal cannot come from an object its
        // client has not yet seen.
        net.Pump(() => cheat.Client.LiveObjects.ContainsKey(farId) && cheat.Client.LiveObjects.ContainsKey(nearId), "the player sees both pickups");

        cheat.PickUp(farId);
        net.Pump(() => net.WarningsContaining("pickup reach").Length > 0, "the far pickup is refused");
        Assert.False(far.IsDestroyed);

        // Another player asking for it on this character's behalf is refused too, and named.
        var stranger = net.PlainInRoom("stranger", "reach", create: false);
        // The call names the cheat's character and the near pickup. The distance is fine, so the
        // sender not owning that character is what remains to refuse.
        stranger.Rpc(c.ViewId, "RpcServerPickup", RpcTarget.MasterClient, nearId);
        stranger.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("ownership").Length > 0, "the stranger's call is refused");
        Assert.Contains(net.WarningsContaining("ownership"), w => w.Contains("stranger") && w.Contains("does not own"));
        Assert.False(near.IsDestroyed);

        // The owner's own request for the same pickup still succeeds, so the earlier refusals
        // blocked neither the player nor the item.
        cheat.PickUp(nearId);
        net.Pump(() => near.IsDestroyed, "the near one is taken");
        Assert.Equal(CharacterFixture.Rifle.GetHashId(), c.equippedWeapons[CharacterFixture.Rifle.equipPosition].weaponId);
    }

    /// <summary>
    /// The same run is streamed at two paces, because the check has to catch the fast one without
    /// ever correcting an honest player.
    /// </summary>
    [Theory(Timeout = 60000)]
    [InlineData(0.9f, false)]   // an honest run
    [InlineData(2.6f, true)]    // the speed hack
    public async Task Movement_faster_than_the_character_runs_is_refused_and_corrected_on_the_owner(float runs, bool refused)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("speed");
        var client = net.PlainInRoom("runner", "speed", create: false);
        var seen = new Received(client);
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var cheat = new CheatingClient(net, client, CharacterNetworkTests.RemoteCharacter(net, client, Vector3.Zero, CharacterFixture.Pistol));
        var c = cheat.Character;
        // Taken from the master's copy, so the claimed pace is a multiple of the speed the master
        // itself allows.
        float speed = c.GetMoveSpeed() * runs;

        double start = NetFixture.Now;
        // An update goes out each 0.05 s for 5 s, each moved on by speed * 0.05. At 2.6 runs every
        // step is 2.6 times what the character can cover in that time.
        cheat.Stream(5f, 0.05f, () => cheat.Position += new Vector3(speed * 0.05f, 0f, 0f));
        net.PumpFor(0.3f);
        // The stream must span more than two check windows. With less, finding no warning in the
        // honest case would prove nothing.
        Assert.True(NetFixture.Now - start > CharacterEntity.SpeedCheckWindow * 2);
        Assert.Equal(refused, net.WarningsContaining("movement speed").Length > 0);
        if (refused)
        {
            // A refusal also has to reach the owner, whose client would otherwise go on from the
            // position the master did not accept.
            net.Pump(() => seen.Of("RpcTargetCorrectPosition").Length > 0, "the owner is told where it may be");
            Assert.Contains(net.WarningsContaining("movement speed"), w => w.Contains("runner"));
        }
        else
        {
            Assert.Empty(seen.Of("RpcTargetCorrectPosition"));
        }
    }

    [Fact(Timeout = 60000)]
    public async Task A_player_creates_only_the_templates_players_may_create()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("spawn");
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        RegisterRiflePickup("Loot");
        // Registering a template makes it possible to build; allowing it makes it a player's to
        // create. Loot is registered but not allowed, and that is the case under test.
        RoomService.AllowPlayerTemplate(CharacterFixture.CharacterTemplate);

        var cheat = CheatingClient.Joins(net, "spawner", "spawn", Vector3.Zero, CharacterFixture.Pistol);
        var c = cheat.Character;
        // The client makes the object on its own side at once and gets a view id. The master can
        // only refuse it afterwards, so the object has to be taken back.
        var loot = cheat.Create("Loot", new Vector3(1f, 0f, 0f));
        net.Pump(() => net.WarningsContaining("may not create 'Loot'").Length > 0, "the master refuses the object");
        net.Pump(() => !cheat.Client.LiveObjects.ContainsKey(loot.ViewId), "and takes it away for everyone");
        Assert.Null(RoomService.FindView(loot.ViewId));
        // The refusal takes the forbidden object alone; the player's own character stays in the
        // world.
        Assert.NotNull(CharacterEntity.FindByViewId(c.ViewId));
        Assert.Contains(net.WarningsContaining("may not create"), w => w.Contains($"actor {cheat.Actor}"));

        // The master's own world items are its to make.
        Assert.NotNull(RoomService.InstantiateRoomObject("Loot", Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// The engine is a plain member here and receives calls about a bot from both other clients. It
    /// has to judge by itself which sender may speak for an object that belongs to the room.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_bot_s_moves_are_taken_from_the_master_client_only()
    {
        await Task.Yield();
        using var net = new NetFixture();
        var master = net.PlainInRoom("master", "bots", create: true);
        var other = net.PlainInRoom("other", "bots", create: false);
        net.EngineJoins("bots");
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var bot = master.InstantiateRoomObject(CharacterFixture.CharacterTemplate, Vector3.Zero, Quaternion.Identity)!;
        master.SendAllOutgoingCommands();
        net.Pump(() => CharacterEntity.FindByViewId(bot.ViewId) is not null, "the bot is built here");
        var copy = CharacterEntity.FindByViewId(bot.ViewId)!;

        // Sent to the others and not to the master, so the engine's copy gets it directly, without
        // the master having judged it first.
        other.Rpc(bot.ViewId, "RpcDash", RpcTarget.Others);
        other.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("does not own it").Length > 0, "a player's word for a bot is refused");
        Assert.False(copy.IsDashing);

        master.Rpc(bot.ViewId, "RpcDash", RpcTarget.Others);
        master.SendAllOutgoingCommands();
        net.Pump(() => copy.IsDashing, "the master's is taken");
        // Still the one warning from before, so the master's call was accepted without a
        // complaint.
        Assert.Single(net.WarningsContaining("does not own it"));
    }

    /// <summary>
    /// After a respawn the owner's last messages still tell of the old place. The distance between
    /// old and new must not be taken for running, neither when the late updates arrive nor when the
    /// owner jumps.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_respawn_far_away_is_no_speeding_while_the_owner_s_last_updates_from_before_it_arrive()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("respawn");
        var client = net.PlainInRoom("honest", "respawn", create: false);
        var seen = new Received(client);
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var player = new CheatingClient(net, client, CharacterNetworkTests.RemoteCharacter(net, client, Vector3.Zero, CharacterFixture.Pistol));
        var c = player.Character;
        // Nine tenths of the allowed speed, so a warning in this test could only come from the
        // jump.
        float speed = c.GetMoveSpeed() * 0.9f;
        // Sent with each update and raised when the owner has been moved on purpose, which lets
        // the master tell a teleport from a run.
        byte teleports = 0;
        void Send()
        {
            player.Update(teleports);
            net.PumpFor(0.05f);
        }
        // 30 steps of 0.05 s are 1.5 s of honest running, so the master already has a movement
        // history when the respawn comes.
        for (int i = 0; i < 30; i++)
        {
            player.Position += new Vector3(speed * 0.05f, 0f, 0f);
            Send();
        }
        c.ServerSpawn(false);
        // A distance of 40 units would mean 800 units a second if it were counted as movement
        // within one 0.05 s update.
        var spawn = c.transform.position + new Vector3(40f, 0f, 0f);
        c.transform.position = spawn;
        // Still on their way from before the spawn, then the owner's teleport, then running on.
        for (int i = 0; i < 5; i++)
            Send();
        // Position and teleport count change together, so the first update from the new place
        // already carries the new count.
        player.Position = spawn;
        teleports = 1;
        // Another 3 s of running from the spawn point, so a judgement that mixes the two places
        // would have time to show.
        for (int i = 0; i < 60; i++)
        {
            player.Position += new Vector3(speed * 0.05f, 0f, 0f);
            Send();
        }
        Assert.Empty(net.WarningsContaining("movement speed"));
        Assert.Empty(seen.Of("RpcTargetCorrectPosition"));
    }

    /// <summary>
    /// A client can write its own player properties in the room, so the master has to notice a team
    /// it did not give and write the right one back. A request through the rule set is the
    /// permitted way.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_team_the_player_writes_itself_is_put_back_and_only_the_rule_set_s_request_moves_it()
    {
        await Task.Yield();
        using var f = new ManagerFixture(configure: m => m.maxConnections = 10);
        f.Rule.team = true;
        f.ManagerInWaitingRoom(f.Rule);
        var client = f.PlainJoins("turncoat", RoomService.CurrentRoom!.Name);
        // Reads the client's own view and gives 0 while no team is set, which the first wait uses
        // to tell that a team was assigned.
        byte Seen() => client.LocalPlayer!.CustomProperties.Get(SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM, (byte)0);
        // Reads the same player as the engine holds it. The waits compare both views, because a
        // property reaches them at different moments.
        byte OnMaster() => ManagerFixture.Team(RoomService.GetPlayer(client.LocalPlayer!.ActorNumber)!);
        f.Pump(() => Seen() != 0 && OnMaster() == Seen(), "the master places the player in a team");
        byte given = Seen();
        // The teams are 1 and 2, so 3 - given is the other one: 3 - 1 = 2 and 3 - 2 = 1.
        byte other = (byte)(3 - given);

        // In the waiting room the player has no character, and the two claims made here need only
        // the client.
        var cheat = new CheatingClient(f.Net, client, null);
        cheat.SetOwnTeam(other);
        f.Pump(() => f.Net.WarningsContaining("team change").Length > 0, "the master refuses the team the player wrote");
        f.Pump(() => Seen() == given && OnMaster() == given, "and puts the given one back everywhere");
        Assert.Contains(f.Net.WarningsContaining("team change"), w => w.Contains("turncoat") && w.Contains($"actor {client.LocalPlayer!.ActorNumber}"));

        // Asked for through the rule set, the change is the master's and stands.
        cheat.AskForTeamChange();
        f.Pump(() => Seen() == other && OnMaster() == other, "the rule set moves the player");
        f.Net.PumpFor(0.3f);
        Assert.Equal(other, Seen());
        // Only the self-written change was refused; the permitted one added no second warning.
        Assert.Single(f.Net.WarningsContaining("team change"));
    }

    /// <summary>Answers a character's respawn questions with one rule set, as the match's manager does.</summary>
    private sealed class RuleManager(BaseNetworkGameRule rule) : INetworkGameManager
    {
        public INetworkGameRuleDisplay? GameRuleDisplay => null;
        /// <summary>
        /// Hands the question and its extra arguments straight to the rule, so the answer is the
        /// real rule's and not one made up for the test.
        /// </summary>
        public bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams) => rule.CanCharacterRespawn(character, extraParams);
        public bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams) => rule.RespawnCharacter(character, extraParams);
        public void OnUpdateCharacter(BaseNetworkGameCharacter character) { }
    }

    /// <summary>
    /// Four cases around one claim. A dead player whose video does not count still respawns, but as
    /// after any death: the level and the used videos start over. A living player gets nothing.
    /// </summary>
    [Theory(Timeout = 60000)]
    [InlineData("levelling", 0, true, null)]                 // the offer, taken
    [InlineData("levelling", 2, true, "advert respawn")]     // past the allowance
    [InlineData("deathmatch", 0, true, "advert respawn")]    // a mode that offers none
    [InlineData("levelling", 0, false, "respawn")]           // alive: a free heal
    public async Task A_video_respawn_keeps_the_level_only_when_the_mode_offers_it_to_a_dead_player_within_the_allowance(
        string mode, int videosUsed, bool dead, string? refusedRule)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("video");
        using var f = new CharacterFixture(r =>
        {
            r.invincibleDuration = 0f;
            // No waiting time, so a refusal cannot come from asking too early. The allowance of 2
            // below makes the case with 2 videos used just past it.
            r.respawnDuration = 0f;
            r.watchAdsRespawnAvailable = 2;
        }, net);
        var cheat = CheatingClient.Joins(net, "viewer", "video", Vector3.Zero, CharacterFixture.Pistol);
        var c = cheat.Character;
        c.RegisterNetworkGameManager(new RuleManager(mode == "levelling" ? new IONetworkGameRule() : new DeathMatchNetworkGameRule()));
        // A level other than 1, so that keeping it and starting over can be told apart.
        c.Level = 7;
        c.WatchAdsCount = (byte)videosUsed;
        // Waits a little longer than RespawnAnswerWait, so the request below comes clear of the
        // spawn that went with joining.
        net.PumpFor((float)CharacterEntity.RespawnAnswerWait + 0.1f);
        c.Hp = dead ? 0 : 5;
        // Read after the health was set, so it already includes whatever that death counted, and
        // the respawn itself must add nothing.
        int deaths = c.syncDieCount.Value;

        cheat.Respawn(watchedVideo: true);
        if (refusedRule is null)
            net.Pump(() => !c.IsDead, "the master respawns the player");
        else
            net.Pump(() => net.WarningsContaining($"{refusedRule}:").Length > 0, "the master refuses the claim");
        net.PumpFor(0.2f);

        bool keeps = refusedRule is null;
        // Accepted keeps 7, refused while dead goes back to 1, and refused while alive stays at 7
        // because no respawn took place.
        Assert.Equal(keeps ? 7 : dead ? 1 : 7, c.Level);
        Assert.Equal(dead ? 0 : 5, dead ? 0 : c.Hp);   // a living player is not healed
        Assert.False(c.IsDead);
        Assert.Equal(deaths, c.syncDieCount.Value);
        // By case: accepted 0 + 1 = 1, past the allowance 2 back to 0, no offer 0, and alive
        // unchanged at 0.
        Assert.Equal(keeps ? videosUsed + 1 : dead ? 0 : videosUsed, c.WatchAdsCount);
        if (refusedRule is not null)
            Assert.Contains(net.WarningsContaining($"{refusedRule}:"), w => w.Contains("viewer"));
        else
            Assert.Empty(net.WarningsContaining("[Trust]"));
    }

    /// <summary>
    /// Both the log and the shots are checked: an honest pace must pass even when the link bunches
    /// its moves, and a fast one must gain no extra shots.
    /// </summary>
    [Theory(Timeout = 60000)]
    [InlineData(0.25f, 0f, false)]    // the pistol's pace (a move lasts 0.2 s)
    [InlineData(0.25f, 0.2f, false)]  // the same over a link slow at first: once it speeds up, two moves arrive 0.05 s apart
    [InlineData(0.05f, 0f, true)]     // four times as fast
    public async Task Moves_faster_than_the_weapon_allows_are_refused_logged_once_a_second_and_fire_at_its_pace(float every, float slowAtFirst, bool refused)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("rate");
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var cheat = CheatingClient.Joins(net, "trigger", "rate", Vector3.Zero, CharacterFixture.Pistol);
        var c = cheat.Character;
        // 2 s at 0.05 s make about 40 moves, so 100 rounds cannot run out and the weapon's pace
        // stays the only limit on the shots.
        c.equippedWeapons[CharacterFixture.Pistol.equipPosition].currentAmmo = 100;
        int before = c.CurrentEquippedWeapon.currentAmmo;

        const float Seconds = 2f;
        double start = NetFixture.Now;
        // The last argument delays single updates; the first three are held back by slowAtFirst.
        // The last slow one leaves 0.25 s before the first fast one but arrives 0.2 s late, so
        // they land 0.25 - 0.2 = 0.05 s apart.
        cheat.Stream(Seconds, every, () => cheat.StartMove(), n => n < 3 ? slowAtFirst : 0f);
        // The measured time is used below and not the planned 2 s, since a slow machine stretches
        // the stream and allows more shots and log lines.
        double elapsed = NetFixture.Now - start;
        int fired = before - c.CurrentEquippedWeapon.currentAmmo;

        var lines = net.WarningsContaining("fire rate");
        Assert.Equal(refused, lines.Length > 0);
        // The master plays each move through its own routine: no more shots than the weapon's pace (a
        // late move may skip its wind-up, never the rest).
        float pace = AttackTiming.AfterLaunchDelay(CharacterFixture.Pistol.attackAnimations[0]);
        // One shot can come at the very start, hence the + 1. With a pace of 0.2 s, 2 s would
        // allow at most 10 + 1 = 11.
        Assert.InRange(fired, 1, (int)(elapsed / pace) + 1);
        if (refused)
        {
            // Refusals between two log lines are gathered into the later one, so the number of
            // lines follows the elapsed time and not the number of refused moves.
            Assert.InRange(lines.Length, 1, (int)Math.Ceiling(elapsed / Refusals.LogEvery) + 1);
            Assert.True(lines.Any(l => l.Contains("trigger") && l.Contains("more since the last line")), string.Join("\n", lines));
        }
    }

    /// <summary>
    /// Two moves 0.05 s apart, far less than a pistol move lasts. They are identical in both cases;
    /// only the master's interruption in between decides whether the second is allowed.
    /// </summary>
    [Theory(Timeout = 60000)]
    [InlineData(true, false)]    // the master cut the move short (a pickup, a weapon change): the next may come at once
    [InlineData(false, true)]
    public async Task A_move_right_after_the_last_is_honest_only_when_the_master_cut_the_last_short(bool interrupted, bool refused)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("cut");
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var cheat = CheatingClient.Joins(net, "switcher", "cut", Vector3.Zero, CharacterFixture.Pistol);
        cheat.StartMove();
        cheat.Update();
        net.PumpFor(0.02f);
        // Done on the master's copy, so the master knows that the first move ended early and need
        // not take the owner's word for it.
        if (interrupted)
            cheat.Character.InterruptEverywhere();
        net.PumpFor(0.03f);
        cheat.StartMove();
        // Keeps sending updates without a new move, which gives the second move time to arrive and
        // be judged.
        cheat.Stream(0.5f, 0.05f);
        Assert.Equal(refused, net.WarningsContaining("fire rate").Length > 0);
    }

    /// <summary>
    /// The owner learns of an empty magazine a little after the master does. A move sent in that
    /// gap is an honest mistake and is ignored; one sent long afterwards is refused.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_move_on_a_magazine_long_empty_is_refused_and_fires_nothing_but_one_the_owner_had_not_heard_of_is_not()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("ammo");
        // With automatic reloading the magazine would fill again and the later move would be
        // legitimate.
        using var f = new CharacterFixture(r => { r.invincibleDuration = 0f; r.autoReload = false; }, net);
        var cheat = CheatingClient.Joins(net, "dry", "ammo", Vector3.Zero, CharacterFixture.Pistol);
        var c = cheat.Character;
        int slot = CharacterFixture.Pistol.equipPosition;
        c.equippedWeapons[slot].currentAmmo = 1;

        // The last round, and a move right after it that left before the owner heard the magazine was dry.
        cheat.StartMove();
        cheat.Update();
        // Slightly longer than the 0.2 s a pistol move lasts, so the fire rate is respected, yet
        // soon enough to count as sent before the news arrived.
        net.PumpFor(0.22f);
        cheat.StartMove();
        cheat.Stream(0.5f, 0.05f);
        Assert.Equal(0, c.equippedWeapons[slot].currentAmmo);
        // The move fired nothing, and it was not held against the player either.
        Assert.Empty(net.WarningsContaining("ammunition"));

        // Long after: the owner knows, and a move now is a lie about the magazine.
        net.PumpFor(0.5f);
        bool played = false;
        cheat.StartMove();
        // The animation state is collected at each update with |=, because a short attack could
        // begin and end unseen if only the end were checked.
        cheat.Stream(0.5f, 0.05f, () => played |= c.IsPlayingAttackAnim);
        Assert.Contains(net.WarningsContaining("ammunition"), w => w.Contains("dry") && w.Contains("empty magazine"));
        Assert.Equal(0, c.equippedWeapons[slot].currentAmmo);
        Assert.False(played);
    }

    /// <summary>
    /// Refusals add up per player, and reaching the configured number costs the player its place in
    /// the room. The other player must notice nothing of it.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task Past_the_threshold_of_refusals_the_master_removes_the_player_and_the_honest_one_plays_on()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("threshold");
        using var f = new CharacterFixture(r => { r.invincibleDuration = 0f; r.refusalsBeforeRemoval = 3; }, net);
        var honest = CheatingClient.Joins(net, "honest", "threshold", new Vector3(4f, 0f, 0f), CharacterFixture.Pistol);
        var cheat = CheatingClient.Joins(net, "greedy", "threshold", Vector3.Zero, CharacterFixture.Pistol);
        string? removedFor = null;
        // Subscribed before the first false claim, so the reason is caught whenever the removal
        // comes.
        cheat.Client.RemovedFromRoom += reason => removedFor = reason;
        var before = (honest.Character.Hp, honest.Character.syncScore.Value, honest.Character.syncKillCount.Value, honest.Character.syncDieCount.Value);

        var loadout = (CharacterFixture.Head.GetHashId(), CharacterFixture.Body.GetHashId(), CharacterFixture.Ids(CharacterFixture.Pistol));
        for (int i = 1; i <= 2; i++)
        {
            cheat.Init(loadout.Item1, loadout.Item2, loadout.Item3, []);
            // Waits for each refusal to be counted before the next claim is sent. The bounds are
            // 0.5 and 1.5, so a held value slightly under the whole number still passes.
            net.Pump(() => Refusals.HeldBy(cheat.Actor) > i - 0.5, $"refusal {i}");
        }
        net.PumpFor(0.3f);
        Assert.True(cheat.Client.InRoom);
        // Both claims broke the same rule in quick succession, and the second is held back for a
        // later line.
        Assert.Single(net.WarningsContaining("a second loadout"));   // the second waits for the next line

        cheat.Init(loadout.Item1, loadout.Item2, loadout.Item3, []);
        net.Pump(() => !cheat.Client.InRoom, "the third refusal removes the player");
        Assert.Contains("3 refused claims", removedFor);
        Assert.Single(net.WarningsContaining("removing greedy"));
        // A removed player's objects have to go as well, or its character would stand in the match
        // without an owner.
        net.Pump(() => CharacterEntity.FindByViewId(cheat.Character.ViewId) is null, "its character goes with it");

        // It may not come back; the honest player is still in, as it was.
        cheat.Client.JoinRoom("threshold");
        // A refused join gives nothing to wait for, so the test allows time for one to succeed and
        // then checks that the player is still outside.
        net.PumpFor(0.3f);
        Assert.False(cheat.Client.InRoom);
        Assert.True(honest.Client.InRoom);
        // The two left are the engine's own player and the honest one.
        Assert.Equal(2, RoomService.PlayerCount);
        var c = honest.Character;
        Assert.Equal(before, (c.Hp, c.syncScore.Value, c.syncKillCount.Value, c.syncDieCount.Value));
    }

    /// <summary>
    /// Runs the cheats in one match, so a check that works alone but is masked or upset by another
    /// one shows here. The order matters, since some claims need the player alive, with ammunition,
    /// or dead.
    /// </summary>
    [Fact(Timeout = 90000)]
    public async Task Every_cheat_in_one_match_is_refused_and_logged_and_the_honest_players_rows_stay_as_they_were()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("all");
        using var f = new CharacterFixture(r =>
        {
            r.invincibleDuration = 0f;
            r.respawnDuration = 0f;
            r.autoReload = false;
            r.refusalsBeforeRemoval = 0;   // kept in, so every switch gets its turn
        }, net);
        RegisterRiflePickup("Loot");
        RegisterRiflePickup("FarRifle");
        RoomService.AllowPlayerTemplate(CharacterFixture.CharacterTemplate);
        // The master's own character is watched beside the honest remote one, so both kinds of
        // bystander are covered.
        var mine = f.NewCharacter(new Vector3(-6f, 0f, 0f), CharacterFixture.Pistol);
        var honest = CheatingClient.Joins(net, "honest", "all", new Vector3(6f, 0f, 0f), CharacterFixture.Pistol);
        var cheat = CheatingClient.Joins(net, "liar", "all", Vector3.Zero, CharacterFixture.Pistol);
        var c = cheat.Character;
        // Deathmatch offers no video respawn, which the last claim below relies on.
        c.RegisterNetworkGameManager(new RuleManager(new DeathMatchNetworkGameRule()));
        int farId = RoomService.InstantiateRoomObject("FarRifle", new Vector3(0f, 0f, 20f), Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        net.Pump(() => mine.IsReady && cheat.Client.LiveObjects.ContainsKey(farId), "everyone is in and the pickup is out");
        net.PumpFor((float)CharacterEntity.RespawnAnswerWait + 0.1f);
        // Out of the cheat's way (spawns put everyone at the origin here); their owners stream nothing.
        mine.transform.position = new Vector3(-6f, 0f, 0f);
        honest.Character.transform.position = new Vector3(6f, 0f, 0f);
        var rows = new[] { mine, honest.Character };
        (int, int, int, int, int, int)[] Table() =>
            [.. rows.Select(r => (r.Hp, r.syncScore.Value, r.syncKillCount.Value, r.syncDieCount.Value, r.Level, r.Armor))];
        var before = Table();
        var loadout = (CharacterFixture.Head.GetHashId(), CharacterFixture.Body.GetHashId(), CharacterFixture.Ids(CharacterFixture.Pistol));

        cheat.Init(loadout.Item1, loadout.Item2, loadout.Item3, []);                       // full health again
        var second = cheat.Create(CharacterFixture.CharacterTemplate, new Vector3(0f, 0f, -3f));
        // The forged loadout below is sent for this second character, which must exist in the
        // master's world first.
        net.Pump(() => CharacterEntity.FindByViewId(second.ViewId) is not null, "the cheat's second character is made");
        // The first character already has its loadout, so sending there would break the repeat
        // rule again. Only a character without one can trip the rule about unknown ids.
        new CheatingClient(net, cheat.Client, CharacterEntity.FindByViewId(second.ViewId)).Init(4242, 999, [4343], [777]);   // made-up ids
        cheat.PickUp(farId);                                                                  // from 20 m away
        cheat.Create("Loot", new Vector3(1f, 0f, 0f));                                         // a template players may not make
        cheat.Respawn(watchedVideo: false);                                                    // a heal while alive
        // Filled so that the 50 or so moves of the stream are judged by their rate and not turned
        // away for lack of ammunition.
        c.equippedWeapons[CharacterFixture.Pistol.equipPosition].currentAmmo = 100;
        float speed = c.GetMoveSpeed() * 2.6f;
        cheat.Stream(2.5f, 0.05f, () =>                                                        // too fast, firing too fast, away from everyone
        {
            // Moves along -Z while the bystanders stand 6 units to either side on X, so stray
            // shots and bumps do not change their rows.
            cheat.Position += new Vector3(0f, 0f, -speed * 0.05f);
            cheat.StartMove();
        });
        c.equippedWeapons[CharacterFixture.Pistol.equipPosition].currentAmmo = 0;
        // Long enough that the owner counts as knowing the magazine is empty; a move sent at once
        // would be excused.
        net.PumpFor(0.6f);
        cheat.StartMove();                                                                      // on a dry magazine
        cheat.Stream(0.3f, 0.05f);
        // Set directly, because the claim that follows is about the video and needs a dead player
        // to reach that rule.
        c.Hp = 0;
        cheat.Respawn(watchedVideo: true);                                                     // a video this mode does not offer
        net.Pump(() => !c.IsDead, "the dead cheat respawns, as anyone may");
        net.PumpFor(0.3f);

        string[] rules = ["init", "loadout", "pickup reach", "object template", "respawn", "movement speed", "fire rate", "ammunition", "advert respawn"];
        // The prefix ends right before the rule's name, so "advert respawn" cannot stand in for
        // "respawn". The missing rules are gathered, so one failed run names them all together
        // with the log.
        var missing = rules.Where(rule => !net.WarningsContaining($"): {rule}:").Any(w => w.Contains("liar"))).ToArray();
        Assert.True(missing.Length == 0, "not refused: " + string.Join(", ", missing) + "\n" + string.Join("\n", net.WarningsContaining("[Trust]")));
        // No bystander may be blamed along the way, and the next line checks that none of their
        // values moved.
        Assert.DoesNotContain(net.WarningsContaining("[Trust]"), w => w.Contains("honest"));
        Assert.Equal(before, Table());
    }
}

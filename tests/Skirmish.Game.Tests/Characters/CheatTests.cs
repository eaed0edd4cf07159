using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Platform;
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
    /// <summary>One observed-state update of a character as its owner sends it: position, then the action state.</summary>
    private static byte[] CharacterUpdate(double sentAt, int viewId, Vector3 position, byte teleports = 0)
    {
        var state = new NetworkStreamWriter();
        state.WriteVector3(position);
        state.WriteRotation(Quaternion.Identity);
        state.WriteByte(teleports);
        state.WriteBool(false);
        state.WriteInt(-1);
        state.WriteVector3(position + Vector3.UnitZ);
        state.WriteByte(0);
        var w = new NetworkStreamWriter();
        w.WriteByte(1);
        w.WriteBytes(BitConverter.GetBytes(sentAt));
        w.WriteInt(viewId);
        w.WriteShort((short)state.Length);
        w.WriteBytes(state.Written);
        return w.ToArray();
    }

    [Fact(Timeout = 60000)]
    public async Task A_second_loadout_and_unknown_ids_are_refused()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("init");
        var cheat = net.PlainInRoom("cheat", "init", create: false);
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var c = CharacterNetworkTests.RemoteCharacter(net, cheat, new Vector3(0f, 0f, 0f), CharacterFixture.Pistol);
        c.Hp = 10;

        // Sent again for full health, with made-up ids.
        cheat.Rpc(c.ViewId, "RpcServerInit", RpcTarget.MasterClient, 12345, 999, new[] { CharacterFixture.Rifle.GetHashId() }, Array.Empty<int>(), "");
        cheat.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("refused").Length > 0, "the master refuses the second loadout");
        net.PumpFor(0.2f);
        Assert.Equal(10, c.Hp);
        Assert.Equal(CharacterFixture.Head.GetHashId(), c.SelectHead);
        Assert.Contains(net.WarningsContaining("refused"), w => w.Contains("cheat") && w.Contains("init"));

        var other = net.PlainInRoom("forger", "init", create: false);
        var made = other.Instantiate(CharacterFixture.CharacterTemplate, new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        other.Rpc(made.ViewId, "RpcServerInit", RpcTarget.MasterClient,
            12345, 999, new[] { CharacterFixture.Pistol.GetHashId(), 4242, CharacterFixture.Pistol.GetHashId() }, new[] { 777 }, "");
        other.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("loadout").Length > 0, "the master refuses the unknown ids");
        net.PumpFor(0.2f);
        var forged = CharacterEntity.FindByViewId(made.ViewId)!;
        Assert.Equal((CharacterFixture.Head.GetHashId(), CharacterFixture.Body.GetHashId()), (forged.SelectHead, forged.SelectCharacter));
        Assert.Equal([CharacterFixture.Pistol.GetHashId()], forged.SelectWeapons);
        Assert.Empty(forged.SelectCustomEquipments);
        Assert.Contains(net.WarningsContaining("loadout"), w => w.Contains("forger") && w.Contains("4242") && w.Contains("777"));
    }

    [Fact(Timeout = 60000)]
    public async Task A_pickup_out_of_reach_is_refused()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("reach");
        var cheat = net.PlainInRoom("cheat", "reach", create: false);
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        Templates.Register("FarRifle", () =>
        {
            var go = new GameObject("FarRifle");
            go.AddComponent<NetworkView>();
            go.AddComponent<TestWeaponPickup>().weapon = CharacterFixture.Rifle;
            return go;
        });
        var c = CharacterNetworkTests.RemoteCharacter(net, cheat, Vector3.Zero, CharacterFixture.Pistol);
        var far = RoomService.InstantiateRoomObject("FarRifle", new Vector3(0f, 0f, 20f), Quaternion.Identity)!;
        var near = RoomService.InstantiateRoomObject("FarRifle", new Vector3(1.5f, 0f, 0f), Quaternion.Identity)!;
        int farId = far.GetComponent<NetworkView>()!.ViewId;
        int nearId = near.GetComponent<NetworkView>()!.ViewId;
        net.Pump(() => cheat.LiveObjects.ContainsKey(farId) && cheat.LiveObjects.ContainsKey(nearId), "the player sees both pickups");

        cheat.Rpc(c.ViewId, "RpcServerPickup", RpcTarget.MasterClient, farId);
        cheat.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("pickup reach").Length > 0, "the far pickup is refused");
        Assert.False(far.IsDestroyed);

        cheat.Rpc(c.ViewId, "RpcServerPickup", RpcTarget.MasterClient, nearId);
        cheat.SendAllOutgoingCommands();
        net.Pump(() => near.IsDestroyed, "the near one is taken");
        Assert.Equal(CharacterFixture.Rifle.GetHashId(), c.equippedWeapons[CharacterFixture.Rifle.equipPosition].weaponId);
    }

    [Theory(Timeout = 60000)]
    [InlineData(0.9f, false)]   // an honest run
    [InlineData(2.6f, true)]    // the speed hack
    public async Task Movement_faster_than_the_character_runs_is_refused_and_corrected_on_the_owner(float runs, bool refused)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("speed");
        var cheat = net.PlainInRoom("runner", "speed", create: false);
        var seen = new Received(cheat);
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var c = CharacterNetworkTests.RemoteCharacter(net, cheat, Vector3.Zero, CharacterFixture.Pistol);
        float speed = c.GetMoveSpeed() * runs;

        double start = NetFixture.Now;
        var position = c.transform.position;
        for (int i = 0; i < 100; i++)
        {
            position += new Vector3(speed * 0.05f, 0f, 0f);
            StreamBatches.Send(cheat, CharacterUpdate(NetFixture.Now, c.ViewId, position));
            net.Deliver(() => c.GetComponent<NetworkTransform>()!.NewestStateTime >= NetFixture.Now - 0.001, "the update arrives");
            net.PumpFor(0.05f);
        }
        net.PumpFor(0.3f);
        Assert.True(NetFixture.Now - start > CharacterEntity.SpeedCheckWindow * 2);
        Assert.Equal(refused, net.WarningsContaining("movement speed").Length > 0);
        if (refused)
        {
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
        var cheat = net.PlainInRoom("spawner", "spawn", create: false);
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        Templates.Register("Loot", () =>
        {
            var go = new GameObject("Loot");
            go.AddComponent<NetworkView>();
            go.AddComponent<TestWeaponPickup>().weapon = CharacterFixture.Rifle;
            return go;
        });
        RoomService.AllowPlayerTemplate(CharacterFixture.CharacterTemplate);

        var c = CharacterNetworkTests.RemoteCharacter(net, cheat, Vector3.Zero, CharacterFixture.Pistol);
        var loot = cheat.Instantiate("Loot", new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        cheat.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("may not create 'Loot'").Length > 0, "the master refuses the object");
        net.Pump(() => !cheat.LiveObjects.ContainsKey(loot.ViewId), "and takes it away for everyone");
        Assert.Null(RoomService.FindView(loot.ViewId));
        Assert.NotNull(CharacterEntity.FindByViewId(c.ViewId));
        Assert.Contains(net.WarningsContaining("may not create"), w => w.Contains($"actor {cheat.LocalPlayer!.ActorNumber}"));

        // The master's own world items are its to make.
        Assert.NotNull(RoomService.InstantiateRoomObject("Loot", Vector3.Zero, Quaternion.Identity));
    }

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

        other.Rpc(bot.ViewId, "RpcDash", RpcTarget.Others);
        other.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("does not own it").Length > 0, "a player's word for a bot is refused");
        Assert.False(copy.IsDashing);

        master.Rpc(bot.ViewId, "RpcDash", RpcTarget.Others);
        master.SendAllOutgoingCommands();
        net.Pump(() => copy.IsDashing, "the master's is taken");
        Assert.Single(net.WarningsContaining("does not own it"));
    }

    [Fact(Timeout = 60000)]
    public async Task A_respawn_far_away_is_no_speeding_while_the_owner_s_last_updates_from_before_it_arrive()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("respawn");
        var player = net.PlainInRoom("honest", "respawn", create: false);
        var seen = new Received(player);
        using var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var c = CharacterNetworkTests.RemoteCharacter(net, player, Vector3.Zero, CharacterFixture.Pistol);
        float speed = c.GetMoveSpeed() * 0.9f;
        var synced = c.GetComponent<NetworkTransform>()!;
        var position = c.transform.position;
        byte teleports = 0;
        void Send()
        {
            StreamBatches.Send(player, CharacterUpdate(NetFixture.Now, c.ViewId, position, teleports));
            // Those from before the spawn arrive but are left out: the copy waits at the spawn point.
            net.Deliver(() => synced.LastReceivedAt >= NetFixture.Now - 0.001, "the update arrives");
            net.PumpFor(0.05f);
        }
        for (int i = 0; i < 30; i++)
        {
            position += new Vector3(speed * 0.05f, 0f, 0f);
            Send();
        }
        c.ServerSpawn(false);
        var spawn = c.transform.position + new Vector3(40f, 0f, 0f);
        c.transform.position = spawn;
        // Still on their way from before the spawn, then the owner's teleport, then running on.
        for (int i = 0; i < 5; i++)
            Send();
        position = spawn;
        teleports = 1;
        for (int i = 0; i < 60; i++)
        {
            position += new Vector3(speed * 0.05f, 0f, 0f);
            Send();
        }
        Assert.Empty(net.WarningsContaining("movement speed"));
        Assert.Empty(seen.Of("RpcTargetCorrectPosition"));
    }
}

/*
 * Sends remote calls by method name between plain clients and the engine and checks what the Probe
 * component on a crate recorded. A call is looked up in the RemoteCallTable of the component type,
 * checked against the handler's parameters and then run with the sender's actor number; one that
 * does not fit is dropped with a warning. The crate must exist on the receiving side before a call
 * can reach it, so tests pump until it does. Other tests cover pacing of bursts, values that
 * cannot be sent, handlers that throw and the channel each call takes.
 */
using System.Numerics;
using Skirmish.Game.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Platform;

/// <summary>Remote calls by name: targets, the stamped sender, and calls that do not fit their handler.</summary>
public sealed class RemoteCallTests
{
    [Fact(Timeout = 30000)]
    public async Task Calls_reach_the_handlers_with_the_real_sender_and_master_only_calls_check_it()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var master = f.PlainInRoom("master", "calls", create: true);
        var other = f.PlainInRoom("other", "calls", create: false);
        f.EngineJoins("calls");
        var crate = master.InstantiateRoomObject(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        master.SendAllOutgoingCommands();
        f.Pump(() => NetworkView.Find(crate.ViewId) is not null, "the crate is built");
        var probe = NetworkView.Find(crate.ViewId)!.GetComponent<Probe>()!;

        master.Rpc(crate.ViewId, "RpcMasterOnly", RpcTarget.Others, 1);
        // Sent by a client that is not the master, so the handler must not record it.
        other.Rpc(crate.ViewId, "RpcMasterOnly", RpcTarget.Others, 2);
        other.Rpc(crate.ViewId, "RpcHit", RpcTarget.All, 30, "other");
        other.RpcToPlayer(crate.ViewId, "RpcHit", f.Engine.LocalPlayer!.ActorNumber, 31, "direct");
        master.SendAllOutgoingCommands();
        other.SendAllOutgoingCommands();
        // Three recorded calls are expected. The further 0.2 s gives a wrongly accepted fourth one
        // time to show up.
        f.Pump(() => probe.calls.Count >= 3, "the calls arrive");
        f.PumpFor(0.2f);

        // Calls of different senders may interleave; each sender's own order holds.
        var masterOnly = probe.calls.Where(c => c.Method == "RpcMasterOnly").ToArray();
        // Assert.Single returns the one item, so this checks both that one call got through and
        // that it came from the master.
        Assert.Equal(master.LocalPlayer!.ActorNumber, Assert.Single(masterOnly).Sender);
        var hits = probe.calls.Where(c => c.Method == "RpcHit").ToArray();
        // A call to all and a call to one player travel apart, so only their set is fixed.
        Assert.Equal([30, 31], hits.Select(h => (int)h.Args[0]!).Order());
        Assert.All(hits, h => Assert.Equal(other.LocalPlayer!.ActorNumber, h.Sender));
        // The refused master-only call leaves no warning, unlike a call that does not fit its
        // handler.
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// Each row is a call and a part of the warning it must cause. A wrong number of arguments is
    /// reported as such, then types are compared without conversion: neither "1" nor 1.5f passes
    /// for an Int32, and null does not become 0.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData("RpcNoSuchCall", new object[] { 1 }, "no handler of that name")]
    [InlineData("RpcHit", new object[] { 1 }, "1 argument(s) where RpcHit takes 2")]
    [InlineData("RpcHit", new object[] { 1, "a", 3 }, "3 argument(s) where RpcHit takes 2")]
    [InlineData("RpcHit", new object[] { "1", "a" }, "argument 0 is String where RpcHit takes Int32")]
    [InlineData("RpcHit", new object?[] { null, "a" }, "argument 0 is null where RpcHit takes Int32")]
    [InlineData("RpcHit", new object[] { 1.5f, "a" }, "argument 0 is Single where RpcHit takes Int32")]
    public async Task A_hostile_call_is_dropped_with_one_warning_and_the_receiver_carries_on(string method, object?[] args, string why)
    {
        await Task.Yield();
        using var f = new NetFixture();
        f.EngineCreates("hostile");
        var hostile = f.PlainInRoom("hostile", "hostile", create: false);
        var go = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        int viewId = go.GetComponent<NetworkView>()!.ViewId;
        f.Pump(() => hostile.LiveObjects.ContainsKey(viewId), "the hostile client sees the crate");

        hostile.Rpc(viewId, method, RpcTarget.Others, args);
        // Follows the bad call from the same sender, whose calls keep their order. Once this one
        // is recorded the bad one has been dealt with, so a count of 1 proves that it never ran.
        hostile.Rpc(viewId, "RpcHit", RpcTarget.Others, 5, "after");
        hostile.SendAllOutgoingCommands();
        var probe = go.GetComponent<Probe>()!;
        f.Pump(() => probe.calls.Count == 1, "the good call after the bad one arrives");

        Assert.Equal(5, (int)probe.calls[0].Args[0]!);
        var dropped = f.WarningsContaining("Dropped call");
        Assert.Single(dropped);
        Assert.Contains(why, dropped[0]);
        Assert.Contains($"from actor {hostile.LocalPlayer!.ActorNumber}", dropped[0]);
    }

    [Fact(Timeout = 30000)]
    public async Task A_burst_beyond_the_server_s_budget_is_paced_in_order_instead_of_getting_the_sender_dropped()
    {
        await Task.Yield();
        using var f = new NetFixture();
        f.EngineCreates("burst");
        var b = f.PlainInRoom("b", "burst", create: false);
        var seen = new Received(b);
        var go = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        var view = go.GetComponent<NetworkView>()!;
        var probe = go.GetComponent<Probe>()!;
        f.Pump(() => b.LiveObjects.ContainsKey(view.ViewId), "b sees the crate");

        // All the calls are made without pumping in between, so the budget cannot let them all out
        // and some must wait in the queue.
        const int calls = 1000;
        for (int i = 0; i < calls; i++)
            view.Rpc("RpcHit", RpcTargets.Others, i, "burst");
        view.Rpc("RpcHit", RpcTargets.All, calls, "last");
        // The target All also runs the handler here at once, ahead of the queue, while Others does
        // not. The local probe therefore holds just the last call, with argument 1000.
        Assert.Equal(calls, (int)probe.calls.Single().Args[0]!);
        Assert.True(NetworkSystem.Current.QueuedCalls > 0);

        f.Pump(() => seen.Of("RpcHit").Length == calls + 1, "every call arrives", 10000);
        // The arguments count up from 0 to 1000, so equality with the range shows that nothing was
        // lost, doubled or reordered, including the last call with its different target.
        Assert.Equal(Enumerable.Range(0, calls + 1), seen.Of("RpcHit").Select(c => (int)c.Args[0]!));
        Assert.True(f.Engine.InRoom);
        Assert.Equal(0, NetworkSystem.Current.QueuedCalls);
    }

    [Theory(Timeout = 30000)]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Values_the_wire_cannot_carry_fail_alike_online_and_offline(bool offline)
    {
        await Task.Yield();
        using var f = offline ? NetFixture.Offline() : new NetFixture();
        if (!offline)
            f.EngineCreates("values");
        var go = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        var view = go.GetComponent<NetworkView>()!;
        // A DateTime, a string of 5000 characters and a TimeSpan in the instantiation data are
        // each refused. The caller learns it from false or null, offline too, where nothing would
        // be sent.
        Assert.False(view.Rpc("RpcHit", RpcTargets.All, DateTime.Now, "x"));
        Assert.False(view.Rpc("RpcHit", RpcTargets.All, 1, new string('x', 5000)));
        Assert.Null(RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity, [TimeSpan.Zero]));
        Assert.Equal(3, f.WarningsContaining("not ").Length);
        // A refused call does not run locally either, although All includes this client.
        Assert.Empty(go.GetComponent<Probe>()!.calls);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_does_not_reach_the_caller()
    {
        using var f = NetFixture.Offline();
        var go = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        var view = go.GetComponent<NetworkView>()!;
        // The result is true although the handler throws: it says that the call was made, not that
        // the handler succeeded.
        Assert.True(view.Rpc("RpcThrows", RpcTargets.All));
        Assert.Single(f.WarningsContaining("handler fault"));
    }

    [Fact]
    public void Handlers_are_found_once_per_type_including_private_ones_of_base_types()
    {
        var table = RemoteCallTable.For(typeof(Probe));
        // The second lookup must return the same instance, so the handlers of a type are not
        // searched for again on each call.
        Assert.Same(table, RemoteCallTable.For(typeof(Probe)));
        Assert.Equal(["RpcHit", "RpcMasterOnly", "RpcThrows"], table.Keys.Order());
        Assert.True(table["RpcHit"].WantsInfo);
        // RpcHit also takes the call info, which WantsInfo reports; ParameterCount covers just the
        // two values a caller passes.
        Assert.Equal(2, table["RpcHit"].ParameterCount);
        var derived = RemoteCallTable.For(typeof(Skirmish.Game.Network.SyncScoreRpcComponent));
        Assert.Equal(["RpcUpdateScore"], derived.Keys);
    }
}

/// <summary>Which reliable channel a call travels on: its kind's own, so that one kind lost on a bad link holds back no other.</summary>
public sealed class CallChannelTests
{
    public static TheoryData<Type, string, CallChannel> Calls => new()
    {
        { typeof(Skirmish.Game.Rules.GameNetworkManager), "RpcMatchEnded", CallChannel.MatchFlow },
        { typeof(Skirmish.Game.Rules.GameNetworkManager), "RpcUpdateScores", CallChannel.MatchFlow },
        { typeof(Skirmish.Game.Characters.CharacterEntity), "RpcTargetHurt", CallChannel.Combat },
        { typeof(Skirmish.Game.Characters.CharacterEntity), "RpcTargetDead", CallChannel.Combat },
        { typeof(Skirmish.Game.Network.SyncHpRpcComponent), "RpcUpdateHp", CallChannel.Combat },
        { typeof(Skirmish.Game.Network.Screens.ChatterEntity), "RpcShowChat", CallChannel.Chat },
        // what must stay in order with objects and properties keeps the room's own
        { typeof(Skirmish.Game.Characters.CharacterEntity), "RpcServerRespawn", CallChannel.Room },
        { typeof(Probe), "RpcHit", CallChannel.Room },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_goes_on_the_channel_of_its_kind(Type component, string method, CallChannel expected)
    {
        // The channel is read from the handler's table entry, so no room or connection is needed.
        Assert.Equal(expected, RemoteCallTable.For(component)[method].Channel);
    }
}

/*
 * Covers the life of networked objects: creation, replay to late joiners, ownership, destruction
 * and cleanup when a client leaves. Most tests pair the engine, driven through RoomService, with
 * plain clients on a real server and look at the result from both sides. Plain clients queue their
 * commands, so a test flushes them with SendAllOutgoingCommands before it pumps. The last tests
 * need no server and use an offline room for calls, fixed view ids and the coding of custom types.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Platform;

/// <summary>Networked instantiation, late joiners, destruction, owner-leave cleanup and scene loading over a real server.</summary>
public sealed class NetworkObjectTests
{
    private static NetworkView? ViewOf(int viewId) => NetworkView.Find(viewId);

    [Fact(Timeout = 30000)]
    public async Task An_instantiated_copy_appears_on_every_client_and_for_a_late_joiner_with_its_data()
    {
        await Task.Yield();
        using var f = new NetFixture();
        f.EngineCreates("objects");
        var b = f.PlainInRoom("b", "objects", create: false);
        var seenByB = new Received(b);

        var go = RoomService.Instantiate(TestTemplates.Crate, new Vector3(1, 2, 3), Quaternion.Identity, [7, "red"]);
        Assert.NotNull(go);
        var view = go!.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        Assert.True(view.IsOwnedByLocalPlayer);
        // View ids are the creator's actor number times 1000 plus a running number, so the first
        // object of actor 2 would be 2001. This keeps ids from different clients apart.
        Assert.Equal(f.Engine.LocalPlayer!.ActorNumber * 1000 + 1, view.ViewId);
        Assert.Equal(new object[] { 7, "red" }, view.InstantiationData);

        f.Pump(() => seenByB.Objects.Count == 1, "b sees the crate");
        Assert.Equal(TestTemplates.Crate, seenByB.Objects[0].Template);
        Assert.Equal(new object[] { 7, "red" }, seenByB.Objects[0].Data);

        var late = f.PlainInRoom("late", "objects", create: false);
        // No pump is needed after joining: the objects already in the room are known to the client
        // by the time it counts as in the room.
        Assert.True(late.LiveObjects.TryGetValue(view.ViewId, out var replayed));
        Assert.Equal(new object[] { 7, "red" }, replayed!.Data);
        Assert.Equal(new Vector3(1, 2, 3), replayed.Position);
    }

    [Fact(Timeout = 30000)]
    public async Task Copies_made_by_others_are_built_here_with_owner_and_data_and_go_when_the_owner_leaves()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var a = f.PlainInRoom("a", "others", create: true);
        // Made before the engine joins, so the engine can learn of it only through the room's
        // replay; the copy named "after" covers live creation.
        var before = a.Instantiate(TestTemplates.Crate, new Vector3(5, 0, 0), Quaternion.Identity, 0, [1, "before"])!;
        a.SendAllOutgoingCommands();
        f.EngineJoins("others");

        f.Pump(() => ViewOf(before.ViewId) is not null, "the engine builds the copy made before it joined");
        var early = ViewOf(before.ViewId)!;
        Assert.Equal(a.LocalPlayer!.ActorNumber, early.OwnerActorNumber);
        // Ownership stays with the creator: building a copy here does not make it the engine's.
        Assert.False(early.IsMine);
        Assert.Equal(new object[] { 1, "before" }, early.InstantiationData);
        Assert.Equal(new Vector3(5, 0, 0), early.transform.position);

        // A room object is tied to the room and not to its creator, which decides what survives
        // when that client leaves below.
        var room = a.InstantiateRoomObject(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity, 0, [2, "room"])!;
        var after = a.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity, 0, [3, "after"])!;
        a.SendAllOutgoingCommands();
        f.Pump(() => ViewOf(room.ViewId) is not null && ViewOf(after.ViewId) is not null, "the engine builds the later copies");
        Assert.True(ViewOf(room.ViewId)!.IsRoomObject);

        // Held as an object because looking up the view by id stops working once it is gone.
        var earlyObject = early.gameObject;
        a.Dispose();
        // The longer limit leaves the server time to notice that the client has left.
        f.Pump(() => earlyObject.IsDestroyed, "the owner's copies go when it leaves", 10000);
        Assert.Null(ViewOf(after.ViewId));
        // The room object outlives its creator and passes to the engine as the new master, while
        // both copies the client owned are gone.
        Assert.NotNull(ViewOf(room.ViewId));
        Assert.True(RoomService.IsMasterClient);
        Assert.True(ViewOf(room.ViewId)!.IsMine);
    }

    [Fact(Timeout = 30000)]
    public async Task Destroy_removes_the_copy_everywhere_and_only_the_owner_or_master_may()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var a = f.PlainInRoom("a", "destroy", create: true);
        var theirs = a.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        a.SendAllOutgoingCommands();
        f.EngineJoins("destroy");
        var seenByA = new Received(a);
        var mine = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        int mineId = mine.GetComponent<NetworkView>()!.ViewId;
        // Both sides must know both copies first; otherwise the refusal below could come from a
        // missing view instead of a missing right.
        f.Pump(() => a.LiveObjects.ContainsKey(mineId) && ViewOf(theirs.ViewId) is not null, "both copies exist everywhere");

        // The engine joined second, so it is neither this copy's owner nor the master. The call
        // returns false and logs one warning.
        Assert.False(RoomService.Destroy(ViewOf(theirs.ViewId)));
        Assert.Single(f.WarningsContaining("may be destroyed only by its owner or the master client"));
        Assert.True(RoomService.Destroy(mine));
        f.Pump(() => !a.LiveObjects.ContainsKey(mineId) && mine.IsDestroyed, "the copy is gone on both clients");
        // The refused copy is still there after the permitted destruction has gone through.
        Assert.NotNull(ViewOf(theirs.ViewId));
    }

    [Fact(Timeout = 30000)]
    public async Task A_joiner_loads_the_room_scene_and_builds_the_room_objects_in_it()
    {
        await Task.Yield();
        using var f = new NetFixture();
        SceneManager.Register("arena", () => new GameObject("ArenaFloor"));
        // Makes the engine follow the room's scene when it joins; without it the wait for "arena"
        // would not end.
        RoomService.AutomaticallySyncScene = true;
        var a = f.PlainInRoom("a", "scene", create: true);
        Assert.True(a.LoadLevel("arena"));
        // Created after the level was loaded, so the joiner has to enter the scene first and build
        // the crate in it.
        var crate = a.InstantiateRoomObject(TestTemplates.Crate, Vector3.One, Quaternion.Identity)!;
        a.SendAllOutgoingCommands();

        f.EngineJoins("scene");
        f.Pump(() => SceneManager.GetActiveScene().name == "arena" && ViewOf(crate.ViewId) is not null, "the joiner is in the scene with the crate");
        Assert.Equal(1f, RoomService.LevelLoadingProgress);
        // The message queue must be running again once the scene is loaded, or later calls and
        // objects would be held up.
        Assert.True(RoomService.IsMessageQueueRunning);
        var built = ViewOf(crate.ViewId)!.gameObject;
        // Runs more frames to show that the crate is not swept away by the scene change.
        f.PumpFor(0.2f);
        Assert.False(built.IsDestroyed);
        Assert.NotNull(GameObject.Find("ArenaFloor"));
    }

    [Fact(Timeout = 30000)]
    public async Task A_template_without_a_networked_object_is_never_built_for_the_room()
    {
        await Task.Yield();
        using var f = new NetFixture();
        int built = 0;
        Templates.Register("Scenery", () =>
        {
            // Counts each run of the factory: a template has to be built before it can be seen
            // that it has no networked object.
            built++;
            return new GameObject("Scenery");
        });
        f.EngineCreates("refuse");
        var hostile = f.PlainInRoom("hostile", "refuse", create: false);
        var o = hostile.Instantiate("Scenery", Vector3.Zero, Quaternion.Identity)!;
        hostile.SendAllOutgoingCommands();
        f.Pump(() => f.WarningsContaining("has no networked object").Length == 1, "the engine refuses the copy");
        // The refused object does not linger in the world, and no view is registered under the id
        // that was sent.
        Assert.Null(GameObject.Find("Scenery"));
        Assert.Null(ViewOf(o.ViewId));

        // The same rule holds for the engine's own request: it returns null and adds a second
        // warning.
        Assert.Null(RoomService.Instantiate("Scenery", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, f.WarningsContaining("has no networked object").Length);
        // The engine's failed request must leave no entry of its own in the client's live objects,
        // which would be replayed to later joiners.
        Assert.DoesNotContain(f.Engine.LiveObjects.Values, x => x.Creator == f.Engine.LocalPlayer!.ActorNumber);
        // One build for the remote copy and one for the local request; a retry would raise the
        // count.
        Assert.Equal(2, built);
    }

    [Fact]
    public void Offline_play_runs_the_same_calls_with_no_socket()
    {
        using var f = NetFixture.Offline();
        Assert.True(RoomService.IsMasterClient);
        var go = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity, [4, "offline"])!;
        var room = RoomService.InstantiateRoomObject(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        var view = go.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        Assert.True(room.GetComponent<NetworkView>()!.IsMine);

        Assert.True(view.Rpc("RpcHit", RpcTargets.All, 3, "me"));
        Assert.True(view.Rpc("RpcHit", RpcTargets.MasterClient, 4, "me"));
        // With one player there are no others, so the call succeeds but reaches nobody. All and
        // MasterClient both reach this client, which leaves 3 and 4 in sending order.
        Assert.True(view.Rpc("RpcHit", RpcTargets.Others, 5, "nobody"));
        var probe = go.GetComponent<Probe>()!;
        Assert.Equal([3, 4], probe.calls.Select(c => (int)c.Args[0]!));
        Assert.All(probe.calls, c => Assert.Equal(RoomService.LocalActorNumber, c.Sender));

        Assert.True(RoomService.Destroy(view));
        // The destruction is checked after a frame has run, not straight after the call.
        f.Host.Step(NetFixture.Frame);
        Assert.True(go.IsDestroyed);
        Assert.Null(NetworkView.Find(view.ViewId));
    }

    [Fact]
    public void A_scene_object_with_a_fixed_id_takes_calls_without_instantiation()
    {
        using var f = NetFixture.Offline();
        var manager = new GameObject("Manager");
        manager.AddComponent<Probe>();
        // Gives an object built by hand a view with a chosen id, with no instantiation through the
        // room. The Probe is already on it and takes the calls.
        var view = RoomService.FixViewId(manager, 999);
        Assert.True(view.IsSceneView);
        Assert.True(view.IsMine);
        Assert.Same(view, NetworkView.Find(999));
        // The offline client is the master, so a call meant for the master alone is accepted.
        view.Rpc("RpcMasterOnly", RpcTargets.All, 12);
        Assert.Equal(12, (int)manager.GetComponent<Probe>()!.calls.Single().Args[0]!);
        // 999 is accepted and 1000 is refused, which keeps fixed ids below those built from actor
        // numbers, where actor 1 starts at 1001.
        Assert.Throws<ArgumentOutOfRangeException>(() => RoomService.FixViewId(manager, 1000));
    }

    [Fact]
    public void The_custom_types_travel_with_their_codes()
    {
        using var f = NetFixture.Offline();
        // Raising key 5 twice gives it an amount of 2, the number looked for after the round trip.
        var amounts = new Skirmish.Game.Data.AttributeAmounts(2).Increase(5).Increase(5);
        var table = new PropertyTable { ["a"] = amounts, ["s"] = new Skirmish.Game.Data.CharacterStats { addMaxHp = 9 } };
        var w = new WireWriter(64);
        // Writing and reading both use the engine client's type registry; a reader without the
        // same registrations could not turn the codes back into these classes.
        ValueCodec.WriteTableBody(w, table, f.Engine.Types, 0);
        var r = new WireReader(w.ToArray());
        var back = ValueCodec.ReadTableBody(ref r, f.Engine.Types);
        // The casts check that the values come back as their own types, and the lookups that their
        // contents survived.
        Assert.Equal((short)2, ((Skirmish.Game.Data.AttributeAmounts)back["a"]!).Dict[5]);
        Assert.Equal(9, ((Skirmish.Game.Data.CharacterStats)back["s"]!).addMaxHp);
    }
}

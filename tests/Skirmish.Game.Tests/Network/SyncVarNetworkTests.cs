/*
 * Runs synchronised variables over a live room server, with the engine as one client and plain
 * clients as the other players. The engine is the master in the first test, a plain receiver in
 * the second, and inherits the room in the third. Plain clients either send variable calls by
 * handler name or record what arrives through Received, while NetFixture pumps frames until a
 * condition holds. Extra pumping after a wait gives an unwanted call time to show up before the
 * lists are checked.
 */
using System.Numerics;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Network;

/// <summary>Synchronised variables between clients of a real room.</summary>
public sealed class SyncVarNetworkTests
{
    /// <summary>
    /// Takes the handler name, the second column of the table in SyncVarTests, and sorts it, so a
    /// received list can be compared whole: a missing, extra or repeated call fails the comparison.
    /// </summary>
    private static readonly string[] AllHandlers = SyncVarTests.Handlers.Select(row => (string)row[1]).Order().ToArray();

    [Fact(Timeout = 30000)]
    public async Task The_master_s_write_reaches_the_others_within_an_interval_and_a_late_joiner_gets_every_variable_once()
    {
        // Returns the task to the runner at once. The pumping below blocks its thread, and without
        // this await the timeout could not be watched while it runs.
        await Task.Yield();
        using var f = new NetFixture();
        f.EngineCreates("vars");
        var b = f.PlainInRoom("b", "vars", create: false);
        var seenByB = new Received(b);
        var character = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!.GetComponent<TestCharacter>()!;
        // The variable sends its starting value twice, so both calls must be in before the timed
        // write, or one of them could be mistaken for it.
        f.Pump(() => seenByB.Of("RpcUpdateScore").Length >= 2, "b gets the first pushes");
        // Longer than the score's one-second interval, so the write below is not measured in the
        // shadow of the first pushes.
        f.PumpFor(1.2f);

        double written = NetFixture.Now;
        character.syncScore.Value = 7;
        f.Pump(() => seenByB.Of("RpcUpdateScore").Any(c => (int)c.Args[0]! == 7), "b gets the new score");
        // The push leaves within one interval; frames keep stepping while the datagram crosses a loaded machine.
        const double transport = 0.5;
        // With an interval of 1 s the limit is 1.5 s, counted in engine time.
        Assert.True(NetFixture.Now - written <= character.syncScore.syncInterval + transport, $"took {NetFixture.Now - written:0.000} s");
        Assert.Equal(character.ViewId, seenByB.Of("RpcUpdateScore")[^1].ViewId);

        Received seenByLate = null!;
        // The recorder is attached before the client joins; attached afterwards it could miss
        // calls sent on its arrival.
        f.PlainInRoom("late", "vars", create: false, c => seenByLate = new Received(c));
        f.Pump(() => seenByLate.Calls.Count >= AllHandlers.Length, "the late joiner gets the variables");
        // Runs on for more than two intervals, so a second push of any variable would be recorded
        // and break the comparison below.
        f.PumpFor(2.5f);
        RpcCallsSnapshot(seenByLate, out var calls);
        Assert.Equal(AllHandlers, calls.Select(c => c.Method).Order());
        Assert.All(calls, c => Assert.Equal(f.Engine.LocalPlayer!.ActorNumber, c.Sender));
        Assert.Equal(7, (int)calls.Single(c => c.Method == "RpcUpdateScore").Args[0]!);
    }

    private static void RpcCallsSnapshot(Received r, out Rooms.RpcCall[] calls)
    {
        // Uses the same lock as the recorder's callback, so the copy is never taken halfway
        // through an add.
        lock (r.Calls) calls = [.. r.Calls];
    }

    [Fact(Timeout = 30000)]
    public async Task A_receiver_takes_updates_from_the_master_only_and_never_sends_them_on()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var master = f.PlainInRoom("master", "receipt", create: true);
        var other = f.PlainInRoom("other", "receipt", create: false);
        f.EngineJoins("receipt");
        var bot = master.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!;
        master.SendAllOutgoingCommands();
        f.Pump(() => NetworkView.Find(bot.ViewId) is not null, "the character is built");
        var character = NetworkView.Find(bot.ViewId)!.GetComponent<TestCharacter>()!;
        int events = 0;
        character.syncScore.onValueChange.AddListener(_ => events++);

        // The non-master's 99 and 66 are sent before the master's 25 and 1,2. Order between two
        // senders is not promised, hence the extra frames after the wait.
        other.Rpc(bot.ViewId, "RpcUpdateScore", RpcTarget.Others, 99);
        other.Rpc(bot.ViewId, "RpcUpdateSelectWeapons", RpcTarget.Others, new[] { 66 });
        other.SendAllOutgoingCommands();
        master.Rpc(bot.ViewId, "RpcUpdateScore", RpcTarget.Others, 25);
        master.Rpc(bot.ViewId, "RpcUpdateSelectWeapons", RpcTarget.Others, new[] { 1, 2 });
        master.SendAllOutgoingCommands();
        f.Pump(() => character.syncScore.Value == 25 && character.reactions.Contains("weapons 1,2"), "the master's values arrive");
        f.PumpFor(0.3f);

        Assert.Equal(25, character.syncScore.Value);
        Assert.DoesNotContain("weapons 66", character.reactions);
        // Received values run the character's reaction but do not raise onValueChange, which the
        // listener here would have counted.
        Assert.Equal(0, events);
        Assert.False(character.syncScore.IsSyncPending);
        Assert.DoesNotContain(f.Sent, s => s.Method.StartsWith("RpcUpdate", StringComparison.Ordinal));
        Assert.Empty(f.Warnings);
        Assert.Null(BaseNetworkGameCharacter.Local);

        // A non-master's own write is refused by the variable.
        character.syncScore.Value = 3;
        // The refused write leaves exactly one warning and the last received value, 25.
        Assert.Single(f.WarningsContaining("can be synced by master client only"));
        Assert.Equal(25, character.syncScore.Value);
    }

    [Fact(Timeout = 30000)]
    public async Task A_new_master_takes_over_the_room_s_characters_from_the_values_it_last_received()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var first = f.PlainInRoom("first", "handover", create: true);
        var bot = first.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!;
        first.SendAllOutgoingCommands();
        f.EngineJoins("handover");
        var watcher = f.PlainInRoom("watcher", "handover", create: false);
        var seen = new Received(watcher);
        f.Pump(() => NetworkView.Find(bot.ViewId) is not null, "the engine builds the character");
        first.Rpc(bot.ViewId, "RpcUpdateScore", RpcTarget.Others, 12);
        first.SendAllOutgoingCommands();
        f.Pump(() => NetworkView.Find(bot.ViewId)?.GetComponent<TestCharacter>() is { } c && c.syncScore.Value == 12, "the engine has the score");
        var character = NetworkView.Find(bot.ViewId)!.GetComponent<TestCharacter>()!;
        // A room object belongs to whoever is master, which is still the first client here.
        Assert.False(character.IsMine);

        first.Dispose();
        f.Pump(() => RoomService.IsMasterClient, "the engine becomes the master client", 10000);
        Assert.True(character.IsMine);
        Assert.False(character.gameObject.IsDestroyed);
        f.Pump(() => seen.Streams.Any(s => s.Sender == f.Engine.LocalPlayer!.ActorNumber), "the new master streams the room's characters");
        f.PumpFor(0.5f);
        int engine = f.Engine.LocalPlayer!.ActorNumber;
        // Taking over must not push anything by itself: half a second after streaming starts, no
        // call carries the engine's actor number.
        Assert.DoesNotContain(seen.Calls.ToArray(), c => c.Sender == engine);

        character.syncScore.Value = 13;
        f.Pump(() => seen.Of("RpcUpdateScore").Any(c => c.Sender == engine), "the watcher gets the new master's write");
        // Filtering by sender leaves out the first master's 12, which may be in the same list.
        Assert.Equal(13, (int)seen.Of("RpcUpdateScore").Single(c => c.Sender == engine).Args[0]!);
        Assert.Empty(f.WarningsContaining("can be synced"));
    }
}

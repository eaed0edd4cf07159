/*
 * Cuts one client's network link in the middle of a match and checks what both ends kept once it
 * returns. Each test puts a LossyRelay with no loss or delay in front of the server and connects
 * just the client under test through the relay's port, so the other client stays online
 * throughout. The first test cuts a plain client while the engine's own client is master; the
 * other two swap those roles. Setting link.Cut starts and ends the outage, and the fixture's pump
 * or deliver calls drive everything between, each with a condition to wait for.
 */
using System.Diagnostics;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Tests;

namespace Skirmish.Game.Tests.Network;

/// <summary>A 10 s cut of a player's link mid-match: its seat is held, and it comes back to its own character and score.</summary>
public sealed class ReconnectNetworkTests
{
    /// <summary>
    /// Measured with a Stopwatch, so in real milliseconds. Waits for it to pass are given CutMs +
    /// 5000 as their limit, because a limit equal to the cut could run out just as the condition
    /// comes true.
    /// </summary>
    private const int CutMs = 10_000;

    [Fact(Timeout = 60000)]
    public async Task A_player_back_from_a_cut_gets_its_score_as_the_master_kept_it()
    {
        // Nothing else in the body awaits. Without this yield the whole test would run before its
        // task was returned, and the 60 s Timeout would have no pending task to watch.
        await Task.Yield();
        using var f = new NetFixture();
        using var link = new LossyRelay(f.Server!.Port, lossPercent: 0, delayMs: 0);
        f.EngineCreates("kept");
        var player = f.PlainInRoom("player", "kept", create: false, port: link.Port);
        var seen = new Received(player);
        int actor = player.LocalPlayer!.ActorNumber;
        var own = player.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!;
        player.SendAllOutgoingCommands();
        f.Pump(() => NetworkView.Find(own.ViewId) is not null, "the master builds the player's character");
        var character = NetworkView.Find(own.ViewId)!.GetComponent<TestCharacter>()!;
        // The first score has to reach the player before the cut, which proves the sync works and
        // lets the later 9 stand out as a new value.
        character.syncScore.Value = 4;
        f.Pump(() => seen.Of("RpcUpdateScore").Any(c => c.ViewId == own.ViewId && (int)c.Args[0]! == 4), "the player has its score");
        var board = new GameObject("Notice");
        var notice = board.AddComponent<Skirmish.Game.Network.Screens.UINetworkMatchNotice>();
        notice.text = UiFactory.Label(board.AddComponent<RectTransform>(), "", 15, TextAnchor.MiddleCenter, Color.white);

        var cut = Stopwatch.StartNew();
        link.Cut = true;
        // Waits for the client's flag and the server's count together, so the next score is set
        // while the seat already counts as away and not in the gap before the server notices.
        f.Pump(() => player.IsReconnecting && f.Server.AwaySeatCount == 1, "both ends notice the cut", 10000);
        // it scores while away: the master keeps the character and its score
        character.syncScore.Value = 9;
        f.Pump(() => cut.ElapsedMilliseconds >= CutMs, "the cut lasts", CutMs + 5000);
        Assert.False(character.gameObject.IsDestroyed);
        Assert.Contains(RoomService.Players, p => p.ActorNumber == actor);
        // The 9 must not have arrived yet; otherwise the relay leaked and the check after the
        // return would prove nothing.
        Assert.DoesNotContain(seen.Of("RpcUpdateScore"), c => (int)c.Args[0]! == 9);

        link.Cut = false;
        // Nobody writes the score again after the link returns, so a 9 can reach the player just
        // from what the master kept.
        f.Pump(() => !player.IsReconnecting && seen.Of("RpcUpdateScore").Any(c => c.ViewId == own.ViewId && (int)c.Args[0]! == 9),
            "within 2 s of the link's return the player is back with the score it made while away", 2000);
        Assert.Equal(actor, player.LocalPlayer!.ActorNumber);
        Assert.True(player.LiveObjects.ContainsKey(own.ViewId));
        // The same instance, not an equal one: the master neither destroyed the character nor
        // built a second under the same view id.
        Assert.Same(character, NetworkView.Find(own.ViewId)!.GetComponent<TestCharacter>());
        Assert.Equal("player is back in the match", notice.text.text);
    }

    [Fact(Timeout = 60000)]
    public async Task The_game_keeps_its_own_character_through_a_cut_says_it_is_reconnecting_and_catches_up_with_the_room()
    {
        await Task.Yield();
        using var f = new NetFixture();
        using var link = new LossyRelay(f.Server!.Port, lossPercent: 0, delayMs: 0);
        var master = f.PlainInRoom("master", "back", create: true);
        f.EngineJoins("back", port: link.Port);
        int actor = RoomService.LocalActorNumber;
        var character = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!;
        // Made by the master as a room object, so destroying it during the cut gives the returning
        // game a change to catch up on.
        var crate = master.InstantiateRoomObject(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        master.SendAllOutgoingCommands();
        f.Pump(() => NetworkView.Find(crate.ViewId) is not null && master.LiveObjects.ContainsKey(character.GetComponent<NetworkView>()!.ViewId), "both see both");
        var corner = new GameObject("Link");
        var readout = corner.AddComponent<LinkReadout>();
        readout.warning = UiFactory.Label(corner.AddComponent<RectTransform>(), "", 15, TextAnchor.MiddleCenter, Color.white);
        readout.text = UiFactory.Label(corner.GetComponent<RectTransform>()!, "", 13, TextAnchor.MiddleLeft, Color.white);
        int returned = 0;
        master.PlayerReturned += _ => returned++;

        var cut = Stopwatch.StartNew();
        link.Cut = true;
        f.Pump(() => readout.warning.text.StartsWith("Connection lost for ", StringComparison.Ordinal) && readout.warning.gameObject.activeSelf,
            "a silent link is a warning at once");
        f.Pump(() => RoomService.IsReconnecting, "the game notices the drop", 10000);
        // One more frame lets the readout replace its first warning with the reconnect countdown
        // before the text is read.
        f.Step();
        Assert.Matches(@"^Reconnecting… (\d+) s$", readout.warning.text);
        // Splitting "Reconnecting… 27 s" at spaces gives the number at index 1.
        int left = int.Parse(readout.warning.text.Split(' ')[1]);
        Assert.InRange(left, 1, 30);
        // with the link down there is no round trip to show
        f.PumpFor(LinkReadout.Refresh + 0.1f);
        // The pump above runs 0.1 s past the refresh interval, so the readout has been due for an
        // update since the drop.
        Assert.False(readout.text.gameObject.activeSelf);
        // the room moves on meanwhile
        master.Destroy(crate.ViewId);
        master.SetRoomProperties(new PropertyTable { ["round"] = 2 });
        master.SendAllOutgoingCommands();
        f.Pump(() => cut.ElapsedMilliseconds >= CutMs, "the cut lasts", CutMs + 5000);
        Assert.False(character.IsDestroyed);
        // The destroy cannot cross the cut link, so the crate is still here; it has to be gone
        // after the return.
        Assert.NotNull(NetworkView.Find(crate.ViewId));

        link.Cut = false;
        f.Pump(() => !RoomService.IsReconnecting && returned == 1, "within 2 s of the link's return the game is back in its seat", 2000);
        Assert.Equal(actor, RoomService.LocalActorNumber);
        Assert.False(character.IsDestroyed);
        Assert.Null(NetworkView.Find(crate.ViewId));
        Assert.Equal(2, RoomService.GetRoomProperty("round", 0));
        f.Step();
        Assert.False(readout.warning.gameObject.activeSelf && readout.warning.text.StartsWith("Reconnecting", StringComparison.Ordinal));
    }

    [Fact(Timeout = 60000)]
    public async Task A_player_down_when_its_link_dropped_gets_its_full_minute_to_respawn_once_back()
    {
        await Task.Yield();
        using var f = new NetFixture();
        using var link = new LossyRelay(f.Server!.Port, lossPercent: 0, delayMs: 0);
        var master = f.PlainInRoom("master", "down", create: true);
        f.EngineJoins("down", port: link.Port);
        _ = new Skirmish.Game.Tests.Characters.CharacterFixture(net: f);
        var c = RoomService.Instantiate(Skirmish.Game.Tests.Characters.CharacterFixture.CharacterTemplate, Vector3.Zero, Quaternion.Identity)!
            .GetComponent<Skirmish.Game.Characters.CharacterEntity>()!;
        // The character is dead as soon as it is spawned, so its death clock is already running.
        Assert.True(c.IsDead);
        // down for most of its minute, then the link drops and it cannot ask to respawn
        while (Time.unscaledTime - c.DeathTime < 50f)
        {
            // The plain master is serviced by hand between engine steps; at 0.25 s a step, 50 s
            // take about 200 turns.
            master.Service();
            f.Host.Step(0.25f);
        }
        // no game time passes from here on: what counts is that the clock starts again on the return
        link.Cut = true;
        f.Deliver(() => RoomService.IsReconnecting, "the link drops", 10000);
        link.Cut = false;
        f.Deliver(() => !RoomService.IsReconnecting, "back in its seat", 10000);
        Assert.True(f.Engine.InRoom);
        // About 50 s were used up before the drop, so a clock that had merely carried on would
        // show roughly 10 s left. A value between 59 and 60 means it restarted.
        Assert.InRange(c.SecondsUntilLeavingDead(Time.unscaledTime)!.Value, 59f, 60f);
    }
}

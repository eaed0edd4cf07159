/*
 * Plays one life of the master's character and checks what reaches the fleet behind the room
 * server. The rule's OnUpdateCharacter notices the death, the report travels over the network of
 * the fixture, and Recorder keeps it for the test to read. The levelling rule reports a life once,
 * and the deathmatch rule reports none.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;
using Skirmish.Game.Tests.Network;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Game.Tests.Rules;

public sealed class LeaderboardTests
{
    /// <summary>Stands in for the fleet behind the room server: keeps what the master reported.</summary>
    private sealed class Recorder : IFleetMember
    {
        public readonly List<FleetMessages.LifeScore> Scores = [];
        public void PlayerEntered(string userId, string nickname, string room) { }
        public void PlayerLeft(string userId, string nickname, string room) { }
        public void ScoreSubmitted(FleetMessages.LifeScore score)
        {
            // A score may arrive while the test is polling the list, so the adding and reading
            // sides take the same lock.
            lock (Scores) Scores.Add(score);
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_master_reports_each_end_of_a_players_life_in_the_levelling_mode_once(bool deathmatch, int expected)
    {
        using var f = new ManagerFixture();
        var recorder = new Recorder();
        f.Net.Server!.Settings.Fleet = recorder;
        _ = new CharacterFixture(net: f.Net);
        IONetworkGameRule rule = deathmatch ? new DeathMatchNetworkGameRule { name = "Match" } : new IONetworkGameRule { name = "Levels" };
        f.ManagerInWaitingRoom(rule);
        // the master's own character: its name is the master's nickname, which the server knows as a player of the room
        var c = RoomService.Instantiate(CharacterFixture.CharacterTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<CharacterEntity>()!;
        c.CmdInit(0, 0, [], [], "");
        f.Net.Step();
        c.Level = 4;
        c.syncScore.Value = 120;

        c.Hp = 0;
        rule.OnUpdateCharacter(c);
        rule.OnUpdateCharacter(c);   // still the same death
        // With nothing expected this holds from the start (0 >= 0). The step that follows gives a
        // surplus report a chance to arrive before the exact count is checked.
        f.Pump(() => { lock (recorder.Scores) return recorder.Scores.Count >= expected; }, "the life reaches the server");
        f.Net.Step();
        lock (recorder.Scores)
        {
            Assert.Equal(expected, recorder.Scores.Count);
            if (expected > 0) Assert.Equal(new FleetMessages.LifeScore(RoomService.LocalNickName, 4, 120), recorder.Scores[0]);
        }
    }
}

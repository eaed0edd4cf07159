using Skirmish.Server;

namespace Skirmish.Rooms.Tests;

/// <summary>The room server's watch over the masters it runs, with a stand-in game that dies at once.</summary>
public class HostedMastersTests
{
    [SkippableFact]
    public void AMasterThatKeepsDyingIsStartedAgainAtOnceThenAfterGrowingPausesEachTimeWithANewSecretOffItsCommandLine()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in game is a shell script");
        string folder = Directory.CreateTempSubdirectory("skirmish-masters-").FullName;
        try
        {
            string game = Path.Combine(folder, "game");
            File.WriteAllText(game, $"#!/bin/sh\necho \"$@\" >> '{folder}/args'\necho \"${HostedMasters.KeyVariable}\" >> '{folder}/keys'\nexit 3\n");
            File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using var masters = new HostedMasters(game, "127.0.0.1", 45, log.Enqueue, Path.Combine(folder, "masters"));
            using var f = new RoomFixture(s => s.MatchHost = masters);
            masters.Attach(f.Server);

            RoomClient player = f.Connected("player");
            player.JoinOrCreateRoom(new Protocol.PropertyTable { ["mm"] = true }, options: new RoomOptions { MaxPlayers = 4 });
            f.Pump(() => player.InRoom, "the player finds a room");
            string room = player.CurrentRoom!.Name;
            f.Pump(() => log.Any(l => l == $"restarting the master of room '{room}' in 2 s"), "the pauses grow", 20_000);

            var restarts = log.Where(l => l.StartsWith($"restarting the master of room '{room}'", StringComparison.Ordinal)).Take(3).ToList();
            Assert.Equal([$"restarting the master of room '{room}'", $"restarting the master of room '{room}' in 1 s", $"restarting the master of room '{room}' in 2 s"], restarts);
            Assert.Contains(log, l => l.StartsWith($"the master of room '{room}' exited with code 3 after", StringComparison.Ordinal));
            string[] keys = File.ReadAllLines(Path.Combine(folder, "keys"));
            string[] args = File.ReadAllLines(Path.Combine(folder, "args"));
            Assert.True(keys.Length >= 3 && keys.Distinct().Count() == keys.Length && keys.All(k => k.Length == 64), string.Join(", ", keys));
            string data = Path.Combine(folder, "masters", room);
            Assert.All(args, a => Assert.Equal($"--headless --connect 127.0.0.1:{f.Port} --host-room {room} --data-dir {data} --seconds 45", a));

            // the room ends: there is no secret for another launch
            player.LeaveRoom();
            f.Pump(() => f.Server.IssueHostKey(room) is null, "the room ends");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

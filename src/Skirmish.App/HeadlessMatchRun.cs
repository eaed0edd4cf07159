using System.Runtime.InteropServices;
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Modes;

namespace Skirmish.App;

/// <summary>The headless match modes: a whole offline match as fast as possible, or a bot-driven player on a server.</summary>
internal static class HeadlessMatchRun
{
    /// <param name="startGame">Loads the game; false stops the start (it has said why).</param>
    public static int RunOffline(HeadlessMatchSettings settings, Func<bool> startGame)
    {
        var host = new HeadlessHost(realClock: false);
        if (!startGame())
        {
            Log.CloseFile();
            return GameBoot.ContentErrorExit;
        }
        try
        {
            var result = HeadlessMatch.Run(host, GameBoot.Content!, settings);
            Console.Out.Write(result.FormatTable());
            Console.Out.Flush();
            Log.Info($"[App] Offline match: {result.SimulatedSeconds:0} s of play in {result.Wall.TotalSeconds:0.00} s ({result.SpeedFactor:0}x real time, {result.Frames} frames)");
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        finally
        {
            Application.Quit();
            GameBoot.SavePrefs();
            Log.CloseFile();
        }
    }

    public static int RunConnected(string server, int port, bool matchMake, HeadlessMatchSettings settings, Func<bool> startGame, string playerName = "",
        string? tracePath = null, int? players = null)
    {
        if (tracePath != null)
        {
            try
            {
                NetTrace.Open(tracePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--trace: cannot write {tracePath}: {e.Message}");
                return 2;
            }
        }
        try
        {
            return RunOnServer(startGame, "Headless client", () =>
            {
                if (playerName.Length > 0)
                    RoomService.LocalNickName = playerName;
                var client = HeadlessClient.Start(GameBoot.Content!, server, port, matchMake, settings, players: players);
                // A match this client hosts lasts --seconds, after the matchmaking wait.
                return (client.RunLimit(settings.Seconds), () => client.FinalTable != null);
            });
        }
        finally
        {
            NetTrace.Close();
        }
    }

    /// <summary>The master a room server started for a room: it runs until the room is over, with the secret from the environment.</summary>
    public static int RunHosted(string server, int port, string room, HeadlessMatchSettings settings, Func<bool> startGame)
    {
        string key = Environment.GetEnvironmentVariable(HostedMaster.KeyVariable) ?? "";
        // what this process starts has no business with it
        Environment.SetEnvironmentVariable(HostedMaster.KeyVariable, null);
        if (key.Length == 0)
        {
            Console.Error.WriteLine($"--host-room needs the secret its room server issued in {HostedMaster.KeyVariable}");
            return 2;
        }
        return RunOnServer(startGame, "Hosted master", () =>
        {
            var master = HostedMaster.Start(GameBoot.Content!, server, port, room, key, settings);
            return (null, () => master.Finished);
        });
    }

    /// <summary>Runs a process that plays on a room server until it quits (or is stopped); exit code 0 when it did what it came for.</summary>
    private static int RunOnServer(Func<bool> startGame, string what, Func<(double? Limit, Func<bool> Done)> begin)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        var host = new HeadlessHost(realClock: true);
        if (!startGame())
        {
            Log.CloseFile();
            return GameBoot.ContentErrorExit;
        }
        if (Application.targetFrameRate <= 0)
            Application.targetFrameRate = 60;
        (double? Limit, Func<bool> Done) run;
        try
        {
            run = begin();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        int ran = host.RunRealtime(null, run.Limit, logEvery: 600, stop.Token);
        if (!Application.isQuitting)
            Application.Quit();
        // Said goodbye, so the server sees a leave at once rather than a timeout.
        RoomService.SendAllOutgoingCommands();
        RoomService.Disconnect();
        GameBoot.SavePrefs();
        Log.Info($"[App] {what} ended after {ran} frames");
        Log.CloseFile();
        return run.Done() ? 0 : 1;
    }
}

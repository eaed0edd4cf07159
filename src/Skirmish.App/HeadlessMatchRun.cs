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
            return RunConnectedTraced(server, port, matchMake, settings, startGame, playerName, players);
        }
        finally
        {
            NetTrace.Close();
        }
    }

    private static int RunConnectedTraced(string server, int port, bool matchMake, HeadlessMatchSettings settings, Func<bool> startGame, string playerName, int? players)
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
        if (playerName.Length > 0)
            RoomService.LocalNickName = playerName;
        HeadlessClient client;
        try
        {
            client = HeadlessClient.Start(GameBoot.Content!, server, port, matchMake, settings, players: players);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        // A match this client hosts lasts --seconds, after the matchmaking wait.
        int ran = host.RunRealtime(null, client.RunLimit(settings.Seconds), logEvery: 600, stop.Token);
        if (!Application.isQuitting)
            Application.Quit();
        // Said goodbye, so the server sees a leave at once rather than a timeout.
        RoomService.SendAllOutgoingCommands();
        RoomService.Disconnect();
        GameBoot.SavePrefs();
        Log.Info($"[App] Headless client ended after {ran} frames");
        Log.CloseFile();
        return client.FinalTable != null ? 0 : 1;
    }
}

using System.Globalization;
using Skirmish.Engine;
using Skirmish.Game.Assets;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;
using Skirmish.Game.Modes;
using Skirmish.Game.Boot;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// Whole offline matches, headless, as fast as one core allows.
/// <code>
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- match-bots [--seconds 300] [--bots 8] [--seed 1]
/// taskset -c 2 dotnet run -c Release --project bench/Skirmish.Benchmarks -- match-speed [--seconds 300] [--bots 15]
/// </code>
/// match-bots plays a deathmatch on every map and prints, per fighter, kills, deaths and the longest
/// time it stood alive within 0.5 m of one spot (with where), then whether every bot killed and died
/// at least once and none stood still for more than 5 s. match-speed plays one player and 15 bots
/// and prints how many times faster than real time the match ran, and where the time went. Both run
/// after a warm-up match; a fresh process on one core spends much of a short match in the runtime's
/// tiered compilation (DOTNET_TieredCompilation=0 compiles optimised from the start).
/// </summary>
public static class MatchBench
{
    public const float StallSeconds = 5f;

    public static bool Handles(string command) => command is "match-bots" or "match-speed";

    public static int Execute(string[] args)
    {
        double seconds = 300;
        int? bots = null;
        int seed = 1;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--bots" && i + 1 < args.Length) bots = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"unknown option {args[i]}");
        }
        Log.MinimumLevel = LogLevel.Warning;
        var content = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        return args[0] == "match-bots" ? Bots(content, seconds, bots ?? 8, seed) : Speed(content, seconds, bots ?? 15, seed);
    }

    /// <summary>One match on a fresh world, the way the app's --headless --offline plays it.</summary>
    public static HeadlessMatchResult Play(GameContent content, HeadlessMatchSettings settings) => Play(content, settings, out _);

    /// <param name="bridgeMs">Milliseconds the networked-object bridge spent in its frame hooks.</param>
    public static HeadlessMatchResult Play(GameContent content, HeadlessMatchSettings settings, out double bridgeMs)
    {
        var host = new HeadlessHost(realClock: false);
        Prefs.Store = new MemoryPrefsStore();
        RoomService.UseClient(new RoomClient());
        // As the app starts: every asset the content names, then the singletons.
        GameAssets.Register(content);
        GameBootstrap.Create(content, storeKey: "bench-store-key!");
        host.Step(HeadlessMatch.FrameTime);
        try
        {
            var result = HeadlessMatch.Run(host, content, settings);
            bridgeMs = NetworkSystem.Current.BridgeTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            return result;
        }
        finally
        {
            RoomService.UseClient(new RoomClient());
            World.Reset();
        }
    }

    private static int Bots(GameContent content, double seconds, int bots, int seed)
    {
        bool allGood = true;
        foreach (var map in DeathMatchMaps(content))
        {
            var result = Play(content, new HeadlessMatchSettings { Map = map.GetId(), Rule = "DeathMatch", Bots = bots, Seconds = seconds, Seed = seed, Track = true });
            Console.WriteLine($"== {map.GetId()}: deathmatch, {bots} bots and the player, {result.SimulatedSeconds:0} s, seed {seed} ({result.SpeedFactor:0}x real time)");
            Console.WriteLine("  fighter               kills  deaths  longest still  at");
            foreach (var f in result.Fighters.OrderBy(f => f.Name, StringComparer.Ordinal))
                Console.WriteLine($"  {f.Name + (f.IsBot ? "" : " (player)"),-20}  {f.Kills,5}  {f.Deaths,6}  {f.LongestStill,11:0.0} s  ({f.StillAt.X:0.0}, {f.StillAt.Z:0.0})");
            var botsOnly = result.Fighters.Where(f => f.IsBot).ToList();
            int noKill = botsOnly.Count(f => f.Kills == 0), noDeath = botsOnly.Count(f => f.Deaths == 0);
            var stalled = botsOnly.Where(f => f.LongestStill > StallSeconds).ToList();
            Console.WriteLine($"  bots without a kill: {noKill}, without a death: {noDeath}, standing still over {StallSeconds:0} s: {stalled.Count}");
            foreach (var s in stalled)
                Console.WriteLine($"    stall: {s.Name} {s.LongestStill:0.0} s at ({s.StillAt.X:0.00}, {s.StillAt.Y:0.00}, {s.StillAt.Z:0.00})");
            allGood &= noKill == 0 && noDeath == 0 && stalled.Count == 0;
        }
        Console.WriteLine(allGood ? "every bot killed and died at least once; none stood still over 5 s" : "NOT MET: see above");
        return allGood ? 0 : 1;
    }

    /// <summary>The maps that offer a deathmatch; the others (battle royale only) are said and left out.</summary>
    private static IEnumerable<MapSelection> DeathMatchMaps(GameContent content)
    {
        foreach (var map in content.Maps)
        {
            if (map.availableGameRules.Contains(HeadlessMatchSettings.DefaultRule, StringComparer.OrdinalIgnoreCase))
                yield return map;
            else
                Console.WriteLine($"== {map.GetId()}: no deathmatch (it offers {string.Join(", ", map.availableGameRules)}); left out");
        }
    }

    private static int Speed(GameContent content, double seconds, int bots, int seed)
    {
        // A short warm-up match first, so the figure is not the JIT's.
        Play(content, new HeadlessMatchSettings { Bots = bots, Seconds = 20, Seed = seed });
        BotEntity.MeasureCosts = true;
        foreach (var map in DeathMatchMaps(content))
        {
            BotEntity.DecisionClock.Reset();
            BotEntity.MoveClock.Reset();
            var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            var result = Play(content, new HeadlessMatchSettings { Map = map.GetId(), Bots = bots, Seconds = seconds, Seed = seed }, out double bridge);
            // On a busy machine the wall clock counts other processes' turns too; the processor time is this match's alone.
            double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
            double total = result.Wall.TotalMilliseconds;
            double moves = BotEntity.MoveClock.Elapsed.TotalMilliseconds;
            double decisions = BotEntity.DecisionClock.Elapsed.TotalMilliseconds - moves;
            Console.WriteLine($"{map.GetId()}: 1 player and {bots} bots, {result.SimulatedSeconds:0} s of deathmatch in {result.Wall.TotalSeconds:0.00} s: " +
                $"{result.SpeedFactor:0.0}x real time ({result.Frames} frames, {result.Wall.TotalMilliseconds * 1000 / result.Frames:0} µs a frame, " +
                $"{result.SteadyBytesPerFrame:0} bytes allocated a frame after the first {HeadlessMatch.SteadyAfter:0} s); " +
                $"{result.SimulatedSeconds / cpu:0.0}x real time per second of processor time ({cpu:0.00} s)");
            Console.WriteLine($"  cost split: character moves (physics) {Share(moves)}, bot decisions (enemy search, paths, choices) {Share(decisions)}, " +
                $"network bridge {Share(bridge)}, the rest (damage entities, physics step and triggers, routines, synchronised state) {Share(total - moves - decisions - bridge)}");
            string Share(double ms) => $"{ms / total * 100:0}% ({ms / result.Frames * 1000:0} µs a frame)";
        }
        return 0;
    }
}

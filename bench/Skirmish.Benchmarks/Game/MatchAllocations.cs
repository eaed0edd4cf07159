/*
 * Plays a short match to warm up, then a longer one while an event listener counts the runtime's
 * allocation samples by type name. The listener is created between the two matches, so the first
 * one's allocations stay out of the counts, and it is closed before they are read. The bytes per
 * frame come from the match result, not from the samples.
 */
using System.Diagnostics.Tracing;
using Skirmish.Game.Modes;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// Which types a settled headless deathmatch allocates, sampled by the runtime about every 100 KB:
/// <code>dotnet run -c Release --project bench/Skirmish.Benchmarks -- match-allocs [--seconds 120] [--bots 15]</code>
/// </summary>
public static class MatchAllocations
{
    public static bool Handles(string command) => command == "match-allocs";

    public static int Execute(string[] args)
    {
        double seconds = 120;
        int bots = 15;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--bots") bots = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else throw new ArgumentException($"unknown option {args[i]}");
        }
        Skirmish.Engine.Log.MinimumLevel = Skirmish.Engine.LogLevel.Warning;
        var content = Skirmish.Game.Data.Content.ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        MatchBench.Play(content, new HeadlessMatchSettings { Bots = bots, Seconds = 20 });
        using var listener = new Sampler();
        var result = MatchBench.Play(content, new HeadlessMatchSettings { Bots = bots, Seconds = seconds });
        // Stops the events before Counts is enumerated below, since that loop takes no lock.
        listener.Dispose();
        Console.WriteLine($"{result.SteadyBytesPerFrame:0} bytes a frame after the first {HeadlessMatch.SteadyAfter:0} s; samples by type (about 100 KB each):");
        // Counts are samples, not objects: 8 means roughly 800 KB of that type.
        foreach (var (type, count) in listener.Counts.OrderByDescending(c => c.Value).Take(25))
            Console.WriteLine($"  {count,6}  {type}");
        return 0;
    }

    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// Must keep its initialiser: the base constructor can already deliver callbacks, and C#
        /// runs field initialisers before it.
        /// </summary>
        public readonly Dictionary<string, int> Counts = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The prefix test accepts other versions of the event; a null name is dropped.
            if (e.EventName != "GCAllocationTick_V4" && e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true)
                return;
            int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = at >= 0 && e.Payload?[at] is string t ? t : "?";
            // Allocating threads can raise events at the same time, so the read and write of a
            // count must be one step.
            lock (Counts)
                Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}

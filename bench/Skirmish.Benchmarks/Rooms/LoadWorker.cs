using System.Diagnostics;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>A thread that services a share of the bots in a tight loop and collects their figures.</summary>
internal sealed class LoadWorker
{
    private readonly LoadBot[] bots;
    private long passes;
    private double loopSeconds;

    private readonly bool spin;

    /// <param name="spin">Never sleep between passes (the probe room, so its figures show little of the harness's own delay).</param>
    public LoadWorker(LoadBot[] bots, bool spin = false)
    {
        this.bots = bots;
        this.spin = spin;
        foreach (LoadBot bot in bots)
        {
            bot.Client.StreamReceived += s =>
            {
                if (!Measuring || s.Values.Length == 0 || s.Values[0] is not long stamp) return;
                StreamsReceived++;
                LatencyMicros.Add((int)(Stopwatch.GetElapsedTime(stamp).Ticks / 10));
                if (RecordArrivals) Arrivals.Add(Stopwatch.GetTimestamp());
            };
            bot.Client.PlayerPropertiesChanged += (_, _) => { if (Measuring) PropertiesReceived++; };
        }
    }

    public volatile bool Measuring;
    public List<int> LatencyMicros { get; } = new(1 << 16);
    /// <summary>Keep each update's arrival time too (the probe: set beside the server's tick times).</summary>
    public bool RecordArrivals { get; init; }
    public List<long> Arrivals { get; } = [];
    public long StreamsSent { get; private set; }
    public long StreamsReceived { get; private set; }
    public long PropertiesReceived { get; private set; }
    public double MeanLoopMs => passes == 0 ? 0 : loopSeconds * 1000 / passes;

    public void Run(CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            double start = clock.Elapsed.TotalSeconds;
            foreach (LoadBot bot in bots)
                if (bot.Step(clock.Elapsed.TotalSeconds) && Measuring) StreamsSent++;
            double took = clock.Elapsed.TotalSeconds - start;
            loopSeconds += took;
            passes++;
            if (!spin && took < 0.001) Thread.Sleep(1);
        }
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skirmish.Engine;
using Skirmish.Game.Data.Content;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// Loading and checking the whole content folder, as the game does once before it starts.
/// Target: under 200 ms. The cold-start job includes the first-use cost of the YAML parser.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, iterationCount: 1, id: "ColdStart")]
[SimpleJob(RunStrategy.Throughput, id: "Warm")]
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    private readonly string folder = Path.Combine(AppContext.BaseDirectory, "content");

    [GlobalSetup]
    public void Setup() => Log.MinimumLevel = LogLevel.Warning;

    [Benchmark]
    public GameContent LoadAllContent() => ContentLoader.Load(folder);
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules.Maps;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Modes;

/// <summary>What an offline headless match plays: map and rule set by id, bots, length and seed.</summary>
public sealed record HeadlessMatchSettings
{
    public const string DefaultMap = "arena";
    public const string DefaultRule = "DeathMatch";

    public string Map { get; init; } = DefaultMap;
    public string Rule { get; init; } = DefaultRule;
    /// <summary>Bots besides the one player; null for the rule set's default.</summary>
    public int? Bots { get; init; }
    /// <summary>Match length in seconds; null for the rule set's default (and 300 s for an endless one).</summary>
    public double? Seconds { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Follow every fighter for the kill, death and standing-still figures.</summary>
    public bool Track { get; init; }
}

/// <summary>How a fighter did, and the longest it stood within 0.5 m of one spot while alive.</summary>
public sealed record FighterRecord(string Name, bool IsBot, int Kills, int Deaths, float LongestStill, Vector3 StillAt);

/// <summary>The end of an offline headless match.</summary>
public sealed record HeadlessMatchResult(
    string Map, string Rule, int? Seed, NetworkGameScore[] Scores, double SimulatedSeconds, int Frames,
    TimeSpan Wall, IReadOnlyList<FighterRecord> Fighters)
{
    /// <summary>Bytes the process allocated per frame once the match had settled (from <see cref="HeadlessMatch.SteadyAfter"/> s on).</summary>
    public double SteadyBytesPerFrame { get; init; }

    /// <summary>The team kill totals the HUD shows under the clock, in a team match; null otherwise.</summary>
    public (int A, int B)? TeamKills { get; init; }

    /// <summary>Simulated seconds per wall-clock second.</summary>
    public double SpeedFactor => Wall.TotalSeconds > 0 ? SimulatedSeconds / Wall.TotalSeconds : double.PositiveInfinity;

    /// <summary>The final score table as printed: same settings and seed, same text.</summary>
    public string FormatTable()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Final scores: {Rule} on {Map}{(Seed is int seed ? $", seed {seed}" : "")}\n");
        text.Append("rank  name                  team  score  kills  assists  deaths\n");
        for (int i = 0; i < Scores.Length; i++)
        {
            var s = Scores[i];
            string team = s.team switch { 1 => "A", 2 => "B", _ => "-" };
            text.Append(CultureInfo.InvariantCulture,
                $"{i + 1,4}  {Truncate(s.playerName, 20),-20}  {team,4}  {s.score,5}  {s.killCount,5}  {s.assistCount,7}  {s.dieCount,6}\n");
        }
        if (TeamKills is var (a, b))
            text.Append(CultureInfo.InvariantCulture, $"team kills  A {a}  B {b}\n");
        return text.ToString();
    }

    private static string Truncate(string s, int n) => s.Length <= n ? s : s[..n];
}

/// <summary>
/// Plays one whole offline match without a window, as fast as the machine allows: the real
/// connection manager in offline mode, the map scene, the rule set and its bots, and the one local
/// player driven by the bot brain, on a stepped clock of one physics step per frame.
/// </summary>
public static class HeadlessMatch
{
    public const float FrameTime = 0.02f;
    private const float StillDistance = 0.5f;
    /// <summary>Seconds after which a match counts as settled for the allocation figure (everyone spawned, pools full).</summary>
    public const double SteadyAfter = 20;

    /// <summary>
    /// Plays a match on <paramref name="host"/> (a stepped host, made before the game's singletons)
    /// with the game instance already built from <paramref name="content"/>. Throws
    /// <see cref="ArgumentException"/> for an unknown map or rule set.
    /// </summary>
    public static HeadlessMatchResult Run(HeadlessHost host, GameContent content, HeadlessMatchSettings settings)
    {
        if (host.Clock == null)
            throw new ArgumentException("a headless match runs on a stepped clock", nameof(host));
        var (map, rule, manager, seconds, endless) = Prepare(content, settings, seats: null);
        bool effects = EffectEntity.PlayEffects;
        EffectEntity.PlayEffects = false;
        try
        {
            return Play(host, settings, map, rule, manager, seconds, endless);
        }
        finally
        {
            EffectEntity.PlayEffects = effects;
        }
    }

    private static HeadlessMatchResult Play(HeadlessHost host, HeadlessMatchSettings settings, MapSelection map, BaseNetworkGameRule rule,
        GameNetworkManager manager, double seconds, bool endless)
    {
        manager.PlayOffline();
        manager.CreateRoom();

        var watch = Stopwatch.StartNew();
        var tracker = settings.Track ? new FighterTracker() : null;
        int frames = 0;
        double limit = seconds + 30;
        double elapsed = 0;
        long steadyBytes = -1;
        int steadyFrame = 0;
        double nextHeadcount = HeadcountEvery;
        while (elapsed < limit)
        {
            host.Step(FrameTime);
            frames++;
            elapsed += FrameTime;
            if (elapsed >= nextHeadcount)
            {
                nextHeadcount += HeadcountEvery;
                LogHeadcount(elapsed);
            }
            if (steadyBytes < 0 && elapsed >= SteadyAfter)
            {
                steadyBytes = GC.GetTotalAllocatedBytes(precise: true);
                steadyFrame = frames;
            }
            tracker?.Observe(Time.unscaledTime);
            if (manager.IsMatchEnded || (endless && elapsed >= seconds && manager.MasterStarted))
                break;
        }
        double perFrame = steadyBytes < 0 || frames == steadyFrame ? 0 : (GC.GetTotalAllocatedBytes(precise: true) - steadyBytes) / (double)(frames - steadyFrame);
        // One more frame lets the final table arrive.
        host.Step(FrameTime);
        frames++;
        watch.Stop();
        var scores = manager.LastScores.Length > 0 && manager.IsMatchEnded ? manager.LastScores : manager.GetSortedScores();
        return new HeadlessMatchResult(map.GetId(), rule.GetId(), settings.Seed, scores, elapsed, frames, watch.Elapsed,
            tracker?.Records() ?? [])
        {
            SteadyBytesPerFrame = perFrame,
            TeamKills = rule.IsTeamGameplay ? (rule.TeamKillA, rule.TeamKillB) : null,
        };
    }

    /// <summary>Seconds between the battle royale's head counts in the log.</summary>
    private const double HeadcountEvery = 30;

    // How quickly a battle royale thins out is the figure its pacing is tuned by.
    private static void LogHeadcount(double elapsed)
    {
        if (BRGameplayManager.Singleton is not { } br || BaseNetworkGameManager.Singleton is not { } network || br.currentState == BRState.WaitingForPlayers)
            return;
        Log.Info($"[HeadlessMatch] {elapsed:0} s: {network.CountAliveCharacters()} of {br.countAllCharacters} fighters alive");
    }

    /// <summary>
    /// Readies the process for a match driven by the bot brain: the templates, the map scenes, the
    /// rule set with the settings, and a connection manager for the map (seats: one player and the
    /// bots, unless given).
    /// </summary>
    internal static (MapSelection Map, BaseNetworkGameRule Rule, GameNetworkManager Manager, double Seconds, bool Endless) Prepare(
        GameContent content, HeadlessMatchSettings settings, int? seats)
    {
        var instance = GameInstance.Singleton ?? throw new InvalidOperationException("the game instance is not built");
        var map = FindMap(content, settings.Map);
        var rule = FindRule(map, settings.Rule);

        Engine.Random.InitState(settings.Seed);
        CharacterEntity.PlayMovesWithoutModel = true;
        DamageEntity.ClearTemplates();
        DamageEntity.RegisterTemplates(content.DamageEntities);
        MatchSceneSetup.Install(instance, content.Attributes, headless: true);
        StripModels();
        MapSceneBuilder.RegisterAll(content.Maps);

        rule.InitData();
        SetBotCount(rule, settings.Bots);
        bool endless = !rule.HasOptionMatchTime;
        double seconds = settings.Seconds ?? (endless || rule.matchTime <= 0 ? 300 : rule.matchTime);
        if (!endless)
            rule.matchTime = (int)Math.Ceiling(seconds);

        if (string.IsNullOrEmpty(RoomService.LocalNickName))
            RoomService.LocalNickName = "Player";
        var managerObject = new GameObject("GameNetworkManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameNetworkManager>();
        manager.onlineScene = map.scene;
        manager.maxConnections = (byte)Math.Clamp(seats ?? rule.botCount + 1, 1, byte.MaxValue);
        managerObject.SetActive(true);
        manager.SetGameRule(rule);
        return (map, rule, manager, seconds, endless);
    }

    /// <summary>
    /// Headless runs simulate and draw nothing: the body, head, weapon and equipment models are
    /// taken away, so characters build none (attack moves play without them).
    /// </summary>
    private static void StripModels()
    {
        foreach (string name in Templates.Names.Where(ModelLibrary.HasBuilder).ToList())
            Templates.Unregister(name);
    }

    /// <summary>
    /// Gives the rule the bots asked for; throws <see cref="ArgumentException"/> with the reason when
    /// the rule cannot seat them.
    /// </summary>
    public static void SetBotCount(BaseNetworkGameRule rule, int? bots)
    {
        if (BotCountError(rule, bots) is { } error)
            throw new ArgumentException(error);
        if (bots is int count)
            rule.botCount = count;
    }

    /// <summary>Why the rule cannot seat that many bots (a battle royale adds at most its fill when the drop begins); null when it can.</summary>
    public static string? BotCountError(BaseNetworkGameRule rule, int? bots) => bots switch
    {
        < 0 => $"--bots {bots}: the number of bots cannot be negative",
        int count when rule is BattleRoyaleNetworkGameRule royale && count > royale.fillBots =>
            $"--bots {count}: a battle royale seats at most {royale.fillBots} bots beside the player ({royale.fillBots + 1} seats)",
        _ => null,
    };

    /// <summary>Why the map, rule set and bots of <paramref name="settings"/> can't be played; null when they can.</summary>
    public static string? ChoiceError(GameContent content, HeadlessMatchSettings settings)
    {
        try
        {
            return BotCountError(FindRule(FindMap(content, settings.Map), settings.Rule), settings.Bots);
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
    }

    public static MapSelection FindMap(GameContent content, string name) =>
        content.Maps.FirstOrDefault(m => string.Equals(m.GetId(), name, StringComparison.OrdinalIgnoreCase))
        ?? content.Maps.FirstOrDefault(m => string.Equals(m.scene.sceneName, name, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"unknown map '{name}' (the maps are: {string.Join(", ", content.Maps.Select(m => m.GetId()))})");

    /// <summary>A rule set the map offers, by id (any case).</summary>
    public static BaseNetworkGameRule FindRule(MapSelection map, string name)
    {
        string? id = map.availableGameRules.FirstOrDefault(r => string.Equals(r, name, StringComparison.OrdinalIgnoreCase));
        if (id == null)
            throw new ArgumentException($"map '{map.GetId()}' has no rule set '{name}' (it offers: {string.Join(", ", map.availableGameRules)})");
        if (BaseNetworkGameInstance.GameRules.TryGetValue(id, out var asset) && asset is BaseNetworkGameRule rule)
            return rule;
        throw new ArgumentException($"rule set '{id}' is not registered");
    }

    /// <summary>Follows every character: kills and deaths, and the longest stretch spent alive within 0.5 m of one spot.</summary>
    private sealed class FighterTracker
    {
        private sealed class Track
        {
            public required CharacterEntity Character;
            public Vector3 Anchor;
            public float AnchorTime;
            public bool WasAlive;
            public float Longest;
            public Vector3 LongestAt;
        }

        private readonly Dictionary<int, Track> tracks = [];

        public void Observe(float now)
        {
            foreach (var c in EngineObject.FindObjectsOfType<CharacterEntity>())
            {
                if (c.IsDestroyed || c.ViewId == 0)
                    continue;
                if (!tracks.TryGetValue(c.ViewId, out var t))
                    tracks[c.ViewId] = t = new Track { Character = c };
                var position = c.CacheTransform.position;
                bool alive = !c.IsDead;
                if (!alive || !t.WasAlive || Vector3.Distance(position, t.Anchor) > StillDistance)
                {
                    t.Anchor = position;
                    t.AnchorTime = now;
                }
                else if (now - t.AnchorTime > t.Longest)
                {
                    t.Longest = now - t.AnchorTime;
                    t.LongestAt = t.Anchor;
                }
                t.WasAlive = alive;
            }
        }

        public List<FighterRecord> Records() =>
        [
            .. tracks.Values.Where(t => !t.Character.IsDestroyed).Select(t => new FighterRecord(
                t.Character.PlayerName, t.Character.IsBot, t.Character.syncKillCount.Value, t.Character.syncDieCount.Value,
                t.Longest, t.LongestAt)),
        ];
    }
}

/*
 * Turns a folder of recorded network runs into a Markdown table, one row per link, with a list of
 * missed targets and a line of run details below it. Execute walks the subfolders; for a link,
 * Analyse loads four traces through ReadTrace, works out who drove which character and who was
 * master, then compares events between traces by time or by the key of attacker, attack number and
 * victim. The results collect in a Row, where NaN or a zero total means there was nothing to
 * measure. Format prints the rows, and Missed judges the same rows, partly by reading the text
 * that DescribeCut and the table check put there. Trace times are converted to seconds on reading,
 * and the searches rely on samples standing in time order.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// The report of <c>bench/net-links.sh</c>: reads each link's folder (four players' traces, their
/// printed tables, the bytes their namespaces received, the pings and the cut's times) and prints
/// one row per link. Every figure compares what the players traced with one another on the
/// machine's one wall clock:
/// <list type="bullet">
/// <item>view delay: how far behind its owner a remote character is drawn (the owner's own path
/// searched for the drawn position, while the character runs);</item>
/// <item>hits counted: of the hits a player's own shots made on its screen, the share the master
/// turned into damage (same shooter, attack number and victim);</item>
/// <item>damage unseen: of the damage the master dealt to a player's character, the share from
/// shots that did not touch it on that player's screen;</item>
/// <item>health seen: after the master's hit, when each other client showed that health;</item>
/// <item>KB/s down: what a player's namespace received per second of its match.</item>
/// </list>
/// <code>dotnet bench/Skirmish.Benchmarks/bin/Release/net10.0/Skirmish.Benchmarks.dll net-links DIR</code>
/// </summary>
public static class NetLinksReport
{
    public static bool Handles(string command) => command == "net-links";

    /// <summary>
    /// Sets which files are read (p1 to p4), the number of byte columns expected in rx.txt and the
    /// number of tables needed for a plain "yes". The last player is the one that gets cut.
    /// </summary>
    private const int Players = 4;

    public static int Execute(string[] args)
    {
        if (args.Length < 2 || !Directory.Exists(args[1]))
        {
            Console.Error.WriteLine("usage: net-links DIR (the folder bench/net-links.sh wrote)");
            return 2;
        }
        var rows = new List<Row>();
        foreach (string dir in Directory.GetDirectories(args[1]).Order(StringComparer.Ordinal))
        {
            // A subfolder without link.txt is not a link's run and is passed over silently.
            if (!File.Exists(Path.Combine(dir, "link.txt")))
                continue;
            // The catch sits inside the loop so that a folder with unreadable or malformed input
            // costs its own row and a line on stderr, while the other links are still reported.
            try
            {
                rows.Add(Analyse(dir));
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
            {
                Console.Error.WriteLine($"{Path.GetFileName(dir)}: {e.Message}");
            }
        }
        string[] order = ["loopback", "rtt100j20", "loss5", "rtt200loss10", "cut10", "cut40"];
        // A link name missing from the list gets index -1 and therefore sorts ahead of the listed
        // ones.
        rows.Sort((a, b) => Array.IndexOf(order, a.Link.Name).CompareTo(Array.IndexOf(order, b.Link.Name)));
        Console.Out.Write(Format(rows));
        return 0;
    }

    // --- input ---

    private sealed record LinkInfo(string Name, int DelayMs, int JitterMs, int LossPercent, int CutSeconds, int MatchSeconds, int Fighters)
    {
        /// <summary>
        /// A cut takes precedence over any shaping values. Otherwise delay and jitter are doubled
        /// to describe a round trip: delay 50, jitter 10 and loss 0 give "100 ms RTT ±20 ms". The
        /// null parts are dropped, and "no shaping" appears when both are null.
        /// </summary>
        public string Describe() => Name switch
        {
            _ when CutSeconds > 0 => $"{CutSeconds} s cut",
            _ => string.Join(" + ", new[]
            {
                DelayMs > 0 ? $"{2 * DelayMs} ms RTT" + (JitterMs > 0 ? $" ±{2 * JitterMs} ms" : "") : null,
                LossPercent > 0 ? $"{LossPercent} % loss" : null,
            }.Where(s => s != null).DefaultIfEmpty("no shaping")),
        };
    }

    private readonly record struct Sample(double T, float X, float Z);

    /// <summary>
    /// What one player's run recorded, with lists kept in the order the lines were written.
    /// Dictionaries are keyed by character id. A player whose files are missing still gets an empty
    /// Trace, so that positions in the array keep matching player numbers.
    /// </summary>
    private sealed class Trace
    {
        public required string Name;
        public readonly Dictionary<int, List<Sample>> Own = [];
        public readonly Dictionary<int, List<Sample>> View = [];
        public readonly List<(double T, int Attacker, int Seq, int Victim)> Hits = [];
        public readonly List<(double T, int Attacker, int Seq, int Victim, int Amount, int Hp)> Damage = [];
        public readonly Dictionary<int, List<(double T, int Hp)>> Hp = [];
        public readonly List<(double T, int Id, int Score, bool Master, int Rtt)> Self = [];
        public readonly List<(double T, int Id, double Gap)> Resumes = [];
        public readonly List<(double T, int Id)> Gone = [];
        public int Jumps;
        public readonly List<(double T, int Id)> JumpList = [];
        /// <summary>
        /// Shown and Extrapolated are overwritten by each "interp" line, not summed, so the last
        /// such line supplies the counts for the run.
        /// </summary>
        public long Shown;
        public long Extrapolated;
        public double End = double.NaN;
        public readonly List<double> Reconnected = [];
        public string? Table;

        /// <summary>
        /// The first "self" line marks the start of this client's match. NaN, when there is none,
        /// makes later time comparisons false, which leaves the client out of the byte rates and
        /// the jumps.
        /// </summary>
        public double Start => Self.Count > 0 ? Self[0].T : double.NaN;
        /// <summary>
        /// A player can get a new character after a reconnect, so the id with the most "self"
        /// samples is taken as its character. It is 0 without samples.
        /// </summary>
        public int SelfId => Self.Count > 0 ? Self.GroupBy(s => s.Id).MaxBy(g => g.Count())!.Key : 0;
        /// <summary>
        /// Needs a strict majority of the samples, so a client that took over as master late in the
        /// match does not qualify: 3 of 5 is enough, 2 of 4 is not.
        /// </summary>
        public bool WasMaster => Self.Count(s => s.Master) > Self.Count / 2;
    }

    private static Trace ReadTrace(string dir, string name)
    {
        var t = new Trace { Name = name };
        string path = Path.Combine(dir, name + ".trace");
        if (File.Exists(path))
        {
            foreach (string line in File.ReadLines(path))
                ReadLine(t, line);
        }
        string output = Path.Combine(dir, name + ".out");
        if (File.Exists(output))
        {
            // Captures the "Final scores:" line, the header starting with "rank" and the numbered
            // rows after it. The text is later compared character for character between players,
            // so any difference in spacing also counts as a different table.
            var m = Regex.Match(File.ReadAllText(output), @"Final scores:.*\n(?:rank.*\n)(?:\s+\d+\s.*\n)*");
            if (m.Success)
                t.Table = m.Value;
        }
        return t;
    }

    /// <summary>
    /// Parses one line of the form "milliseconds kind fields...". Lines without a leading number
    /// and kinds not listed in the switch are ignored. For the kinds that append to a list, the
    /// fields are parsed before the append, so a line that fails to parse adds no half-filled
    /// entry.
    /// </summary>
    private static void ReadLine(Trace t, string line)
    {
        var f = line.Split(' ');
        if (f.Length < 2 || !double.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            return;
        double time = ms / 1000.0;
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
        try
        {
            switch (f[1])
            {
                case "own":
                    Add(t.Own, I(2), new Sample(time, F(3), F(4)));
                    break;
                case "view":
                    Add(t.View, I(2), new Sample(time, F(3), F(4)));
                    break;
                case "hit":
                    t.Hits.Add((time, I(2), I(3), I(4)));
                    break;
                case "dmg":
                    t.Damage.Add((time, I(2), I(3), I(4), I(5), I(6)));
                    break;
                case "hp":
                    Add(t.Hp, I(2), (time, I(3)));
                    break;
                case "self":
                    t.Self.Add((time, I(2), I(3), f[6] == "1", I(7)));
                    break;
                case "resume":
                    t.Resumes.Add((time, I(2), double.Parse(f[3], CultureInfo.InvariantCulture)));
                    break;
                case "gone":
                    t.Gone.Add((time, I(2)));
                    break;
                case "jump":
                    t.JumpList.Add((time, I(2)));
                    break;
                case "interp":
                    t.Shown = long.Parse(f[2], CultureInfo.InvariantCulture);
                    t.Extrapolated = long.Parse(f[3], CultureInfo.InvariantCulture);
                    break;
                case "end":
                    t.End = time;
                    break;
                case "reconnected":
                    t.Reconnected.Add(time);
                    break;
            }
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            // A line cut short by a killed process.
        }
    }

    private static void Add<TK, TV>(Dictionary<TK, List<TV>> map, TK key, TV value) where TK : notnull
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = [];
        list.Add(value);
    }

    // --- analysis ---

    private sealed record Row(LinkInfo Link)
    {
        /// <summary>
        /// The NaN defaults mean "not measured": Format prints a dash for them, and Missed does not
        /// count them against a target.
        /// </summary>
        public string Load = "";
        public string Ping = "";
        public double PingAvgMs = double.NaN;
        public (double Min, double Max) ViewDelayMs = (double.NaN, double.NaN);
        public (int Counted, int Seen) ShooterHits;
        public (long Unseen, long Total) DamageUnseen;
        public double HealthP50 = double.NaN, HealthP90 = double.NaN;
        public int HealthMissing, HealthPairs;
        public string Tables = "";
        public (double Mean, double Max) KBps = (double.NaN, double.NaN);
        public (double Min, double Max) ExtrapolatedPercent = (double.NaN, double.NaN);
        public int Jumps;
        public string Cut = "";
        public string Master = "";
    }

    private static Row Analyse(string dir)
    {
        // The fields are, in order: name, delay, jitter, loss, cut seconds, match seconds and
        // fighters.
        var l = File.ReadAllText(Path.Combine(dir, "link.txt")).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var link = new LinkInfo(l[0], int.Parse(l[1]), int.Parse(l[2]), int.Parse(l[3]), int.Parse(l[4]), int.Parse(l[5]), int.Parse(l[6]));
        var row = new Row(link);
        // Index n holds player n + 1. ReadBytes relies on this to pick a player's column, and the
        // cut player is found as the last element.
        var traces = Enumerable.Range(1, Players).Select(n => ReadTrace(dir, "p" + n)).ToArray();
        row.Load = ReadLoad(dir);
        (row.Ping, row.PingAvgMs) = ReadPings(dir);

        // Who drives each character: the client with most of its own-path samples.
        var owner = new Dictionary<int, Trace>();
        // Several clients can have driven the same character during a match, for instance after a
        // change of master. The one with the most samples stands as the owner for the whole run.
        foreach (int id in traces.SelectMany(t => t.Own.Keys).Distinct())
            owner[id] = traces.Where(t => t.Own.ContainsKey(id)).MaxBy(t => t.Own[id].Count)!;
        // With no majority master this stays null. The exclusions of the master below then exclude
        // nobody.
        var master = traces.FirstOrDefault(t => t.WasMaster);
        row.Master = master?.Name ?? "?";

        // The cut player is out of the figures from its cut until 3 s after the link's return.
        double cutAt = double.NaN, restoredAt = double.NaN;
        string cutFile = Path.Combine(dir, "cut.txt");
        if (File.Exists(cutFile))
        {
            foreach (string line in File.ReadLines(cutFile))
            {
                var c = line.Split(' ');
                // The file holds wall-clock milliseconds, as the traces do, and is converted to
                // the same seconds. Times that are never read stay NaN.
                if (c.Length == 2 && c[0] == "cut") cutAt = double.Parse(c[1], CultureInfo.InvariantCulture) / 1000.0;
                if (c.Length == 2 && c[0] == "restored") restoredAt = double.Parse(c[1], CultureInfo.InvariantCulture) / 1000.0;
            }
        }
        var cutPlayer = link.CutSeconds > 0 ? traces[Players - 1] : null;
        // One that never took its seat back stays out from its cut on.
        bool cameBack = cutPlayer != null && cutPlayer.Reconnected.Any(r => r >= cutAt);
        // Opens one second before the cut as a margin. With a cut at 100 s and a return at 110 s,
        // a player that came back is left out from 99 s to 113 s. While cutAt is NaN the
        // comparison is false and nothing is left out.
        bool InCut(Trace t, double time) => t == cutPlayer && time >= cutAt - 1 && (double.IsNaN(restoredAt) || !cameBack || time <= restoredAt + 3);
        int cutCharacter = cutPlayer?.SelfId ?? 0;
        // The same window seen from the other side: it drops what others recorded about the cut
        // player's character. Unlike InCut it does not depend on whether the player took its seat
        // back.
        bool InCutOf(int id, double time) => cutPlayer != null && id == cutCharacter && time >= cutAt - 1 && (double.IsNaN(restoredAt) || time <= restoredAt + 3);

        // Remote view delay, per client: the median over its drawn samples of running characters.
        var delays = new List<double>();
        foreach (var t in traces)
        {
            var found = new List<double>();
            foreach (var (id, samples) in t.View)
            {
                // A client's view of a character it drives itself is not a remote view and says
                // nothing about delay.
                if (!owner.TryGetValue(id, out var o) || o == t)
                    continue;
                var path = o.Own[id];
                foreach (var s in samples)
                {
                    if (InCut(t, s.T) || InCutOf(id, s.T))
                        continue;
                    if (DelayOnPath(path, s) is double d)
                        found.Add(d);
                }
            }
            // At least 21 usable samples are required, so that a client with a handful of matches
            // cannot set the minimum or maximum of the row.
            if (found.Count > 20)
                delays.Add(Median(found) * 1000.0);
        }
        if (delays.Count > 0)
            row.ViewDelayMs = (delays.Min(), delays.Max());

        var damage = traces.SelectMany(t => t.Damage).ToList();
        // Damage from all traces is pooled, so hits dealt by a client that was master for part of
        // the match are found too. A hit is identified by shooter, attack number and victim.
        var dealt = damage.Select(d => (d.Attacker, d.Seq, d.Victim)).ToHashSet();
        // The earliest end among the traces closes the comparison for everyone, because after it
        // one side may have stopped recording. Without any "end" line it is infinity and cuts
        // nothing off.
        double end = traces.Where(t => !double.IsNaN(t.End)).Select(t => t.End).DefaultIfEmpty(double.PositiveInfinity).Min();

        // The shooter's own hits on its screen that the master counted (the master's own shooters aside).
        int seen = 0, counted = 0;
        foreach (var t in traces)
        {
            if (t == master)
                continue;
            var mine = t.Own.Keys.ToHashSet();
            // Hits in the last two seconds are left out, since their damage may not have been
            // recorded before the end. Distinct counts a shot touching the same victim twice once,
            // whereas one shot touching two victims counts as two.
            foreach (var key in t.Hits.Where(h => h.Seq >= 0 && mine.Contains(h.Attacker) && owner.GetValueOrDefault(h.Attacker) == t
                         && h.T < end - 2 && !InCut(t, h.T)).Select(h => (h.Attacker, h.Seq, h.Victim)).Distinct())
            {
                seen++;
                if (dealt.Contains(key))
                    counted++;
            }
        }
        row.ShooterHits = (counted, seen);

        // Damage to a player's character from shots that did not touch it on that player's screen.
        long unseen = 0, total = 0;
        // One lookup set per client of the hits it saw on its own screen, from any attacker.
        var hitsOf = traces.ToDictionary(t => t, t => t.Hits.Select(h => (h.Attacker, h.Seq, h.Victim)).ToHashSet());
        foreach (var d in damage.DistinctBy(d => (d.Attacker, d.Seq, d.Victim)))
        {
            // What remains is damage to a player's own character on a client other than the
            // master. Bots fail the SelfId test, and negative attack numbers cannot be matched to
            // a hit.
            if (d.Seq < 0 || !owner.TryGetValue(d.Victim, out var victimOwner) || victimOwner == master || victimOwner.SelfId != d.Victim
                || InCut(victimOwner, d.T))
                continue;
            // Weighted by hit points, not by number of hits: a seen hit of 20 and an unseen one of
            // 10 give 10 of 30.
            total += d.Amount;
            if (!hitsOf[victimOwner].Contains((d.Attacker, d.Seq, d.Victim)))
                unseen += d.Amount;
        }
        row.DamageUnseen = (unseen, total);

        // Health the other clients show after the master's hit.
        var lags = new List<double>();
        foreach (var dealer in traces)
        {
            foreach (var d in dealer.Damage)
            {
                // FirstAtOrBelow looks three seconds ahead, so a hit closer than that to the end
                // could be reported as missing only because the recording stopped.
                if (InCutOf(d.Victim, d.T) || d.T > end - 3)
                    continue;
                foreach (var t in traces)
                {
                    if (t == dealer || InCut(t, d.T))
                        continue;
                    // One pair is one hit and one other client. Pairs without an answer are
                    // counted separately, because the percentiles below cover just the pairs that
                    // were seen.
                    row.HealthPairs++;
                    if (FirstAtOrBelow(t.Hp.GetValueOrDefault(d.Victim), d.T, d.Hp, 3.0) is double at)
                        lags.Add((at - d.T) * 1000.0);
                    else
                        row.HealthMissing++;
                }
            }
        }
        if (lags.Count > 0)
        {
            lags.Sort();
            row.HealthP50 = Percentile(lags, 0.5);
            row.HealthP90 = Percentile(lags, 0.9);
        }

        // The final tables.
        var tables = traces.Where(t => t.Table != null).Select(t => t.Table!).ToList();
        bool same = tables.Count > 0 && tables.All(x => x == tables[0]);
        // Missed tests whether this text starts with "yes", so the wording is part of the verdict:
        // "yes, 3 of 4 printed" passes, while "none printed" does not.
        row.Tables = tables.Count == 0 ? "none printed"
            : same ? (tables.Count == Players ? "yes" : $"yes, {tables.Count} of {Players} printed")
            : $"NO ({tables.Distinct().Count()} different of {tables.Count})";

        row.KBps = ReadBytes(dir, traces);
        // The cut player's own frozen view during its cut is the cut, not the interpolation.
        var extrapolated = traces.Where(t => t.Shown > 0 && t != cutPlayer).Select(t => 100.0 * t.Extrapolated / t.Shown).ToList();
        if (extrapolated.Count > 0)
            row.ExtrapolatedPercent = (extrapolated.Min(), extrapolated.Max());
        // The match's first two seconds on a client (everyone spawning while the scene settles) are left out.
        row.Jumps = traces.Sum(t => t.JumpList.Count(j => j.T > t.Start + 2 && !InCut(t, j.T) && !InCutOf(j.Id, j.T)));

        if (cutPlayer != null)
            row.Cut = DescribeCut(cutPlayer, master, traces, cutAt, restoredAt, link.CutSeconds);
        return row;
    }

    /// <summary>Seconds behind the owner's path a drawn sample stands: the nearest point of the
    /// path in the 1.5 s before it; none when the character stood still there or nothing is near.</summary>
    private static double? DelayOnPath(List<Sample> path, Sample s)
    {
        // Segments from lo up to hi have their later end within the 1.5 s up to the drawn time, so
        // the result cannot be negative. The path must be sorted by time for both searches.
        int hi = UpperBound(path, s.T);
        int lo = UpperBound(path, s.T - 1.5);
        double best = double.PositiveInfinity, bestT = double.NaN;
        // Starts at 1 or later because a segment needs the sample before it.
        for (int i = Math.Max(lo, 1); i < hi; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            float dx = b.X - a.X, dz = b.Z - a.Z;
            float len2 = dx * dx + dz * dz;
            // k is where the drawn point projects onto the segment, clamped to its ends; a segment
            // of almost no length uses its start, which avoids dividing by zero. With k = 0.5
            // between samples at 9.80 s and 9.90 s the match is at 9.85 s, so a point drawn at
            // 10.00 s is 0.15 s behind.
            float k = len2 > 1e-8f ? Math.Clamp(((s.X - a.X) * dx + (s.Z - a.Z) * dz) / len2, 0f, 1f) : 0f;
            float px = a.X + dx * k - s.X, pz = a.Z + dz * k - s.Z;
            double d = Math.Sqrt(px * px + pz * pz);
            if (d < best)
            {
                best = d;
                bestT = a.T + (b.T - a.T) * k;
            }
        }
        // More than 0.3 away from the path means that the drawn point is not on it. An empty
        // search range also ends here, as best is still infinity.
        if (best > 0.3 || double.IsNaN(bestT))
            return null;
        // Only a runner's position says when it was: 0.2 s around the match must cover over 0.6 m.
        var before = At(path, bestT - 0.1);
        var after = At(path, bestT + 0.1);
        if (before is not { } p || after is not { } q || Math.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z)) < 0.6)
            return null;
        return s.T - bestT;
    }

    /// <summary>
    /// The path's position at a given time, interpolated linearly. It is null before the first
    /// sample, at or after the last one, and inside a gap of more than 0.25 s, where a straight
    /// line would be a guess.
    /// </summary>
    private static Sample? At(List<Sample> path, double time)
    {
        int i = UpperBound(path, time);
        if (i <= 0 || i >= path.Count)
            return null;
        var a = path[i - 1];
        var b = path[i];
        if (b.T - a.T > 0.25)
            return null;
        // UpperBound guarantees a.T <= time < b.T, so the divisor is above zero and k stays below
        // 1.
        float k = (float)((time - a.T) / (b.T - a.T));
        return new Sample(time, a.X + (b.X - a.X) * k, a.Z + (b.Z - a.Z) * k);
    }

    /// <summary>
    /// Binary search for the index of the first sample later than the given time, or Count when
    /// there is none. The list must be ascending: for times 1, 2, 2, 3 and time 2 it returns 3.
    /// </summary>
    private static int UpperBound(List<Sample> path, double time)
    {
        int lo = 0, hi = path.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (path[mid].T <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Accepts a lower value than the one asked for, because a second hit may have reduced the
    /// health before the client showed the first. Looking for 60 from 10.00 s in the samples 80 at
    /// 10.05 s and 55 at 10.12 s returns 10.12. The list must be in time order, since the search
    /// stops at the first sample past the window.
    /// </summary>
    private static double? FirstAtOrBelow(List<(double T, int Hp)>? shown, double from, int hp, double within)
    {
        if (shown == null)
            return null;
        foreach (var (t, value) in shown)
        {
            // The millisecond of tolerance accepts a sample stamped at practically the same time
            // as the hit.
            if (t < from - 0.001)
                continue;
            if (t > from + within)
                return null;
            if (value <= hp)
                return t;
        }
        return null;
    }

    /// <summary>
    /// Missed searches this text for "back in its own character", "kept", the seconds before "s
    /// after the link's return", "did not come back" and "played to the end". Rewording any of them
    /// here without changing the checks there alters the verdict.
    /// </summary>
    private static string DescribeCut(Trace cut, Trace? master, Trace[] traces, double cutAt, double restoredAt, int seconds)
    {
        if (double.IsNaN(cutAt) || double.IsNaN(restoredAt))
            return "not cut";
        // Without a matching sample these yield a default tuple, whose T of 0 is what the test
        // below uses to recognise a player that did not come back.
        var before = cut.Self.LastOrDefault(s => s.T < cutAt);
        var after = cut.Self.FirstOrDefault(s => s.T > restoredAt);
        var others = traces.Where(t => t != cut).ToList();
        bool othersEnded = others.All(t => t.Table != null);
        bool goneOnMaster = master != null && master.Gone.Any(g => g.Id == before.Id && g.T >= cutAt);
        if (after.T == 0)
            return $"did not come back{(goneOnMaster ? ", its character left" : "")}; the others {(othersEnded ? "played to the end" : "did NOT all finish")}";
        // Back when it sees the others move again and the master sees it move again.
        double heSees = cut.Resumes.Where(r => r.T >= restoredAt).Select(r => r.T).DefaultIfEmpty(double.NaN).Min();
        double masterSees = master == null || master == cut ? heSees
            : master.Resumes.Where(r => r.T >= restoredAt && r.Id == after.Id).Select(r => r.T).DefaultIfEmpty(double.NaN).Min();
        // The later of the two sightings counts: with a return at 110.0 s and sightings at 111.2 s
        // and 111.6 s it is 1.6 s. Math.Max passes NaN on, so a missing sighting on either side
        // ends as "never seen moving".
        double back = Math.Max(heSees, masterSees) - restoredAt;
        double rejoined = cut.Reconnected.Where(r => r >= cutAt).Select(r => r - restoredAt).DefaultIfEmpty(double.NaN).Min();
        string which = after.Id == before.Id ? "its own character" : $"a new character ({before.Id} -> {after.Id})";
        // A score that rose since the cut also counts as kept.
        string score = after.Score >= before.Score ? $"score {before.Score} kept" : $"score {before.Score} -> {after.Score}";
        return $"back in {which}, {score}, {(double.IsNaN(back) ? "never seen moving" : $"{back:0.0} s after the link's return")}"
            + (double.IsNaN(rejoined) ? "" : $" (seat taken back {rejoined:0.0} s after it)")
            + $"{(goneOnMaster ? " (its character had left)" : "")}; the others {(othersEnded ? "played to the end" : "did NOT all finish")}";
    }

    private static string ReadLoad(string dir)
    {
        string path = Path.Combine(dir, "load.txt");
        if (!File.Exists(path))
            return "";
        // Takes the second to fourth fields of a line and skips lines with fewer than four.
        return string.Join(" → ", File.ReadLines(path).Select(l => l.Split(' ')).Where(f => f.Length > 3).Select(f => $"{f[1]}/{f[2]}/{f[3]}"));
    }

    private static (string Text, double Avg) ReadPings(string dir)
    {
        var avgs = new List<double>();
        var losses = new List<double>();
        double mdev = 0;
        for (int n = 1; n <= Players; n++)
        {
            string path = Path.Combine(dir, $"ping-p{n}.txt");
            if (!File.Exists(path))
                continue;
            string text = File.ReadAllText(path);
            // Matches the min/avg/max/mdev summary that ping prints: group 2 is the average and
            // group 4 the deviation, of which the largest among the players is reported.
            var rtt = Regex.Match(text, @"= ([\d.]+)/([\d.]+)/([\d.]+)/([\d.]+) ms");
            var loss = Regex.Match(text, @"([\d.]+)% packet loss");
            if (rtt.Success)
            {
                avgs.Add(double.Parse(rtt.Groups[2].Value, CultureInfo.InvariantCulture));
                mdev = Math.Max(mdev, double.Parse(rtt.Groups[4].Value, CultureInfo.InvariantCulture));
            }
            if (loss.Success)
                losses.Add(double.Parse(loss.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        // NaN tells Missed that there is no latency to add to its limits.
        if (avgs.Count == 0)
            return ("—", double.NaN);
        string range = avgs.Min() == avgs.Max() ? $"{avgs.Min():0.0}" : $"{avgs.Min():0.0}–{avgs.Max():0.0}";
        return ($"{range} ms (mdev ≤ {mdev:0.0}{(losses.Count > 0 && losses.Max() > 0 ? $", {losses.Average():0} % lost" : "")})", avgs.Average());
    }

    /// <summary>
    /// The receive counters are running totals, so a rate is the difference between two rows
    /// divided by the time between them. From 200,000 bytes at 10 s to 800,000 at 70 s gives 10
    /// KB/s, with 1,000 bytes to the KB.
    /// </summary>
    private static (double Mean, double Max) ReadBytes(string dir, Trace[] traces)
    {
        string path = Path.Combine(dir, "rx.txt");
        if (!File.Exists(path))
            return (double.NaN, double.NaN);
        // Requires a time and one counter per player, which drops rows with any other number of
        // fields.
        var rows = File.ReadLines(path).Select(l => l.Split(' ')).Where(f => f.Length == Players + 1)
            .Select(f => (T: double.Parse(f[0], CultureInfo.InvariantCulture) / 1000.0, Bytes: f.Skip(1).Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray()))
            .ToList();
        var rates = new List<double>();
        for (int n = 0; n < Players; n++)
        {
            var t = traces[n];
            // A client that recorded no "end" is measured up to its last "self" sample.
            double from = t.Start, to = double.IsNaN(t.End) ? t.Self.LastOrDefault().T : t.End;
            var a = rows.FirstOrDefault(r => r.T >= from);
            var b = rows.LastOrDefault(r => r.T <= to);
            // A null array marks the default tuple of a search that found no row. Spans under 5 s
            // are too short for a meaningful rate and are skipped.
            if (double.IsNaN(from) || a.Bytes == null || b.Bytes == null || b.T - a.T < 5)
                continue;
            rates.Add((b.Bytes[n] - a.Bytes[n]) / (b.T - a.T) / 1000.0);
        }
        return rates.Count == 0 ? (double.NaN, double.NaN) : (rates.Average(), rates.Max());
    }

    /// <summary>
    /// Sorts the caller's list in place.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return Percentile(values, 0.5);
    }

    /// <summary>
    /// Interpolates between the two nearest ranks. The list must be sorted and not empty: for 10,
    /// 20, 30, 40 and p = 0.9 the position is 2.7 and the result 37.
    /// </summary>
    private static double Percentile(List<double> sorted, double p)
    {
        double at = p * (sorted.Count - 1);
        int i = (int)Math.Floor(at);
        return i + 1 < sorted.Count ? sorted[i] + (sorted[i + 1] - sorted[i]) * (at - i) : sorted[i];
    }

    // --- output ---

    private static string Format(List<Row> rows)
    {
        var s = new StringBuilder();
        s.AppendLine("| link | RTT to the server under load (ping) | remote character drawn behind its owner | shooter's on-screen hits the master counted | damage taken from shots that missed on the victim's screen | health seen by others after a hit (p50 / p90) | final table identical everywhere | KB/s down per player (mean / max) | extrapolated frames | jumps > 0.5 m (after the first 2 s) |");
        s.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            // The two halves of a range are set together, so testing one for NaN is enough.
            string delay = double.IsNaN(r.ViewDelayMs.Min) ? "—" : Range(r.ViewDelayMs.Min, r.ViewDelayMs.Max, "0") + " ms";
            string hits = r.ShooterHits.Seen == 0 ? "—" : $"{100.0 * r.ShooterHits.Counted / r.ShooterHits.Seen:0} % of {r.ShooterHits.Seen}";
            string unseen = r.DamageUnseen.Total == 0 ? "—" : $"{100.0 * r.DamageUnseen.Unseen / r.DamageUnseen.Total:0} % of {r.DamageUnseen.Total} hp";
            string health = double.IsNaN(r.HealthP50) ? "—" : $"{r.HealthP50:0} / {r.HealthP90:0} ms" + (r.HealthMissing > 0 ? $" ({r.HealthMissing} of {r.HealthPairs} not seen in 3 s)" : "");
            string kb = double.IsNaN(r.KBps.Mean) ? "—" : $"{r.KBps.Mean:0.0} / {r.KBps.Max:0.0}";
            string extra = double.IsNaN(r.ExtrapolatedPercent.Min) ? "—" : Range(r.ExtrapolatedPercent.Min, r.ExtrapolatedPercent.Max, "0.0") + " %";
            s.AppendLine($"| {r.Link.Describe()} | {r.Ping} | {delay} | {hits} | {unseen} | {health} | {r.Tables} | {kb} | {extra} | {r.Jumps} |");
        }
        s.AppendLine();
        s.AppendLine("Targets missed (one-way between two players taken as the ping's round trip to the server: two links of half of it):");
        foreach (var r in rows)
        {
            var missed = Missed(r);
            s.AppendLine(CultureInfo.InvariantCulture, $"  {r.Link.Name}: {(missed.Count == 0 ? "none" : string.Join("; ", missed))}");
        }
        s.AppendLine();
        foreach (var r in rows)
        {
            s.Append(CultureInfo.InvariantCulture, $"{r.Link.Name}: {r.Link.MatchSeconds} s match, {r.Link.Fighters} fighters, master {r.Master}, load average {r.Load}");
            if (r.Cut.Length > 0)
                s.Append(CultureInfo.InvariantCulture, $"; cut player: {r.Cut}");
            s.AppendLine();
        }
        return s.ToString();
    }

    /// <summary>
    /// Compares a row with fixed targets and returns the texts of those it fails. Figures without
    /// data are skipped, except the tables, where none printed counts as a failure.
    /// </summary>
    private static List<string> Missed(Row r)
    {
        var missed = new List<string>();
        // Added to the 100 ms allowance of the health and view limits: an average ping of 104 ms
        // makes both limits 204 ms.
        double oneWay = double.IsNaN(r.PingAvgMs) ? 0 : r.PingAvgMs;
        double hitsTarget = r.Link.Name == "rtt200loss10" ? 90 : 95;
        if (r.ShooterHits.Seen > 0 && 100.0 * r.ShooterHits.Counted / r.ShooterHits.Seen < hitsTarget)
            missed.Add($"hits counted < {hitsTarget} %");
        if (r.DamageUnseen.Total > 0 && 100.0 * r.DamageUnseen.Unseen / r.DamageUnseen.Total > 10)
            missed.Add("damage from missed shots > 10 %");
        if (!double.IsNaN(r.HealthP90) && r.HealthP90 > oneWay + 100)
            missed.Add($"health p90 > {oneWay + 100:0} ms");
        if (!r.Tables.StartsWith("yes", StringComparison.Ordinal))
            missed.Add("final tables differ");
        if (!double.IsNaN(r.ViewDelayMs.Max) && r.ViewDelayMs.Max > oneWay + 100)
            missed.Add($"view delay > {oneWay + 100:0} ms");
        if (!double.IsNaN(r.ExtrapolatedPercent.Max) && r.ExtrapolatedPercent.Max > 1)
            missed.Add("extrapolated frames > 1 %");
        if (r.Link.Name == "loopback" && r.Jumps > 0)
            missed.Add("jumps on a clean link");
        if (!double.IsNaN(r.KBps.Max) && r.KBps.Max > 10)
            missed.Add($"KB/s down > 10 (with {r.Link.Fighters} fighters; the target is for 16)");
        // A cut shorter than 30 s must be survived: same character, score kept and moving again
        // within 2 s. The regex cannot pick up the seat's time by mistake, because that one reads
        // "s after it".
        if (r.Link.CutSeconds is > 0 and < 30 && !(r.Cut.StartsWith("back in its own character", StringComparison.Ordinal) && r.Cut.Contains("kept", StringComparison.Ordinal)
                && Regex.Match(r.Cut, @"([\d.]+) s after the link's return") is { Success: true } m && double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) <= 2))
            missed.Add("not back in its own character with its score within 2 s");
        // From 30 s on the expectation is reversed: the player must be gone and the others must
        // have finished.
        if (r.Link.CutSeconds >= 30 && !(r.Cut.StartsWith("did not come back", StringComparison.Ordinal) && r.Cut.Contains("played to the end", StringComparison.Ordinal)))
            missed.Add("not gone with the others playing on");
        return missed;
    }

    /// <summary>
    /// Compares the formatted texts and not the numbers, so 49.6 and 50.4 with format "0" print as
    /// "50" and not as "50–50".
    /// </summary>
    private static string Range(double a, double b, string format) =>
        a.ToString(format, CultureInfo.InvariantCulture) == b.ToString(format, CultureInfo.InvariantCulture)
            ? a.ToString(format, CultureInfo.InvariantCulture)
            : $"{a.ToString(format, CultureInfo.InvariantCulture)}–{b.ToString(format, CultureInfo.InvariantCulture)}";
}

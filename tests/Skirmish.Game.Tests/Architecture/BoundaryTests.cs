/*
 * Guards the layering of the game project and the naming of its folders. The type uses that
 * TypeUses reads from the compiled assembly feed one room-library check and the folder cycle
 * check; the other checks walk the source tree, found by climbing to the solution file. The checks
 * on the room library, namespaces and folder names gather their offenders and fail with the full
 * list, while the cycle check reports the first cycle it meets.
 */
using System.Text.RegularExpressions;

namespace Skirmish.Game.Tests.Architecture;

/// <summary>
/// The game's layering, read from its compiled assembly: only Platform knows the room library, the
/// folders depend on each other in one direction, and every namespace is its folder.
/// </summary>
public partial class BoundaryTests
{
    private const string Game = "Skirmish.Game";
    private const string Rooms = "Skirmish.Rooms";

    /// <summary>
    /// Read on first use and then shared by the tests, because xUnit creates a new instance of the
    /// class for each test. GameInfo serves only to locate the game's assembly. The sets are shared
    /// too, so they must not be changed.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<TypeName, HashSet<TypeName>>> Uses =
        new(() => TypeUses.Read(typeof(GameInfo).Assembly.Location));

    /// <summary>The game's own top-level types by folder ("" for the root), compiler-made ones left out.</summary>
    private static IEnumerable<(TypeName Type, string Folder, HashSet<TypeName> Uses)> GameTypes() =>
        Uses.Value
            .Where(e => Folder(e.Key) != null && !e.Key.Name.StartsWith('<'))
            .Select(e => (e.Key, Folder(e.Key)!, e.Value));

    /// <summary>The folder of a game type ("Rules/Maps"), "" for the root namespace, null for anything else.</summary>
    private static string? Folder(TypeName type)
    {
        // The assembly is compared first because others can have namespaces that begin the same
        // way, as this test project does with Skirmish.Game.Tests.
        if (type.Assembly != Game)
            return null;
        if (type.Namespace == Game)
            return "";
        // The dot in the prefix keeps out a name like Skirmish.GameTools. Skirmish.Game.Rules.Maps
        // becomes Rules/Maps.
        return type.Namespace.StartsWith(Game + ".", StringComparison.Ordinal)
            ? type.Namespace[(Game.Length + 1)..].Replace('.', '/')
            : null;
    }

    /// <summary>
    /// The slash lets Platform/X count but not a sibling folder such as PlatformX.
    /// </summary>
    private static bool InPlatform(string folder) => folder == "Platform" || folder.StartsWith("Platform/", StringComparison.Ordinal);

    [Fact]
    public void OnlyPlatformNamesTheRoomLibrary()
    {
        // Goes by the assembly a used type lives in. Names that leave no trace in the compiled
        // code, such as an unused using line or an inlined constant, are seen only by the source
        // check below.
        var crossings = GameTypes()
            .Where(t => !InPlatform(t.Folder))
            .SelectMany(t => t.Uses.Where(u => u.Assembly == Rooms).Select(u => $"{t.Type.Namespace}.{t.Type.Name} uses {u}"))
            .Distinct()
            .Order()
            .ToList();
        Assert.True(crossings.Count == 0, "Outside Platform, the game names room-library types (Platform hands out its own):\n" + string.Join("\n", crossings));
    }

    // Inside the game's namespace "Rooms.Server.X" names the library too, without its first part.
    [GeneratedRegex(@"\bSkirmish\.Rooms\b|\bRooms\.(Protocol|Server)\b")]
    private static partial Regex RoomsName();

    [Fact]
    public void OnlyPlatformImportsTheRoomLibrary()
    {
        string source = Path.Combine(RepositoryRoot(), "src", Game);
        // Separators become forward slashes before the Platform test, so the prefix matches on
        // every system. Line numbers are counted from 1, as editors show them.
        var naming = SourceFiles(source)
            .Select(f => Path.GetRelativePath(source, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !f.StartsWith("Platform/", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(Path.Combine(source, f))
                .Select((line, at) => (Line: line, Number: at + 1))
                .Where(l => RoomsName().IsMatch(WithoutComment(l.Line)))
                .Select(l => $"{f}:{l.Number}: {l.Line.Trim()}"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(naming.Count == 0, "Outside Platform, these lines name the room library (Platform hands out its own types):\n" + string.Join("\n", naming));
    }

    /// <summary>
    /// Cuts a line at its first //, so merely mentioning the library in a line comment or doc
    /// comment is no crossing.
    /// </summary>
    private static string WithoutComment(string line)
    {
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }

    [Fact]
    public void FoldersDependOnEachOtherWithoutACycle()
    {
        var edges = FolderEdges();
        // The keys are distinct pairs, so a neighbour appears once per folder. A lookup returns an
        // empty sequence for an unknown key, which FindCycle needs for folders that depend on
        // nothing.
        var graph = edges.Keys.ToLookup(e => e.From, e => e.To);
        var cycle = FindCycle(graph);
        // Zipping the cycle with itself shifted by one turns a, b, a into the steps a to b and b
        // to a. Each step is an edge of the graph, so its entry in edges exists; up to six of its
        // type uses are shown.
        Assert.True(cycle == null, cycle == null ? "" : "Folder cycle: " + string.Join(" -> ", cycle.Select(Show)) + "\n" +
            string.Join("\n", cycle.Zip(cycle.Skip(1)).Select(p => $"  {Show(p.First)} -> {Show(p.Second)}: {string.Join(", ", edges[(p.First, p.Second)].Order().Take(6))}")));
    }

    /// <summary>
    /// Tests the search itself, so a passing folder check cannot come from a search that finds
    /// nothing. In the chain, c is reached both through b and directly, which is not a cycle.
    /// </summary>
    [Fact]
    public void CycleCheckFindsACycleAndPassesAChain()
    {
        var cyclic = new[] { ("a", "b"), ("b", "c"), ("c", "a"), ("c", "d") }.ToLookup(e => e.Item1, e => e.Item2);
        var chain = new[] { ("a", "b"), ("b", "c"), ("a", "c") }.ToLookup(e => e.Item1, e => e.Item2);
        Assert.Equal(["a", "b", "c", "a"], FindCycle(cyclic));
        Assert.Null(FindCycle(chain));
    }

    /// <summary>Every folder dependency, with the type uses that make it ("Owner -> Used").</summary>
    private static Dictionary<(string From, string To), HashSet<string>> FolderEdges()
    {
        var edges = new Dictionary<(string, string), HashSet<string>>();
        foreach (var (type, folder, uses) in GameTypes())
        {
            foreach (var used in uses)
            {
                // Skips types outside the game, for which Folder gives null, and uses within one
                // folder. The root folder is an empty string, not null, so it takes part like any
                // other.
                if (Folder(used) is not { } to || to == folder)
                    continue;
                if (!edges.TryGetValue((folder, to), out var why))
                    edges[(folder, to)] = why = [];
                why.Add($"{type.Name} -> {used.Name}");
            }
        }
        return edges;
    }

    private static string Show(string folder) => folder == "" ? "(root)" : folder;

    /// <summary>A cycle as its folders with the first repeated at the end, or null when there is none.</summary>
    private static List<string>? FindCycle(ILookup<string, string> graph)
    {
        // A depth-first search: done holds each folder ever entered, path only the chain from the
        // start to the current one.
        var done = new HashSet<string>();
        var path = new List<string>();
        List<string>? Visit(string node)
        {
            // This has to come before the done check. A folder on the current path is in done as
            // well, so the other order would return null and miss the cycle. With path a, b, c and
            // node a, the result is a, b, c, a.
            int at = path.IndexOf(node);
            if (at >= 0)
                return [.. path[at..], node];
            // Entered earlier and no longer on the path, so all that it leads to was searched
            // without finding a cycle.
            if (!done.Add(node))
                return null;
            path.Add(node);
            // Sorted, so the same graph yields the same cycle in each run.
            foreach (var next in graph[node].Order(StringComparer.Ordinal))
                if (Visit(next) is { } found)
                    return found;
            // The folder leaves the path once its neighbours are done; otherwise a second route to
            // it would look like a cycle.
            path.RemoveAt(path.Count - 1);
            return null;
        }
        // Parts of the graph may be unconnected, so each folder with a dependency is tried as a
        // start. One without any cannot be on a cycle.
        foreach (var start in graph.Select(g => g.Key).Order(StringComparer.Ordinal))
            if (Visit(start) is { } cycle)
                return cycle;
        return null;
    }

    /// <summary>
    /// Multiline lets the pattern match at the start of any line, and it fits both namespace forms,
    /// with a semicolon or with braces.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [Fact]
    public void EachNamespaceOfTheGameIsItsFolder()
    {
        string source = Path.Combine(RepositoryRoot(), "src", Game);
        var wrong = new List<string>();
        foreach (var file in SourceFiles(source))
        {
            // A file directly in the project folder gives a dot here and must use the root
            // namespace; one in Rules/Maps must use Skirmish.Game.Rules.Maps.
            string relative = Path.GetRelativePath(source, Path.GetDirectoryName(file)!);
            string expected = relative == "." ? Game : Game + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
            // Each namespace line of a file is compared, and a file without one passes.
            foreach (Match m in NamespaceLine().Matches(File.ReadAllText(file)))
                if (m.Groups[1].Value != expected)
                    wrong.Add($"{Path.GetRelativePath(source, file)}: namespace {m.Groups[1].Value}, folder says {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void CodeFoldersArePascalCaseInEveryProject()
    {
        string root = RepositoryRoot();
        // A top folder that does not exist is skipped. The top folders are lower case themselves
        // and are not checked, only the folders below them.
        var wrong = new[] { "src", "tests", "bench" }
            .Select(top => Path.Combine(root, top))
            .Where(Directory.Exists)
            .SelectMany(top => CodeFolders(top).Select(d => Path.GetRelativePath(root, d)))
            .Where(d => !char.IsUpper(Path.GetFileName(d)[0]))
            .Order()
            .ToList();
        Assert.True(wrong.Count == 0, "Folders not in PascalCase:\n" + string.Join("\n", wrong));
    }

    private static IEnumerable<string> CodeFolders(string folder)
    {
        foreach (var sub in Directory.EnumerateDirectories(folder))
        {
            string name = Path.GetFileName(sub);
            // Skipping a folder here also skips all below it, which keeps build output and its
            // generated sources out of the checks.
            if (name is "bin" or "obj" || name.StartsWith('.'))
                continue;
            yield return sub;
            foreach (var deeper in CodeFolders(sub))
                yield return deeper;
        }
    }

    /// <summary>
    /// CodeFolders does not return the folder it starts from, so the files directly in it are added
    /// first.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs").Concat(CodeFolders(folder).SelectMany(d => Directory.EnumerateFiles(d, "*.cs")));

    /// <summary>
    /// Tests run from a build output folder, so this climbs from there to the first folder that
    /// holds the solution file, and throws when there is none.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skirmish.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("Skirmish.slnx not found above " + AppContext.BaseDirectory);
    }
}

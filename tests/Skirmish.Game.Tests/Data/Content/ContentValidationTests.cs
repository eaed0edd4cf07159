/*
 * Feeds content files as texts to ContentLoader and checks that faults come back as a
 * ContentException whose errors name the file and line. A test usually takes the small valid set
 * from Base, replaces one file and loads the result. The first class covers faults of meaning,
 * such as unknown references, duplicate ids and values out of range. The second covers YAML that
 * cannot be parsed, also in the shipped files, and nesting deep enough to exhaust a stack.
 */
using Skirmish.Game.Data.Content;

namespace Skirmish.Game.Tests.Data.Content;

public class ContentValidationTests
{
    private const string Gun = """
        - id: gun
          title: Gun
          equipPosition: 1
          damagePrefab: bullet
          damage: 10
          attackAnimations:
            - { actionId: 0, animationDuration: 0.5, launchDuration: 0.1 }
          maxAmmo: 6
        """;

    /// <summary>A minimal valid content set; each case replaces one file.</summary>
    internal static Dictionary<string, string> BaseFiles() => Base();

    /// <summary>
    /// Builds a new dictionary on each call, so a test can replace or remove files without touching
    /// another's. The files refer to one another: the bot names the body and the gun, the gun names
    /// the bullet, and the map names the rule set. Replacing one can therefore cause errors in
    /// another.
    /// </summary>
    internal static Dictionary<string, string> Base() => new()
    {
        ["economy.yaml"] = "store: plain\ncurrencies:\n  - { id: GOLD, name: Coins, symbol: C., startAmount: 0 }\n",
        ["damage.yaml"] = "- { id: bullet, speed: 100, lifeTime: 1 }\n",
        ["characters.yaml"] = "- { id: body, title: Body, modelObject: m_body }\n",
        ["heads.yaml"] = "- { id: head, title: Head, modelObject: m_head }\n",
        ["weapons.yaml"] = Gun,
        ["equipment.yaml"] = "",
        ["packages.yaml"] = "",
        ["attributes.yaml"] = "",
        ["bots.yaml"] = "- { id: b, name: Bot, character: body, head: random, weapons: [gun] }\n",
        ["rules.yaml"] = "- { id: DeathMatch, kind: deathmatch, title: Deathmatch, defaultMatchTime: 300 }\n",
        ["maps.yaml"] = "- { id: m, mapName: Map, scene: S, layout: m, availableGameRules: [DeathMatch] }\n",
        ["maps/m.yaml"] = "size: [20, 20]\nspawnAreas:\n  - { at: [0, 0, 0], size: [2, 2] }\n",
    };

    public static TheoryData<string, string, string> Faults => new()
    {
        // file, text, expected "file:line: ...fragment"
        { "weapons.yaml", Gun.Replace("damagePrefab: bullet", "damagePrefab: laser"), "content/weapons.yaml:4: weapon \"gun\": field \"damagePrefab\" names unknown damage entity \"laser\"" },
        { "heads.yaml", "- { id: head, title: A, modelObject: a }\n- { id: head, title: B, modelObject: b }\n", "content/heads.yaml:2: head \"head\": duplicate id \"head\" (first defined at content/heads.yaml:1)" },
        { "heads.yaml", "- { id: gun, title: A, modelObject: a }\n", "content/weapons.yaml:1: weapon \"gun\": duplicate id \"gun\" (first defined at content/heads.yaml:1)" },
        { "weapons.yaml", Gun.Replace("damage: 10", "damage: ten"), "content/weapons.yaml:5: weapon \"gun\": field \"damage\" must be an integer, got \"ten\"" },
        { "weapons.yaml", Gun.Replace("  damage: 10\n", ""), "content/weapons.yaml:1: weapon \"gun\": missing required field \"damage\"" },
        { "weapons.yaml", Gun.Replace("equipPosition: 1", "equipPosition: 12"), "content/weapons.yaml:3: weapon \"gun\": field \"equipPosition\" is 12, out of range 0 to 9" },
        { "weapons.yaml", Gun.Replace("damage: 10", "damge: 10\n  damage: 10"), "content/weapons.yaml:5: weapon \"gun\": unknown field \"damge\"" },
        { "weapons.yaml", Gun.Replace("launchDuration: 0.1", "launchDuration: 0.9"), "content/weapons.yaml:7: weapon \"gun\", attack 1: launchDuration is after the end of the move" },
        { "characters.yaml", "- { id: body, title: Body, modelObject: m, prices: { SILVER: 5 } }\n", "content/characters.yaml:1: character \"body\": field \"prices\" names unknown currency \"SILVER\"" },
        { "characters.yaml", "- { id: body, title: Body, modelObject: m, isLock: true }\n", "content/characters.yaml:1: character \"body\": is locked but has no price" },
        { "characters.yaml", "- { id: body, title: Body, modelObject: m, isLock: yes }\n", "content/characters.yaml:1: character \"body\": field \"isLock\" must be true or false, got \"yes\"" },
        { "heads.yaml", "- { id: item358, title: A, modelObject: a }\n- { id: item2561082, title: B, modelObject: b }\n", "content/heads.yaml:2: head \"item2561082\": id \"item2561082\" has the same hash id as \"item358\"" },
        { "weapons.yaml", Gun.Replace("maxAmmo: 6", "maxAmmo: 0"), "content/weapons.yaml:1: weapon \"gun\": has maxAmmo 0 and no unlimitAmmo" },
        { "bots.yaml", "- { id: b, name: Bot, character: body, head: head, weapons: [] }\n", "content/bots.yaml:1: bot \"b\": a bot needs at least one weapon" },
        { "bots.yaml", "- { id: b, name: Bot, character: body, head: hat, weapons: [gun] }\n", "content/bots.yaml:1: bot \"b\": field \"head\" names unknown item \"hat\"" },
        { "packages.yaml", "- { id: p, title: P, prices: { GOLD: 1 }, items: [q] }\n- { id: q, title: Q, prices: { GOLD: 1 }, items: [p] }\n", "content/packages.yaml:1: package \"p\": contains itself" },
        { "packages.yaml", "- { id: p, title: P, prices: { GOLD: 1 }, items: [nothing] }\n", "content/packages.yaml:1: package \"p\": field \"items\" names unknown product \"nothing\"" },
        { "economy.yaml", "store: vault\ncurrencies: []\n", "content/economy.yaml:1: economy: field \"store\" must be plain or encrypted, got \"vault\"" },
        { "maps.yaml", "- { id: m, mapName: Map, availableGameRules: [DeathMatch] }\n", "content/maps.yaml:1: map \"m\": missing required field \"scene\"" },
        { "maps.yaml", "- id: m\n  mapName: Map\n  scene: S\n  layout: m\n  availableGameRules: [DeathMatch, Domination]\n", "content/maps.yaml:5: map \"m\": field \"availableGameRules\" names unknown rule set \"Domination\"" },
        { "rules.yaml", "- { id: DeathMatch, kind: capture, title: D }\n", "content/rules.yaml:1: rule set \"DeathMatch\": field \"kind\" must be levelling, deathmatch, teamDeathmatch or battleRoyale, got \"capture\"" },
        { "rules.yaml", "- { id: DeathMatch, kind: deathmatch, title: D, startWeapons: [gun, laser] }\n", "content/rules.yaml:1: rule set \"DeathMatch\": field \"startWeapons\" names unknown weapon \"laser\"" },
        { "rules.yaml", "- id: DeathMatch\n  kind: deathmatch\n  title: D\n  rewards:\n    - rewards: [{ currencies: { SILVER: 5 } }]\n", "content/rules.yaml:5: rule set \"DeathMatch\", rank 1, reward 1: field \"currencies\" names unknown currency \"SILVER\"" },
        { "rules.yaml", "- { id: DeathMatch, kind: deathmatch, title: D, defaultMatchTime: -1 }\n", "content/rules.yaml:1: rule set \"DeathMatch\": field \"defaultMatchTime\" is -1, out of range" },
        { "damage.yaml", "- id: bullet\n  speed: 100\n lifeTime: 1\n", "content/damage.yaml:3: YAML syntax" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultIsReportedAtItsFileAndLine(string file, string text, string expected)
    {
        var files = Base();
        // Assigning by file name replaces the valid text, so the row's fault is the only change
        // from a set known to load.
        files[file] = text;
        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFromTexts(files));
        // Compares only the start of an error and lets other errors stand beside it, since one
        // fault can lead to more, such as references to an item that was not read.
        Assert.Contains(error.Errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void BaseFixtureIsValid()
    {
        // Guards the other tests: if the base set had a fault of its own, their errors could come
        // from there and not from the replaced text.
        var content = ContentLoader.LoadFromTexts(Base());
        Assert.Empty(content.Warnings);
        // The bot's head is given as random, which is stored as index -1 and not as a position in
        // the head list.
        Assert.Equal(-1, content.Bots[0].headDataIndex);
    }

    [Fact]
    public void EveryErrorIsCollectedAndAMissingFileIsOne()
    {
        var files = Base();
        files.Remove("maps.yaml");
        files["weapons.yaml"] = Gun.Replace("damage: 10", "damage: -1");
        files["heads.yaml"] = "- { id: head, modelObject: m }\n";
        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFromTexts(files));
        // The exact count shows that loading goes on after the first error, and also that a
        // missing file is reported once, without a trail of follow-up errors.
        Assert.Equal(3, error.Errors.Count);
        Assert.Contains("content/maps.yaml: file is missing", error.Message);
        Assert.Contains("content/weapons.yaml:5:", error.Message);
        Assert.Contains("content/heads.yaml:1:", error.Message);
    }
}

public class ContentSyntaxTests
{
    // Malformed YAML of every kind the parser can meet: each is a content error at a line, never a crash.
    [Theory]
    [InlineData("weapons.yaml", "- id: gun\n  damage: [35\n", 2)]
    [InlineData("weapons.yaml", "- { id: gun, damage: 35\n", 1)]
    [InlineData("weapons.yaml", "- { id: gun, damage: 35 ]\n", 1)]
    [InlineData("damage.yaml", "- [a, b\n- c\n", 1)]
    [InlineData("damage.yaml", "- id: bullet\n  speed: 100\n lifeTime: 1\n", 3)]
    [InlineData("heads.yaml", "- id: \"head\n  title: A\n", 1)]
    [InlineData("heads.yaml", "- id: 'head\n", 1)]
    [InlineData("heads.yaml", "- &a { id: head }\n- *b\n", 2)]
    [InlineData("heads.yaml", "- { id: head, id: head2 }\n", 1)]
    [InlineData("maps.yaml", "- id: m\n\tmapName: Map\n", 2)]
    [InlineData("maps.yaml", "%YAML 9.9\n---\n- x\n", 1)]
    [InlineData("maps.yaml", "- !!binary zz!\n", 1)]
    [InlineData("economy.yaml", "store: plain\n? [a\n", 2)]
    [InlineData("economy.yaml", "key: value: other\n", 1)]
    [InlineData("economy.yaml", "---\na: 1\n---\nb: [\n", 4)]
    [InlineData("bots.yaml", "- {\n", 1)]
    [InlineData("bots.yaml", "[\n", 1)]
    [InlineData("bots.yaml", "- @x\n", 1)]
    [InlineData("bots.yaml", "- `x\n", 1)]
    [InlineData("weapons.yaml", "- id: gun\n  title: Gun\n  damage: [35\n  maxAmmo: 6\n  attackAnimations:\n    - { actionId: 0, animationDuration: 0.5, launchDuration: 0.1 }\n", 3)]
    [InlineData("weapons.yaml", "- id: gun\n  title: Gun\n  damage: 35\n  attackAnimations:\n    - { actionId: 0, animationDuration: 0.5\n  maxAmmo: 6\n", 5)]
    public void ASyntaxErrorIsAContentErrorAtItsFileAndLine(string file, string text, int line)
    {
        // The remaining files stay valid, so the syntax error has to be found while the rest of
        // the content loads normally.
        var files = ContentValidationTests.BaseFiles();
        files[file] = text;
        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFromTexts(files));
        Assert.Contains(error.Errors, e => e.File == "content/" + file && e.Line >= 1 && e.Line <= line + 1);
    }

    // The shipped files with one bracket left open, as an author would leave it.
    [Theory]
    [InlineData("weapons.yaml", "damage: 35", "damage: [35")]
    [InlineData("weapons.yaml", "- { actionId: 0, animationDuration: 0.5, launchDuration: 0.2 }", "- { actionId: 0, animationDuration: 0.5, launchDuration: 0.2")]
    [InlineData("weapons.yaml", "attackFx: [sfx_swing_1, sfx_swing_2]", "attackFx: [sfx_swing_1, sfx_swing_2")]
    public void AnUnclosedBracketInTheShippedContentIsAContentError(string file, string find, string replace)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content");
        // Reads the shipped files into the same name-to-text form that LoadFromTexts takes, so the
        // damage is done in memory and the files on disk stay as they are.
        var files = ContentLoader.FileNames.ToDictionary(n => n, n => File.ReadAllText(Path.Combine(folder, n)));
        int at = files[file].IndexOf(find, StringComparison.Ordinal);
        // Fails with a clear message when the shipped content no longer has the text to damage;
        // otherwise the splice below would run with an index of -1.
        Assert.True(at >= 0, $"{find} is not in {file}");
        // Replaces the first occurrence only. string.Replace would damage each match, and the line
        // worked out next would no longer be the one place at fault.
        files[file] = files[file][..at] + replace + files[file][(at + find.Length)..];
        // Line numbers start at 1, so the line is the number of line breaks before the match plus
        // one.
        int line = files[file][..at].Count(c => c == '\n') + 1;
        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFromTexts(files));
        // Listed first; what follows are the references into the file that could not be read.
        var syntax = error.Errors[0];
        Assert.Equal("content/" + file, syntax.File);
        Assert.StartsWith("YAML syntax", syntax.Message);
        // The parser can report the bracket only where the following text stops making sense, so
        // up to three lines after the damaged one are accepted.
        Assert.InRange(syntax.Line, line, line + 3);
    }

    // Deep nesting would overflow the stack of the loader (a crash no handler catches); on a small
    // stack, as a worker thread has, the test shows it.
    [Theory]
    [InlineData("[", 1)]
    [InlineData("- ", 1)]
    [InlineData("[\n", 100)]
    public void DeepNestingIsAContentError(string level, int line)
    {
        var files = ContentValidationTests.BaseFiles();
        files["maps.yaml"] = string.Concat(Enumerable.Repeat(level, 100_000));
        Exception? caught = null;
        // Runs on a thread of its own because the stack size can be set there; 256 KB is small
        // enough for unbounded recursion to overflow quickly.
        var thread = new Thread(() =>
        {
            try
            {
                ContentLoader.LoadFromTexts(files);
            }
            catch (Exception e)
            {
                // Kept for the test thread to examine, since an exception that escapes a thread's
                // delegate ends the whole process.
                caught = e;
            }
        }, 256 * 1024);
        thread.Start();
        // The time limit turns a loader that hangs, or slows down badly with depth, into a failed
        // assertion. Join also guarantees that caught is written before it is read below.
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the loader did not finish");
        // Fails as well when nothing was thrown, because caught is then still null.
        var error = Assert.IsType<ContentException>(caught);
        Assert.Contains(error.Errors, e => e.File == "content/maps.yaml" && e.Line <= line && e.Message.Contains("nested more than"));
    }
}

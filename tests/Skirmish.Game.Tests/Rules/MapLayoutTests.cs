/*
 * Covers map layouts from their YAML text to the built scene. The first tests put a layout into an
 * otherwise valid set of content files and check the reported faults or the collected template
 * names. The later ones load the shipped maps or a small layout, build it with MapSceneBuilder and
 * question the walkable grid through NavMesh. Tests that build a scene create a HeadlessHost first
 * and reset the World in a finally block, since that state is shared. The last one steps a moving
 * platform without any layout.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Rules;
using Skirmish.Game.Rules.Maps;
using Skirmish.Game.Tests.Data.Content;

namespace Skirmish.Game.Tests.Rules;

public class MapLayoutTests
{
    private const string Layout = "size: [20, 20]\nspawnAreas:\n  - { at: [0, 0, 0], size: [2, 2] }\n";

    public static TheoryData<string, string, string> Faults => new()
    {
        // file, text, expected "file:line: ...fragment"
        { "maps.yaml", "- { id: m, mapName: Map, scene: S, layout: nowhere, availableGameRules: [DeathMatch] }\n", "content/maps.yaml:1: map \"m\": layout \"nowhere\" names no file content/maps/nowhere.yaml" },
        { "maps.yaml", "- { id: m, mapName: Map, scene: S, layout: ../secret, availableGameRules: [DeathMatch] }\n", "content/maps.yaml:1: map \"m\": layout \"../secret\" may hold only" },
        { "maps/m.yaml", "size: [20, 20]\n", "content/maps/m.yaml:1: map layout \"S\": needs at least one of \"spawnAreas\"" },
        { "maps/m.yaml", Layout + "blocks:\n  - { at: [0, 1], size: [1, 1, 1] }\n", "content/maps/m.yaml:5: map layout \"S\", block 1: field \"at\" must be a list of 3 numbers" },
        { "maps/m.yaml", Layout + "blocks:\n  - { at: [0, 1, 0], size: [1, 0, 1] }\n", "content/maps/m.yaml:5: map layout \"S\", block 1: field \"size\" must be positive" },
        { "maps/m.yaml", Layout + "blocks:\n  - { at: [0, 1, 0], size: [1, 1, 1], color: red }\n", "content/maps/m.yaml:5: map layout \"S\", block 1: field \"color\" must be a colour" },
        { "maps/m.yaml", Layout + "blocks:\n  - { at: [0, 1, 0], size: [1, 1, 1], shape: cone }\n", "content/maps/m.yaml:5: map layout \"S\", block 1: field \"shape\" must be box or cylinder" },
        { "maps/m.yaml", Layout + "platforms:\n  - { at: [0, 1, 0], size: [1, 1, 1] }\n", "content/maps/m.yaml:5: map layout \"S\", platform 1: missing required field \"waypoints\"" },
        { "maps/m.yaml", Layout + "pickups:\n  - { template: PickupShotgun, amount: 1 }\n", "content/maps/m.yaml:5: map layout \"S\": has pickups but no \"pickupAreas\"" },
        { "maps/m.yaml", Layout + "gameplay: { respawnDelay: 3 }\n", "content/maps/m.yaml:4: map layout \"S\": field \"gameplay\" names unknown value \"respawnDelay\"" },
        { "maps/m.yaml", Layout + "gameplay: { respawnDuration: -3 }\n", "content/maps/m.yaml:4: map layout \"S\": gameplay value \"respawnDuration\" is -3, out of range" },
        { "maps/m.yaml", Layout + "navigation: { cellSize: 0 }\n", "content/maps/m.yaml:4: map layout \"S\", navigation: field \"cellSize\" is 0, out of range" },
        { "maps/m.yaml", Layout + "walls: []\n", "content/maps/m.yaml:4: map layout \"S\": unknown field \"walls\"" },
        { "maps/m.yaml", "size: [20, 20\n", "content/maps/m.yaml:" },
        { "maps/m.yaml", Layout + "ground: lava\n", "content/maps/m.yaml:4: map layout \"S\": field \"ground\" names unknown material \"lava\"" },
        { "maps/m.yaml", Layout + "blocks:\n  - { at: [0, 1, 0], size: [1, 1, 1], material: cheese }\n", "content/maps/m.yaml:5: map layout \"S\", block 1: field \"material\" names unknown material \"cheese\"" },
        { "maps/m.yaml", Layout + "floors:\n  - { at: [0, 0, 0], size: [4, 4], material: marble }\n", "content/maps/m.yaml:5: map layout \"S\", floor 1: field \"material\" names unknown material \"marble\"" },
        { "maps/m.yaml", Layout + "floors:\n  - { at: [0, 0, 0], material: dirt }\n", "content/maps/m.yaml:5: map layout \"S\", floor 1: missing required field \"size\"" },
        { "maps/m.yaml", Layout + "props:\n  - { kind: statue, at: [0, 0, 0] }\n", "content/maps/m.yaml:5: map layout \"S\", prop 1: field \"kind\" names unknown prop \"statue\"" },
        { "maps/m.yaml", Layout + "scatter:\n  - { kinds: [rock, cactus], at: [0, 0, 0], size: [9, 9] }\n", "content/maps/m.yaml:5: map layout \"S\", scatter 1: field \"kinds\" names unknown prop \"cactus\"" },
        { "maps/m.yaml", Layout + "surroundings: { style: lava }\n", "content/maps/m.yaml:4: map layout \"S\", surroundings: field \"style\" must be one of hills, cliffs" },
        { "maps/m.yaml", Layout + "battleRoyale:\n  patterns:\n    - flight: { from: [0, 9, 0], to: [9, 9, 9], seconds: 10 }\n      circles: [{ at: [0, 0, 0], radius: 5, delay: 1, damageRate: 0.1 }]\n",
            "content/maps/m.yaml:5: map layout \"S\", battleRoyale: missing required field \"dropArea\"" },
        { "maps/m.yaml", Layout + Royale("spawn: parachute\n  "), "content/maps/m.yaml:5: map layout \"S\", battleRoyale: field \"spawn\" must be spawner or random" },
        { "maps/m.yaml", Layout + "battleRoyale:\n  dropArea: { at: [0, 9, 0], size: [9, 2, 9] }\n", "content/maps/m.yaml:5: map layout \"S\", battleRoyale: missing required field \"patterns\"" },
        { "maps/m.yaml", Layout + Royale("", seconds: "0"), "content/maps/m.yaml:7: map layout \"S\", battleRoyale, pattern 1, flight: field \"seconds\" is 0, out of range" },
        { "maps/m.yaml", Layout + Royale("", second: "{ at: [1, 0, 1], radius: 8, delay: 1, damageRate: 0.1 }"),
            "content/maps/m.yaml:10: map layout \"S\", battleRoyale, pattern 1, circle 2: field \"radius\" is 8, larger than the circle before it (5)" },
        { "maps/m.yaml", Layout + Royale("", second: "{ at: [1, 0, 1], radius: 2, delay: 1, damageRate: 3 }"),
            "content/maps/m.yaml:10: map layout \"S\", battleRoyale, pattern 1, circle 2: field \"damageRate\" is 3, out of range" },
    };

    private static string Royale(string extra, string seconds = "10", string? second = null) =>
        $"battleRoyale:\n  {extra}dropArea: {{ at: [0, 9, 0], size: [9, 2, 9] }}\n  patterns:\n    - flight: {{ from: [0, 9, 0], to: [9, 9, 9], seconds: {seconds} }}\n      circles:\n"
        + "        - { at: [0, 0, 0], radius: 5, delay: 1, damageRate: 0.1 }\n" + (second != null ? $"        - {second}\n" : "");

    [Theory]
    [MemberData(nameof(Faults))]
    public void LayoutFaultIsReportedAtItsFileAndLine(string file, string text, string expected)
    {
        // Base supplies the other files, so the replaced one is where the expected fault comes
        // from.
        var files = ContentValidationTests.Base();
        files[file] = text;
        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadFromTexts(files));
        // The loader gathers its errors in a list, so the expected one may stand among others.
        // Matching only the start lets a message go on, for example with the values that are
        // allowed.
        Assert.Contains(error.Errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void TemplateNamesOfALayoutAreCollectedWithTheirLines()
    {
        var files = ContentValidationTests.Base();
        files["maps/m.yaml"] = Layout + "pickupAreas:\n  - { at: [0, 0, 0], size: [1, 1] }\npickups:\n  - { template: PickupShotgun, amount: 2 }\n"
            + "traps:\n  - { template: TrapSpikes, at: [1, 0, 1] }\n";
        var content = ContentLoader.LoadFromTexts(files);
        Assert.Equal(
            [new TemplateReference("PickupShotgun", "content/maps/m.yaml", 7), new TemplateReference("TrapSpikes", "content/maps/m.yaml", 9)],
            content.TemplateReferences);
        Assert.Equal(2, content.Maps[0].layout!.pickups[0].amount);
    }

    /// <summary>
    /// Reads the real content folder beside the test binaries, so a fault in any shipped file fails
    /// the tests that use this.
    /// </summary>
    private static IReadOnlyList<MapSelection> ShippedMaps() =>
        ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content")).Maps;

    /// <summary>
    /// Every place a fighter starts or is sent (spawns, pickups, power-ups, start points, each
    /// water volume) reaches every other over the walkable grid: no island where a bot would stall.
    /// </summary>
    [Theory]
    [InlineData("arena")]
    [InlineData("outpost")]
    [InlineData("valley")]
    public void EveryPlaceOnAShippedMapIsReachableFromEveryOther(string id)
    {
        var map = ShippedMaps().Single(m => m.name == id);
        // The host must exist before the builder creates objects. It is never stepped here: the
        // grid is ready as soon as Build returns.
        _ = new HeadlessHost();
        try
        {
            var built = MapSceneBuilder.Build(map.layout!);
            Assert.NotNull(built.navMesh);
            var places = built.spawnAreas.Concat(built.spawnAreasTeamA).Concat(built.spawnAreasTeamB)
                .Concat(built.pickupAreas).Concat(built.powerUpAreas).Concat(built.startPoints)
                .Select(go => go.transform.position).ToList();
            // A water volume's position is its centre, so half the height is taken off to get its
            // bottom, where a fighter would stand. A volume centred at y = 1 with height 2 gives y
            // = 0.
            places.AddRange(map.layout!.water.Select(w => w.position with { Y = w.position.Y - w.size.Y / 2f }));
            // Hiding places, and every zone circle's centre: where the zone ends, everyone must be able to go.
            places.AddRange(map.layout.hideAreas.Select(h => h.position with { Y = h.position.Y - h.size.Y / 2f }));
            // Maps without a battle royale section add no circles. For the others the circles of
            // every pattern count, whichever pattern a match would use.
            if (map.layout.battleRoyale is { } royale)
                places.AddRange(royale.patterns.SelectMany(p => p.circles).Select(c => c.center));
            var path = new NavMeshPath();
            // Paths are tried only from the first place. Two places that both connect to it also
            // connect to each other through it, as long as a path can be walked both ways, so not
            // every pair has to be tested.
            var from = places[0];
            foreach (var to in places.Skip(1))
            {
                // A place need not lie exactly on the grid, so the nearest walkable point within 2
                // units stands for it. A place with none that close fails here, with a message
                // apart from that of a missing path.
                Assert.True(NavMesh.SamplePosition(to, out var hit, 2f, NavMesh.AllAreas), $"{id}: nothing walkable near {to}");
                // A path can be found and still stop short of its goal, so the status must be
                // complete as well.
                Assert.True(NavMesh.CalculatePath(from, hit.position, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete,
                    $"{id}: no path from {from} to {to} ({path.status})");
            }
        }
        finally
        {
            // The map's own gameplay manager (a battle royale one on Valley) must not outlive the test.
            World.Reset();
        }
    }

    [Fact]
    public void ShippedMapsHaveTheirRuleSetsAndTeamSpawns()
    {
        // Keyed by name; two shipped maps with the same name would already throw here.
        var maps = ShippedMaps().ToDictionary(m => m.name);
        Assert.Contains("DeathMatch", maps["arena"].availableGameRules);
        Assert.Contains("TeamDeathMatch", maps["outpost"].availableGameRules);
        Assert.NotEmpty(maps["outpost"].layout!.spawnAreasTeamA);
        Assert.NotEmpty(maps["outpost"].layout!.spawnAreasTeamB);
        // Team A starts on the west bank, team B on the east.
        Assert.All(maps["outpost"].layout!.spawnAreasTeamA, a => Assert.True(a.position.X < 0));
        // The outpost's banks are told apart by the sign of x, so a team area centred on x = 0
        // fits neither side.
        Assert.All(maps["outpost"].layout!.spawnAreasTeamB, a => Assert.True(a.position.X > 0));
    }

    /// <summary>Blocking props stand in the walkable grid's way; bushes, flowers and hiding places do not.</summary>
    [Fact]
    public void BlockingPropsShapeTheWalkableGridAndCosmeticOnesDoNot()
    {
        var files = ContentValidationTests.Base();
        // One prop of each sort stands well apart from the others, so each sample below is decided
        // by a single object. The spawn area in the corner is there because a layout must have
        // one.
        files["maps/m.yaml"] = "size: [30, 30]\nspawnAreas:\n  - { at: [-12, 0, -12], size: [2, 2] }\n"
            + "navigation: { cellSize: 0.25, agentRadius: 0.4 }\n"
            + "props:\n  - { kind: crate, at: [-6, 0, 0], size: [2, 1.2, 2] }\n  - { kind: building, at: [6, 0, 6], size: [5, 3, 5] }\n"
            + "  - { kind: rock, at: [6, 0, -6], size: [3, 1.5, 3] }\n  - { kind: bush, at: [0, 0, 6] }\n  - { kind: flowers, at: [0, 0, -6] }\n"
            + "hideAreas:\n  - { at: [-6, 0.8, 8], size: [3, 1.6, 3] }\n";
        var layout = ContentLoader.LoadFromTexts(files).Maps[0].layout!;
        _ = new HeadlessHost();
        try
        {
            var built = MapSceneBuilder.Build(layout);
            Assert.NotNull(built.navMesh);
            // These are the centres of the crate, building and rock. The smallest, the crate,
            // reaches 1 unit from its centre, so a hit within 0.3 could only lie inside the prop
            // and not on the ground beside it.
            foreach (var blocked in new[] { new Vector3(-6, 0, 0), new Vector3(6, 0, 6), new Vector3(6, 0, -6) })
                Assert.False(NavMesh.SamplePosition(blocked, out _, 0.3f, NavMesh.AllAreas), $"walkable inside the blocking prop at {blocked}");
            // The centres of the bush, the flowers and the hiding area. The same small radius
            // keeps open ground farther off from passing for the spot itself.
            foreach (var open in new[] { new Vector3(0, 0, 6), new Vector3(0, 0, -6), new Vector3(-6, 0, 8) })
                Assert.True(NavMesh.SamplePosition(open, out _, 0.3f, NavMesh.AllAreas), $"nothing walkable under the cosmetic prop at {open}");
        }
        finally
        {
            World.Reset();
        }
    }

    [Fact]
    public void APlatformCarriesOnAndTurnsAtTheEnds()
    {
        var host = new HeadlessHost();
        var go = new GameObject("platform");
        go.AddComponent<BoxCollider>().size = Vector3.One;
        var mover = go.AddComponent<MapPlatformMover>();
        // The leg is 2 units long and the speed 2 units a second, so one crossing takes 1 s. The
        // 200 steps of 0.02 s below make 4 s in all.
        mover.waypoints = [Vector3.Zero, new Vector3(2, 0, 0)];
        mover.speed = 2f;
        mover.wait = 0.5f;
        float maxX = 0;
        for (int i = 0; i < 200; i++)
        {
            host.Step(0.02f);
            maxX = MathF.Max(maxX, go.transform.position.X);
        }
        // One step moves the platform 0.04, more than the 0.01 allowed here. Running a whole step
        // past the end would fail, and so would turning back a step early.
        Assert.InRange(maxX, 1.99f, 2.01f);
        // 4 s: a pause at the start, 1 s out, a pause, 1 s back, a pause, then half way out again.
        Assert.InRange(go.transform.position.X, 0.75f, 1.25f);
    }
}

/*
 * Turns the YAML of a map layout into a MapLayout, section by section. Read takes the root record
 * from the ContentFile, hands each section to a helper that builds its part, and then checks rules
 * that span several fields. The helpers share one pattern: read each field with a fallback, report
 * problems through the record, call Finish, and return a usable object even after errors. A
 * returned layout therefore does not mean the file was valid; the errors gathered by the
 * ContentFile tell that.
 */
using System.Globalization;
using System.Numerics;
using Skirmish.Engine;
using YamlDotNet.RepresentationModel;

namespace Skirmish.Game.Data.Content;

/// <summary>
/// Reads one map layout file (content/maps/NAME.yaml). Every field is checked like the rest of
/// the content: vectors are lists of two or three numbers, colours are "#RRGGBB", sizes are
/// positive, template names and gameplay values must be known.
/// </summary>
internal sealed class MapLayoutReader
{
    /// <summary>Gameplay manager fields a map may set, with their allowed ranges.</summary>
    public static readonly IReadOnlyDictionary<string, (float Min, float Max)> GameplayFields = new Dictionary<string, (float, float)>(StringComparer.Ordinal)
    {
        // Both limits are inclusive. Switches such as autoReload are kept as numbers from 0 to 1,
        // because Gameplay stores true as 1 and false as 0. Adding a name here is what makes
        // Gameplay accept it.
        ["maxLevel"] = (1, 100000),
        ["baseMaxHp"] = (1, 100000),
        ["baseMaxArmor"] = (0, 100000),
        ["baseMoveSpeed"] = (1, 1000),
        ["respawnDuration"] = (0, 600),
        ["invincibleDuration"] = (0, 600),
        ["watchAdsRespawnAvailable"] = (0, 100),
        ["refusalsBeforeRemoval"] = (0, 100000),
        ["autoReload"] = (0, 1),
        ["autoPickup"] = (0, 1),
        ["respawnPickedupItems"] = (0, 1),
        // The kill score curve: the score at level 1, at the top level, and how it bends between.
        ["killScoreMin"] = (0, 1000000),
        ["killScoreMax"] = (0, 100000000),
        ["killScoreGrowth"] = (0.01f, 10),
    };

    private readonly ContentFile file;

    public MapLayoutReader(ContentFile file) => this.file = file;

    /// <summary>
    /// Returns null only when the file yields no root mapping. After any other error it still
    /// returns a layout in which fallbacks stand in for the bad fields.
    /// </summary>
    public MapLayout? Read(string scene)
    {
        var r = file.Mapping("map layout");
        if (r == null)
            return null;
        // Child records copy this name when they are created, so it has to be set before the first
        // Sub or Records call.
        r.What = $"map layout \"{scene}\"";
        var nav = new NavMeshBuildSettings();
        // Each setting falls back to the value NavMeshBuildSettings starts with, so a map needs to
        // give only what it changes, and a map without this section keeps the defaults.
        if (r.Sub("navigation", "navigation") is { } n)
        {
            nav.cellSize = n.Float("cellSize", nav.cellSize, 0.05f, 4f);
            nav.agentRadius = n.Float("agentRadius", nav.agentRadius, 0.05f, 4f);
            nav.agentHeight = n.Float("agentHeight", nav.agentHeight, 0.1f, 10f);
            nav.maxSlope = n.Float("maxSlope", nav.maxSlope, 0f, 89f);
            nav.stepHeight = n.Float("stepHeight", nav.stepHeight, 0f, 4f);
            n.Finish();
        }
        // Each spread runs its Select at once, so every entry is read and its errors reported
        // before the checks below. Without a surroundings section the default comes from a fresh
        // MapLayout; with one, the fields it leaves out take the defaults in Surroundings instead.
        var layout = new MapLayout
        {
            scene = scene,
            size = Vec2(r, "size", new Vector2(40, 40), positive: true),
            ground = MaterialOf(r, "ground", "grass"),
            groundColor = ColorOf(r, "groundColor", Color.white),
            boundaryMaterial = MaterialOf(r, "boundaryMaterial", "stone"),
            surroundings = r.Sub("surroundings", "surroundings") is { } sr ? Surroundings(sr) : new MapLayout().surroundings,
            skyColor = ColorOf(r, "skyColor", new MapLayout().skyColor),
            boundaryHeight = r.Float("boundaryHeight", 4f, 0f, 100f),
            sunEuler = Vec3(r, "sun", new Vector3(55, -30, 0)),
            sunIntensity = r.Float("sunIntensity", 1.05f, 0f, 4f),
            floors = [.. r.Records("floors", "floor").Select(Floor)],
            blocks = [.. r.Records("blocks", "block").Select(Block)],
            props = [.. r.Records("props", "prop").Select(Prop)],
            scatters = [.. r.Records("scatter", "scatter").Select(Scatter)],
            ramps = [.. r.Records("ramps", "ramp").Select(Ramp)],
            platforms = [.. r.Records("platforms", "platform").Select(Platform)],
            water = Areas(r, "water", volume: true),
            spawnAreas = Areas(r, "spawnAreas", volume: false),
            spawnAreasTeamA = Areas(r, "spawnAreasTeamA", volume: false),
            spawnAreasTeamB = Areas(r, "spawnAreasTeamB", volume: false),
            startPoints = [.. r.Records("startPoints", "start point").Select(StartPoint)],
            pickupAreas = Areas(r, "pickupAreas", volume: false),
            pickups = Counts(r, "pickups"),
            powerUpAreas = Areas(r, "powerUpAreas", volume: false),
            powerUps = Counts(r, "powerUps"),
            traps = [.. r.Records("traps", "trap").Select(Trap)],
            hideAreas = Areas(r, "hideAreas", volume: true),
            gameplay = Gameplay(r),
            navigation = nav,
            battleRoyale = r.Sub("battleRoyale", "battleRoyale") is { } br ? BattleRoyale(br) : null,
        };
        // Must come after the whole initializer, since a field not yet asked for would count as
        // unknown.
        r.Finish();
        // One kind of spawn area is enough, so a map with only team areas passes, and so does one
        // with only common areas.
        if (layout.spawnAreas.Count == 0 && layout.spawnAreasTeamA.Count == 0 && layout.spawnAreasTeamB.Count == 0)
            r.Error("needs at least one of \"spawnAreas\", \"spawnAreasTeamA\", \"spawnAreasTeamB\"");
        // The error is put at the pickups, which have nowhere to go; areas without pickups are
        // allowed. A count above zero means the field exists, so Get finds its node. The power-ups
        // below follow the same rule.
        if (layout.pickups.Count > 0 && layout.pickupAreas.Count == 0)
            r.Error(r.Get("pickups")!, "has pickups but no \"pickupAreas\" to place them in");
        if (layout.powerUps.Count > 0 && layout.powerUpAreas.Count == 0)
            r.Error(r.Get("powerUps")!, "has power-ups but no \"powerUpAreas\" to place them in");
        return layout;
    }

    /// <summary>The mode's timings, drop area and zone patterns; circles must run from large to small inside the ground.</summary>
    private static MapBattleRoyale BattleRoyale(ContentRecord b)
    {
        // An absent field reads as "spawner", which is valid, so the error below can only concern
        // a field that is present.
        string spawn = b.Text("spawn", "spawner");
        if (spawn is not ("spawner" or "random"))
            b.Error(b.Get("spawn")!, $"field \"spawn\" must be spawner or random, got \"{spawn}\"");
        var drop = b.Sub("dropArea", "dropArea");
        // Stands in when the drop area is missing, so that the rest of the section is still read
        // and its errors are reported in the same run.
        MapArea dropArea = new(Vector3.Zero, Vector3.One, b.Line);
        if (drop == null)
            b.Error("missing required field \"dropArea\"");
        else
        {
            dropArea = new MapArea(Vec3(drop, "at", Vector3.Zero, required: true), Vec3(drop, "size", Vector3.One, required: true, positive: true), drop.Line);
            drop.Finish();
        }
        var patterns = new List<MapZonePattern>();
        foreach (var p in b.Records("patterns", "pattern", required: true))
        {
            var flight = p.Sub("flight", "flight");
            // Used when the flight is missing: the error is reported, and the pattern's circles
            // are still read and checked.
            Vector3 from = Vector3.Zero, to = Vector3.Zero;
            float seconds = 1f;
            if (flight == null)
                p.Error("missing required field \"flight\"");
            else
            {
                from = Vec3(flight, "from", Vector3.Zero, required: true);
                to = Vec3(flight, "to", Vector3.Zero, required: true);
                // A divisor of the spawner's progress: it must be positive.
                seconds = flight.Float("seconds", 1f, 0.1f, 3600f, required: true);
                flight.Finish();
            }
            var circles = new List<MapZoneCircle>();
            foreach (var c in p.Records("circles", "circle", required: true))
            {
                // Position, radius, delay and damageRate must be authored, while shrink may be
                // left out and is then 1. The lower limit of 0.1 keeps radius and shrink above
                // zero.
                var circle = new MapZoneCircle(Vec3(c, "at", Vector3.Zero, required: true), c.Float("radius", 1f, 0.1f, 100000f, required: true),
                    c.Float("delay", 0f, 0f, 3600f, required: true), c.Float("shrink", 1f, 0.1f, 3600f),
                    c.Float("damageRate", 0f, 0f, 1f, required: true), c.Line);
                // Circles are compared in file order and equal radii pass. With 80, 30, 40, 35
                // only the 40 is reported, because a refused circle is still added below and the
                // 35 is then compared with the 40.
                if (circles.Count > 0 && circle.radius > circles[^1].radius)
                    c.Error(c.Get("radius")!, $"field \"radius\" is {circle.radius.ToString(CultureInfo.InvariantCulture)}, larger than the circle before it ({circles[^1].radius.ToString(CultureInfo.InvariantCulture)}); circles run from large to small");
                c.Finish();
                circles.Add(circle);
            }
            p.Finish();
            patterns.Add(new MapZonePattern(from, to, seconds, circles, p.Line));
        }
        // The authored spawn text becomes a flag here: true for "random", false for "spawner" and
        // for a value that was refused above.
        var result = new MapBattleRoyale(b.Float("waitForPlayers", 20f, 0f, 3600f), b.Float("waitForFirstCircle", 20f, 0f, 3600f),
            spawn == "random", dropArea, patterns, b.Line);
        b.Finish();
        return result;
    }

    private static MapSurroundings Surroundings(ContentRecord s)
    {
        string style = s.Text("style", "hills");
        if (!MapMaterials.SurroundingStyles.Contains(style))
            s.Error(s.Get("style")!, $"field \"style\" must be one of {string.Join(", ", MapMaterials.SurroundingStyles)}, got \"{style}\"");
        // The material stays null when the field is absent, which keeps "not given" apart from a
        // named one. A field that is present but blank or unknown gives "grass".
        var result = new MapSurroundings(style, s.Float("height", 14f, 0f, 200f), s.Float("reach", 90f, 10f, 1000f), s.Int("seed", 1),
            s.Has("material") ? MaterialOf(s, "material", "grass") : null, s.Line);
        s.Finish();
        return result;
    }

    private static MapFloor Floor(ContentRecord b)
    {
        var f = new MapFloor(Vec3(b, "at", Vector3.Zero, required: true), Vec2(b, "size", Vector2.One, positive: true),
            b.Float("yaw", 0f, -360f, 360f), MaterialOf(b, "material", "dirt", required: true), ColorOf(b, "color", Color.white), b.Line);
        // Vec2 cannot report a missing field, so that is done here. A size that is present but
        // malformed has already been reported by Vec2 and is not reported again.
        if (!b.Has("size"))
            b.Error("missing required field \"size\"");
        b.Finish();
        return f;
    }

    private static MapProp Prop(ContentRecord b)
    {
        string kind = b.String("kind", required: true) ?? "";
        // A missing kind has become an empty text and has been reported already; the length test
        // avoids a second error for it.
        if (kind.Length > 0 && !MapMaterials.PropKinds.ContainsKey(kind))
            b.Error(b.Get("kind")!, $"field \"kind\" names unknown prop \"{kind}\" (known: {string.Join(", ", MapMaterials.PropKinds.Keys)})");
        // An authored size must be positive, so a zero size means that none was given or that a
        // bad one was refused. Without a seed the line number is used: props on different lines
        // get different seeds, and moving an entry to another line changes its seed.
        var p = new MapProp(kind, Vec3(b, "at", Vector3.Zero, required: true),
            b.Has("size") ? Vec3(b, "size", Vector3.Zero, positive: true) : Vector3.Zero,
            b.Float("yaw", 0f, -360f, 360f), b.Int("seed", b.Line), ColorOf(b, "color", Color.white),
            b.Has("material") ? MaterialOf(b, "material", "") : "", b.Line);
        b.Finish();
        return p;
    }

    private static MapScatter Scatter(ContentRecord b)
    {
        // Only known kinds get in. Unknown ones are reported one by one and left out, so the list
        // can be shorter than the authored one, or empty.
        var kinds = new List<string>();
        var node = b.Get("kinds");
        // An empty list is refused like a wrong type, because the scatter would have no kind to
        // choose from.
        if (node == null)
            b.Error("missing required field \"kinds\"");
        else if (node is not YamlSequenceNode seq || seq.Children.Count == 0)
            b.Error(node, "field \"kinds\" must be a list of prop kinds");
        else
            foreach (var k in seq.Children)
            {
                string name = (k as YamlScalarNode)?.Value ?? "";
                if (!MapMaterials.PropKinds.ContainsKey(name))
                    b.Error(k, $"field \"kinds\" names unknown prop \"{name}\" (known: {string.Join(", ", MapMaterials.PropKinds.Keys)})");
                else
                    kinds.Add(name);
            }
        // As with props, the seed defaults to the entry's line, so moving the entry changes it.
        var s = new MapScatter(kinds, Vec3(b, "at", Vector3.Zero, required: true), Vec2(b, "size", Vector2.One, positive: true),
            b.Float("spacing", 8f, 1f, 1000f), b.Int("seed", b.Line), b.Line);
        if (!b.Has("size"))
            b.Error("missing required field \"size\"");
        b.Finish();
        return s;
    }

    /// <summary>A material name from <see cref="MapMaterials.Names"/>; anything else is a content error at its line.</summary>
    private static string MaterialOf(ContentRecord r, string key, string fallback, bool required = false)
    {
        // Null covers an absent field, a blank one and one of the wrong type, which String has
        // already reported where needed. The fallback is returned without a look at the known
        // names, which is why Prop can pass an empty one.
        string? name = r.String(key, required);
        if (name == null)
            return fallback;
        if (MapMaterials.Names.Contains(name))
            return name;
        r.Error(r.Get(key)!, $"field \"{key}\" names unknown material \"{name}\" (known: {string.Join(", ", MapMaterials.Names)})");
        return fallback;
    }

    private static MapBlock Block(ContentRecord b)
    {
        string shape = b.Text("shape", "box");
        // Bad lets the last arm report the error and still give a value, so an unknown shape is
        // read on as a box.
        var kind = shape switch
        {
            "box" => MapShape.Box,
            "cylinder" => MapShape.Cylinder,
            _ => Bad(b, "shape", $"field \"shape\" must be box or cylinder, got \"{shape}\"", MapShape.Box),
        };
        var block = new MapBlock(Vec3(b, "at", Vector3.Zero, required: true), Vec3(b, "size", Vector3.One, required: true, positive: true),
            b.Float("yaw", 0f, -360f, 360f), ColorOf(b, "color", Color.white), kind, MaterialOf(b, "material", "concrete"), b.Line);
        b.Finish();
        return block;
    }

    private static MapRamp Ramp(ContentRecord b)
    {
        // Pitch is limited to 60 either way and is 20 when left out, so a ramp slopes unless the
        // map says 0.
        var ramp = new MapRamp(Vec3(b, "at", Vector3.Zero, required: true), Vec3(b, "size", Vector3.One, required: true, positive: true),
            b.Float("yaw", 0f, -360f, 360f), b.Float("pitch", 20f, -60f, 60f), ColorOf(b, "color", Color.white), MaterialOf(b, "material", "concrete"), b.Line);
        b.Finish();
        return ramp;
    }

    private static MapPlatform Platform(ContentRecord b)
    {
        var p = new MapPlatform(Vec3(b, "at", Vector3.Zero, required: true), Vec3(b, "size", Vector3.One, required: true, positive: true),
            ColorOf(b, "color", Color.white), Points(b, "waypoints", required: true),
            b.Float("speed", 2f, 0.1f, 50f), b.Float("wait", 1f, 0f, 60f), MaterialOf(b, "material", "metal"), b.Line);
        // Points reports a missing field itself; the Has test keeps that case from being reported
        // twice and leaves this error to a field that is present but gives no usable point.
        if (p.waypoints.Count == 0 && b.Has("waypoints"))
            b.Error(b.Get("waypoints")!, "field \"waypoints\" needs at least one point");
        b.Finish();
        return p;
    }

    private static MapStartPoint StartPoint(ContentRecord b)
    {
        var p = new MapStartPoint(Vec3(b, "at", Vector3.Zero, required: true), b.Float("yaw", 0f, -360f, 360f), b.Line);
        b.Finish();
        return p;
    }

    private static MapTrap Trap(ContentRecord b)
    {
        // Here a template is only required to be given; its name is not looked up. Waypoints are
        // optional, and a trap without them gets an empty list.
        var t = new MapTrap(b.String("template", required: true) ?? "", Vec3(b, "at", Vector3.Zero, required: true),
            Vec3(b, "size", new Vector3(2, 1, 2), positive: true), Points(b, "waypoints", required: false),
            b.Float("speed", 2f, 0.1f, 50f), b.Int("damage", 10, 0, 100000), b.Float("interval", 1f, 0.05f, 60f), b.Line);
        b.Finish();
        return t;
    }

    /// <summary>
    /// Reads a list of areas in one of two forms. With volume set, size is a required list of three
    /// positive numbers; otherwise it is an optional list of two for a flat area. The key also
    /// names the entries, so messages say for example "spawnAreas 2".
    /// </summary>
    private static List<MapArea> Areas(ContentRecord r, string key, bool volume)
    {
        var result = new List<MapArea>();
        foreach (var a in r.Records(key, key))
        {
            var at = Vec3(a, "at", Vector3.Zero, required: true);
            Vector3 size;
            if (volume)
            {
                size = Vec3(a, "size", Vector3.One, required: true, positive: true);
            }
            else
            {
                // The two numbers are the extents along X and Z, so [6, 4] becomes (6, 0, 4). Zero
                // is allowed, which makes [0, 0] a single point, and an area without a size is 2
                // by 2.
                var s = Vec2(a, "size", new Vector2(2, 2), positive: false);
                size = new Vector3(s.X, 0f, s.Y);
            }
            a.Finish();
            result.Add(new MapArea(at, size, a.Line));
        }
        return result;
    }

    private static List<MapSpawnCount> Counts(ContentRecord r, string key)
    {
        var result = new List<MapSpawnCount>();
        foreach (var c in r.Records(key, key))
        {
            // Entries are kept in file order and not merged, so a template listed twice stays as
            // two counts. The amount is 1 when left out and may be 0.
            result.Add(new MapSpawnCount(c.String("template", required: true) ?? "", c.Int("amount", 1, 0, 1000), c.Line));
            c.Finish();
        }
        return result;
    }

    private static Dictionary<string, float> Gameplay(ContentRecord r)
    {
        // Holds only the values the map sets and that passed the checks. A missing name means the
        // map does not override that value, not that it is zero.
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (name, value, nameNode) in r.Table("gameplay"))
        {
            if (!GameplayFields.TryGetValue(name, out var range))
            {
                r.Error(nameNode, $"field \"gameplay\" names unknown value \"{name}\" (known: {string.Join(", ", GameplayFields.Keys)})");
                continue;
            }
            float v;
            // The words are turned into numbers before the range check, so "true" for autoPickup
            // is stored as 1 and passes the range 0 to 1, while "true" for baseMaxHp means 1 as
            // well.
            if (value.Value is "true" or "false")
                v = value.Value == "true" ? 1f : 0f;
            else if (!float.TryParse(value.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out v) || !float.IsFinite(v))
            {
                r.Error(value, $"gameplay value \"{name}\" must be a number or true/false, got \"{value.Value}\"");
                continue;
            }
            // For example, respawnDuration: 900 is above its limit of 600, so it is reported and
            // left out of the result rather than cut down to 600.
            if (v < range.Min || v > range.Max)
            {
                r.Error(value, $"gameplay value \"{name}\" is {v.ToString(CultureInfo.InvariantCulture)}, out of range {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}");
                continue;
            }
            result[name] = v;
        }
        return result;
    }

    /// <summary>
    /// Reports an error and returns the fallback as one expression, for use in a switch arm. The
    /// field must be present, since the error is placed at its node.
    /// </summary>
    private static T Bad<T>(ContentRecord r, string key, string message, T fallback)
    {
        r.Error(r.Get(key)!, message);
        return fallback;
    }

    private static Color ColorOf(ContentRecord r, string key, Color fallback)
    {
        string? text = r.String(key);
        if (text == null)
            return fallback;
        // Color decides which texts are valid. An absent or blank field never gets this far and
        // takes the fallback without an error.
        if (Color.TryParseHtmlString(text, out var c))
            return c;
        r.Error(r.Get(key)!, $"field \"{key}\" must be a colour \"#RRGGBB\", got \"{text}\"");
        return fallback;
    }

    /// <summary>
    /// Reads a list of exactly count finite numbers. Null means the error has already been
    /// reported, so callers must not report it again. It stops at the first bad item, giving one
    /// error per list.
    /// </summary>
    private static float[]? Numbers(ContentRecord r, YamlNode node, string key, int count)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count != count)
        {
            r.Error(node, $"field \"{key}\" must be a list of {count} numbers");
            return null;
        }
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (seq.Children[i] is not YamlScalarNode s
                || !float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out result[i])
                || !float.IsFinite(result[i]))
            {
                r.Error(seq.Children[i], $"field \"{key}\" must be a list of {count} numbers");
                return null;
            }
        }
        return result;
    }

    /// <summary>
    /// The required flag matters only when the key is absent. A key with a blank value is present,
    /// so Numbers reports it as not being a list, even for an optional field.
    /// </summary>
    private static Vector3 Vec3(ContentRecord r, string key, Vector3 fallback, bool required = false, bool positive = false)
    {
        var node = r.Get(key);
        if (node == null)
        {
            if (required)
                r.Error($"missing required field \"{key}\"");
            return fallback;
        }
        if (Numbers(r, node, key, 3) is not { } n)
            return fallback;
        // One axis at or below zero is enough to refuse the vector: [2, 0, 2] gives the whole
        // fallback, not just a corrected axis.
        if (positive && (n[0] <= 0 || n[1] <= 0 || n[2] <= 0))
        {
            r.Error(node, $"field \"{key}\" must be positive in every axis");
            return fallback;
        }
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// Has no required flag, so an absent field silently takes the fallback, and callers that need
    /// the field check it with Has.
    /// </summary>
    private static Vector2 Vec2(ContentRecord r, string key, Vector2 fallback, bool positive)
    {
        var node = r.Get(key);
        if (node == null)
            return fallback;
        if (Numbers(r, node, key, 2) is not { } n)
            return fallback;
        // Negative numbers are always refused, and zero only when positive is set: [0, 5] passes
        // for a flat area but not for a floor size.
        if (n[0] < 0 || n[1] < 0 || (positive && (n[0] == 0 || n[1] == 0)))
        {
            r.Error(node, $"field \"{key}\" must be {(positive ? "positive" : "0 or more")} in both axes");
            return fallback;
        }
        return new Vector2(n[0], n[1]);
    }

    /// <summary>
    /// An empty list is accepted here even when required is set, because required covers only a
    /// missing key; Platform adds its own check for at least one point.
    /// </summary>
    private static List<Vector3> Points(ContentRecord r, string key, bool required)
    {
        var result = new List<Vector3>();
        var node = r.Get(key);
        if (node == null)
        {
            if (required)
                r.Error($"missing required field \"{key}\"");
            return result;
        }
        if (node is not YamlSequenceNode seq)
        {
            r.Error(node, $"field \"{key}\" must be a list of points");
            return result;
        }
        foreach (var item in seq.Children)
        {
            // A malformed point is reported by Numbers and skipped while the others are kept, so
            // one pass finds every bad point and the result may be shorter than the authored list.
            if (Numbers(r, item, key, 3) is { } n)
                result.Add(new Vector3(n[0], n[1], n[2]));
        }
        return result;
    }
}

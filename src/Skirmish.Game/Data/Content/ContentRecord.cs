/*
 * Wraps a YAML mapping so that callers can read typed fields by key while problems are sent to the
 * owning ContentFile with the node they concern. Every reader goes through Get, which notes the
 * key as known, and Finish later compares the mapping's keys with those notes. Call Finish once
 * the last field has been read, or valid fields are reported as unknown. Sub and Records make
 * child records that share the file but keep their own notes, so each child needs its own Finish.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Skirmish.Game.Data.Content;

/// <summary>
/// Reads the fields of one YAML mapping, reporting a missing required field, a wrong type, a
/// value out of range and (through <see cref="Finish"/>) an unknown field as errors at the
/// field's line. Readers return a usable default after an error so checking can go on.
/// </summary>
internal sealed class ContentRecord
{
    private readonly ContentFile file;
    /// <summary>
    /// Holds the keys asked for, whether or not the mapping has them; Finish depends on it.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public YamlMappingNode Node { get; }
    /// <summary>How messages name the record, for example: weapon "rifle".</summary>
    public string What { get; set; }

    public ContentRecord(ContentFile file, YamlMappingNode node, string what)
    {
        this.file = file;
        Node = node;
        What = what;
    }

    public int Line => file.LineOf(Node);
    public ContentFile File => file;

    public void Error(YamlNode at, string message) => file.Error(at, What + ": " + message);
    public void Error(string message) => file.Error(Node, What + ": " + message);

    public YamlNode? Get(string key)
    {
        // Noted before the search, so asking for a key is enough to make it known to Finish, even
        // through Has.
        read.Add(key);
        foreach (var (k, v) in Node.Children)
        {
            if (k is YamlScalarNode s && s.Value == key)
                return v;
        }
        return null;
    }

    /// <summary>
    /// True for a key that is present with a null value too, such as "size: ~", so it can differ
    /// from a reader that treats null as absent.
    /// </summary>
    public bool Has(string key) => Get(key) != null;

    /// <summary>
    /// Returns null both when there is nothing to read and when an error has been reported, so
    /// callers just use their fallback. An optional field with a null value counts as absent, while
    /// a required one gets the "must be" error.
    /// </summary>
    private YamlScalarNode? Scalar(string key, bool required, string kind)
    {
        var node = Get(key);
        if (node == null)
        {
            if (required)
                Error($"missing required field \"{key}\"");
            return null;
        }
        if (node is YamlScalarNode scalar && !IsNull(scalar))
            return scalar;
        if (node is YamlScalarNode && !required)
            return null;
        Error(node, $"field \"{key}\" must be {kind}");
        return null;
    }

    /// <summary>
    /// Only plain scalars can be null: an unquoted ~ is null, but a quoted "~" or "null" is a real
    /// text.
    /// </summary>
    private static bool IsNull(YamlScalarNode s) =>
        s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null");

    public string? String(string key, bool required = false)
    {
        var s = Scalar(key, required, "a text");
        return s?.Value;
    }

    public string Text(string key, string fallback = "") => String(key) ?? fallback;

    /// <summary>
    /// Both limits are inclusive. The fallback is returned without being checked against them, so a
    /// caller may pass one outside the range.
    /// </summary>
    public int Int(string key, int fallback, int min = int.MinValue, int max = int.MaxValue, bool required = false)
    {
        var s = Scalar(key, required, "an integer");
        if (s == null)
            return fallback;
        // Only a leading sign is allowed, so "1.5", "1,000" and "3000000000" (too large for an
        // int) all end in this error.
        if (!int.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            Error(s, $"field \"{key}\" must be an integer, got \"{s.Value}\"");
            return fallback;
        }
        if (value < min || value > max)
        {
            Error(s, $"field \"{key}\" is {value}, out of range {Range(min, max)}");
            return fallback;
        }
        return value;
    }

    public float Float(string key, float fallback, float min = float.MinValue, float max = float.MaxValue, bool required = false)
    {
        var s = Scalar(key, required, "a number");
        if (s == null)
            return fallback;
        // The parser accepts "NaN" and can turn a huge number such as 1e99 into infinity, so
        // finiteness is tested separately. NaN would also slip through the range check below,
        // because its comparisons are false.
        if (!float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            Error(s, $"field \"{key}\" must be a number, got \"{s.Value}\"");
            return fallback;
        }
        if (value < min || value > max)
        {
            Error(s, $"field \"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, out of range {Range(min, max)}");
            return fallback;
        }
        return value;
    }

    public bool Bool(string key, bool fallback = false)
    {
        var s = Scalar(key, false, "true or false");
        if (s == null)
            return fallback;
        // The match is exact: "True" and "yes" are errors.
        switch (s.Value)
        {
            case "true": return true;
            case "false": return false;
            default:
                Error(s, $"field \"{key}\" must be true or false, got \"{s.Value}\"");
                return fallback;
        }
    }

    /// <summary>A list of texts; a single text counts as a list of one.</summary>
    public List<(string Value, YamlNode Node)> Texts(string key, bool required = false)
    {
        var result = new List<(string, YamlNode)>();
        var node = Get(key);
        if (node == null)
        {
            if (required)
                Error($"missing required field \"{key}\"");
            return result;
        }
        if (node is YamlScalarNode single && !IsNull(single))
        {
            result.Add((single.Value!, single));
            return result;
        }
        // A null value ends up here as well, so "key: ~" is an error even when the field is
        // optional; leave the key out instead.
        if (node is not YamlSequenceNode seq)
        {
            Error(node, $"field \"{key}\" must be a list of texts");
            return result;
        }
        foreach (var item in seq.Children)
        {
            if (item is YamlScalarNode s && !IsNull(s))
                result.Add((s.Value!, s));
            else
                Error(item, $"field \"{key}\" must hold texts only");
        }
        return result;
    }

    /// <summary>A list of mappings, each read as a record named by <paramref name="what"/> and its position.</summary>
    public List<ContentRecord> Records(string key, string what, bool required = false)
    {
        var result = new List<ContentRecord>();
        var node = Get(key);
        if (node == null)
        {
            if (required)
                Error($"missing required field \"{key}\"");
            return result;
        }
        if (node is not YamlSequenceNode seq)
        {
            Error(node, $"field \"{key}\" must be a list");
            return result;
        }
        // Positions count from 1 and include entries that were refused, so the number matches the
        // file. The second entry of a weapon "rifle" read with what = "part" is named: weapon
        // "rifle", part 2.
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (seq.Children[i] is YamlMappingNode map)
                result.Add(new ContentRecord(file, map, $"{What}, {what} {i + 1}"));
            else
                Error(seq.Children[i], $"entry {i + 1} of \"{key}\" must be a mapping");
        }
        return result;
    }

    /// <summary>A mapping of name → value, in authored order (for price and amount tables).</summary>
    public List<(string Name, YamlScalarNode Value, YamlNode NameNode)> Table(string key)
    {
        var result = new List<(string, YamlScalarNode, YamlNode)>();
        var node = Get(key);
        if (node == null)
            return result;
        // A table left blank is the same as no table, and neither is an error.
        if (node is YamlScalarNode s && IsNull(s))
            return result;
        if (node is not YamlMappingNode map)
        {
            Error(node, $"field \"{key}\" must be a mapping of names to amounts");
            return result;
        }
        foreach (var (k, v) in map.Children)
        {
            if (k is YamlScalarNode name && v is YamlScalarNode value)
                result.Add((name.Value ?? "", value, name));
            else
                Error(k, $"field \"{key}\" must map names to single values");
        }
        return result;
    }

    /// <summary>
    /// Null means the field is absent or was reported as the wrong type. The child's name extends
    /// What as it stands now, so What must be set before this call.
    /// </summary>
    public ContentRecord? Sub(string key, string what)
    {
        var node = Get(key);
        if (node == null)
            return null;
        if (node is YamlMappingNode map)
            return new ContentRecord(file, map, $"{What}, {what}");
        Error(node, $"field \"{key}\" must be a mapping");
        return null;
    }

    /// <summary>
    /// Checks a scalar already in hand, such as a value from Table, and has no upper limit but that
    /// of int. When it returns false the error has been reported and value should not be used: it
    /// may hold the number that was too small.
    /// </summary>
    public bool ParseInt(YamlScalarNode s, string key, int min, out int value)
    {
        if (!int.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            Error(s, $"{key} must be an integer, got \"{s.Value}\"");
            return false;
        }
        if (value < min)
        {
            Error(s, $"{key} is {value}, out of range {Range(min, int.MaxValue)}");
            return false;
        }
        return true;
    }

    /// <summary>Reports every field that no reader asked for (a misspelt field would otherwise be ignored).</summary>
    public void Finish()
    {
        foreach (var (k, _) in Node.Children)
        {
            // A key that is not a scalar cannot be asked for by name, so it is shown as "?".
            string name = (k as YamlScalarNode)?.Value ?? "?";
            if (!read.Contains(name))
                Error(k, $"unknown field \"{name}\"");
        }
    }

    /// <summary>
    /// Words a range for messages, leaving out a limit that sits at the end of the int or float
    /// range: 1 and 100 give "1 to 100", 0 and int.MaxValue give "0 or more". Int limits arrive
    /// here converted to float, so very large ones may be shown rounded.
    /// </summary>
    private static string Range(float min, float max)
    {
        string lo = min <= float.MinValue / 2 || min <= int.MinValue ? "" : min.ToString(CultureInfo.InvariantCulture);
        string hi = max >= float.MaxValue / 2 || max >= int.MaxValue ? "" : max.ToString(CultureInfo.InvariantCulture);
        if (lo.Length > 0 && hi.Length > 0)
            return $"{lo} to {hi}";
        return lo.Length > 0 ? $"{lo} or more" : $"{hi} or less";
    }
}

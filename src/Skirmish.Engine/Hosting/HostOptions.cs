using System.Globalization;

namespace Skirmish.Engine;

/// <summary>The command-line options every host understands: --headless, --frames N, --seconds S, --demo [NAME], --data-dir DIR.</summary>
public sealed class HostOptions
{
    public bool Headless { get; private set; }
    /// <summary>Run the engine demo scene.</summary>
    public bool Demo { get; private set; }
    /// <summary>Which demo after <c>--demo</c> (for example "physics"); null for the default one.</summary>
    public string? DemoName { get; private set; }
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>Arguments this parser does not know, in order, for the game's own options.</summary>
    public List<string> Rest { get; } = new();

    public const string Usage = "usage: skirmish [--headless [--frames N] [--seconds S]] [--demo [physics]] [--data-dir DIR] [--content DIR]";

    /// <summary>Parses; a bad or missing value throws <see cref="FormatException"/> naming the option.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.DemoName = args[++i];
                    break;
                case "--frames":
                    o.Frames = int.TryParse(Value(args, ref i, a), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0
                        ? f : throw new FormatException("--frames needs a whole number above 0");
                    break;
                case "--seconds":
                    o.Seconds = double.TryParse(Value(args, ref i, a), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
                        ? s : throw new FormatException("--seconds needs a number above 0");
                    break;
                case "--data-dir":
                    string dir = Value(args, ref i, a);
                    o.DataDir = string.IsNullOrWhiteSpace(dir) ? throw new FormatException("--data-dir needs a folder") : dir;
                    break;
                default:
                    o.Rest.Add(a);
                    break;
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{option} needs a value");
        return args[++i];
    }
}

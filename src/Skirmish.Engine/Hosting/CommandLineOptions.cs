using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Skirmish.Engine;

/// <summary>
/// One part's share of the program's command line (the host's, the window's, the game's...):
/// each option is declared once, in the part that uses it, and read back after parsing.
/// A program lists its parts to <see cref="ProgramCommandLine"/>; adding an option is one field here.
/// </summary>
public abstract class CommandLineOptions
{
    private readonly List<Option> options = new();

    public IReadOnlyList<Option> Options => options;

    /// <summary>Takes the values from a parse that had no errors.</summary>
    public abstract void Read(ParseResult result);

    protected T Declare<T>(T option) where T : Option
    {
        options.Add(option);
        return option;
    }

    /// <summary>An on/off switch, off unless given.</summary>
    protected Option<bool> Flag(string name, string description) =>
        Declare(new Option<bool>(name) { Description = description + " [default: off]", Arity = ArgumentArity.Zero });

    /// <summary>A text value; <paramref name="shownDefault"/> describes what happens without it.</summary>
    protected Option<string?> Text(string name, string valueName, string description, string shownDefault)
    {
        var option = new Option<string?>(name) { Description = $"{description} [default: {shownDefault}]", HelpName = valueName };
        option.Validators.Add(r =>
        {
            // "--data-dir --headless" forgot the folder; it does not name one called "--headless".
            string? value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                r.AddError($"{name} needs a {valueName}");
        });
        return Declare(option);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; null when not given.</summary>
    protected Option<int?> Whole(string name, string description, int min, int max, string shownDefault)
    {
        var option = new Option<int?>(name)
        {
            Description = $"{description} [default: {shownDefault}]",
            HelpName = "N",
            CustomParser = r =>
            {
                string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
                    return n;
                r.AddError(max == int.MaxValue
                    ? $"{name} needs a whole number from {min} up, got '{text}'"
                    : $"{name} needs a whole number from {min} to {max}, got '{text}'");
                return null;
            },
        };
        return Declare(option);
    }

    /// <summary>A number above <paramref name="min"/> (or at it, when <paramref name="minAllowed"/>); null when not given.</summary>
    protected Option<double?> Number(string name, string valueName, string description, double min, bool minAllowed, string shownDefault)
    {
        var option = new Option<double?>(name)
        {
            Description = $"{description} [default: {shownDefault}]",
            HelpName = valueName,
            CustomParser = r =>
            {
                string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && double.IsFinite(x) && (x > min || (minAllowed && x == min)))
                    return x;
                r.AddError($"{name} needs a number {(minAllowed ? "from" : "above")} {min.ToString(CultureInfo.InvariantCulture)}, got '{text}'");
                return null;
            },
        };
        return Declare(option);
    }

    /// <summary>True when the option was written on the command line (a default does not count).</summary>
    protected static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };
}

using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skirmish.Game.Data.Content;

/// <summary>One parsed definition file and the errors found in it.</summary>
internal sealed class ContentFile
{
    private readonly List<ContentError> errors;

    public string Path { get; }
    /// <summary>The top-level node, or none when the file is missing or could not be parsed.</summary>
    public YamlNode? Root { get; }

    private ContentFile(string path, YamlNode? root, List<ContentError> errors)
    {
        Path = path;
        Root = root;
        this.errors = errors;
    }

    public static ContentFile Parse(string path, string? text, List<ContentError> errors)
    {
        if (text == null)
        {
            errors.Add(new ContentError(path, 0, "file is missing"));
            return new ContentFile(path, null, errors);
        }
        var scanner = new Scanner(new StringReader(text));
        try
        {
            var stream = new YamlStream();
            stream.Load(new DepthLimitedParser(new Parser(scanner)));
            YamlNode? root = stream.Documents.Count > 0 ? stream.Documents[0].RootNode : null;
            return new ContentFile(path, root, errors);
        }
        catch (YamlException e)
        {
            string message = e.InnerException is { } inner && inner.Message.Length > 0 ? inner.Message : e.Message;
            errors.Add(new ContentError(path, (int)e.Start.Line, "YAML syntax: " + message));
            return new ContentFile(path, null, errors);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            // The parser fails some malformed flow collections with a plain exception and no position;
            // where the scanner stopped is where the text went wrong.
            errors.Add(new ContentError(path, Math.Max(1, (int)scanner.CurrentPosition.Line), "YAML syntax: the text cannot be read here (an unclosed [ or { ?)"));
            return new ContentFile(path, null, errors);
        }
    }

    public int LineOf(YamlNode node) => (int)node.Start.Line;

    public void Error(YamlNode at, string message) => errors.Add(new ContentError(Path, LineOf(at), message));

    /// <summary>The entries of a file whose top level is a list of mappings.</summary>
    public List<ContentRecord> Records(string what)
    {
        var result = new List<ContentRecord>();
        if (Root == null)
            return result;
        if (Root is YamlScalarNode empty && string.IsNullOrEmpty(empty.Value))
            return result;
        if (Root is not YamlSequenceNode seq)
        {
            Error(Root, $"the file must be a list of {what} entries");
            return result;
        }
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (seq.Children[i] is YamlMappingNode map)
                result.Add(new ContentRecord(this, map, $"{what} {i + 1}"));
            else
                Error(seq.Children[i], $"entry {i + 1} must be a mapping");
        }
        return result;
    }

    /// <summary>The file as one mapping.</summary>
    public ContentRecord? Mapping(string what)
    {
        if (Root == null)
            return null;
        if (Root is YamlMappingNode map)
            return new ContentRecord(this, map, what);
        Error(Root, "the file must be a mapping");
        return null;
    }
}

/// <summary>
/// Refuses nesting deeper than any content needs: the document loader recurses once per level,
/// and a few thousand unclosed brackets would overflow the stack and end the process.
/// </summary>
internal sealed class DepthLimitedParser(IParser inner) : IParser
{
    public const int MaxDepth = 64;
    private int depth;

    public YamlDotNet.Core.Events.ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext())
            return false;
        if (inner.Current is { } e)
        {
            depth += e.NestingIncrease;
            if (depth > MaxDepth)
            {
                var start = e.Start;
                var end = e.End;
                throw new YamlException(in start, in end, $"nested more than {MaxDepth} levels deep");
            }
        }
        return true;
    }
}

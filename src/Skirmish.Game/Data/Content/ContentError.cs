namespace Skirmish.Game.Data.Content;

/// <summary>One problem in the authored content, at a file and line.</summary>
public sealed record ContentError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

namespace Skirmish.Game.Data.Content;

/// <summary>The content has errors; the game refuses to start with it. Lists every error found.</summary>
public sealed class ContentException : Exception
{
    public IReadOnlyList<ContentError> Errors { get; }

    public ContentException(IReadOnlyList<ContentError> errors)
        : base($"The game content has {errors.Count} error(s):" + Environment.NewLine +
               string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }
}

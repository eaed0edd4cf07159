namespace Skirmish.Game.Data.Content;

/// <summary>
/// The last content check, run once every template, model, effect, sound and icon is registered:
/// a name that resolves to nothing is an error at the file and line that give it.
/// </summary>
public static class ContentNameCheck
{
    public static List<ContentError> Check(GameContent content, Func<ContentNameKind, string, bool> resolves)
    {
        var errors = new List<ContentError>();
        foreach (var name in content.Names)
        {
            if (!resolves(name.Kind, name.Name))
                errors.Add(new ContentError(name.File, name.Line, $"field \"{name.Field}\" names {Describe(name.Kind)} \"{name.Name}\", which the game does not have"));
        }
        return errors;
    }

    private static string Describe(ContentNameKind kind) => kind switch
    {
        ContentNameKind.Template => "template",
        ContentNameKind.Model => "model",
        ContentNameKind.Effect => "effect",
        ContentNameKind.Sound => "sound",
        _ => "picture",
    };
}

/*
 * Looks templates up by exact, case-sensitive name in a dictionary that belongs to World.Current,
 * so the same call can give different results once another world is current. Both Register
 * overloads wrap a builder and store it through Add, and the typed Get builds on the untyped one.
 */
namespace Skirmish.Engine;

/// <summary>The registry of named templates (networked copies are created by template name).</summary>
public static class Templates
{
    /// <summary>One world's templates by name.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Template> byName => World.Current.templates.byName;

    /// <summary>Registers (or replaces) a template.</summary>
    public static Template Register(string name, Func<GameObject> build) => Add(new Template(name, build));

    public static Template<T> Register<T>(string name, Func<T> build) where T : Component => Add(new Template<T>(name, build));

    /// <summary>
    /// An existing entry with the same name is overwritten. Returning the argument as TTemplate
    /// lets the generic Register hand back a Template&lt;T&gt; without a cast.
    /// </summary>
    public static TTemplate Add<TTemplate>(TTemplate template) where TTemplate : Template
    {
        byName[template.name] = template;
        return template;
    }

    public static Template Get(string name)
        => byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named '{name}'");

    /// <summary>
    /// An unknown name throws KeyNotFoundException from the inner Get. A template stored by the
    /// untyped Register fails the cast even when its root carries a T.
    /// </summary>
    public static Template<T> Get<T>(string name) where T : Component
        => Get(name) as Template<T> ?? throw new InvalidCastException($"template '{name}' does not make a {typeof(T).Name}");

    public static bool TryGet(string name, out Template template) => byName.TryGetValue(name, out template!);

    public static bool Contains(string name) => byName.ContainsKey(name);

    public static bool Unregister(string name) => byName.Remove(name);

    public static IReadOnlyCollection<string> Names => byName.Keys;

    public static void Clear() => byName.Clear();
}

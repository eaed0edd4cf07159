namespace Skirmish.Engine;

/// <summary>A template whose builder returns the root component, and whose instances hand it back.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Func<T> build)
        : base(name, () => (build() ?? throw new InvalidOperationException($"template '{name}' built no {typeof(T).Name}")).gameObject)
    {
        ArgumentNullException.ThrowIfNull(build);
    }

    internal T Root(GameObject go)
        => go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{name}' root has no {typeof(T).Name}");
}

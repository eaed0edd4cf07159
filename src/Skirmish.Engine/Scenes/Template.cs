using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A named factory for an object tree. Each <see cref="EngineObject.Instantiate(Template)"/>
/// runs the builder afresh; the tree wakes (Awake/OnEnable) only after the builder returned and
/// the root was placed, so builders may set fields freely.
/// </summary>
public class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string name { get; }

    /// <summary>Position and rotation are world values when given; without them the root keeps the
    /// builder's pose, local to <paramref name="parent"/>.</summary>
    internal GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent, bool worldPose)
    {
        GameObject go;
        var lifecycle = World.Current.Lifecycle;
        using (var scope = lifecycle.Build())
        {
            try
            {
                go = build() ?? throw new InvalidOperationException($"template '{name}' built nothing");
            }
            catch
            {
                // Half-built trees would linger in the scene; take them away and let the caller see the error.
                lifecycle.Discard(scope);
                throw;
            }
            go.origin = this;
            if (parent is not null)
                go.transform.SetParent(parent, false);
            if (worldPose)
            {
                if (position is { } p)
                    go.transform.position = p;
                if (rotation is { } r)
                    go.transform.rotation = r;
            }
        }
        return go;
    }

    public override string ToString() => $"Template {name}";
}

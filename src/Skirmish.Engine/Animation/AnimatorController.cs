namespace Skirmish.Engine;

/// <summary>
/// The shared definition an <see cref="Animator"/> plays: its parameters and its layers. Build it
/// once per kind of model and give every copy the same controller; each animator keeps its own
/// parameter values and playing states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameterList = [];
    private readonly List<AnimatorLayer> layerList = [];

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorLayer> layers => layerList;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (FindParameter(name) != null)
            throw new ArgumentException($"controller '{this.name}' already has a parameter '{name}'", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        parameterList.Add(p);
        return p;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        layerList.Add(l);
        return l;
    }

    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var p in parameterList)
            if (p.name == name)
                return p;
        return null;
    }

    public override string ToString() => $"AnimatorController {name}";
}

namespace Skirmish.Engine;

/// <summary>
/// A state machine whose pose is laid over the layers below it by <see cref="defaultWeight"/>;
/// bones its motions don't write keep the lower layers' pose, so an upper-body layer only moves
/// the arms it names.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> stateList = [];
    private readonly List<AnimatorTransition> anyStateList = [];

    public AnimatorLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    public string name { get; }
    public float defaultWeight { get; set; } = 1f;
    public IReadOnlyList<AnimatorState> states => stateList;
    /// <summary>Checked before the current state's own transitions, in order.</summary>
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyStateList;
    /// <summary>The first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string name, PoseFunction? motion = null)
    {
        if (FindState(name) != null)
            throw new ArgumentException($"layer '{this.name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name, motion);
        stateList.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyStateList.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList)
            if (s.name == name)
                return s;
        return null;
    }

    public override string ToString() => $"Layer {name}";
}

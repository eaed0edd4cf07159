namespace Skirmish.Engine;

/// <summary>
/// One state of a layer: a motion (or a blend of motions) played over <see cref="length"/>
/// seconds, looping or holding its last pose, with the transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitionList = [];

    public AnimatorState(string name, PoseFunction? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.motion = motion;
    }

    public string name { get; }
    /// <summary>Null leaves the lower layers' pose as it is (an empty state).</summary>
    public PoseFunction? motion { get; set; }
    /// <summary>Used instead of <see cref="motion"/> when set.</summary>
    public BlendTree? blendTree { get; set; }
    public float length { get; set; } = 1f;
    public bool loop { get; set; } = true;
    public float speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/>; null for none.</summary>
    public string? speedParameter { get; set; }
    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitionList.Add(t);
        return t;
    }

    public override string ToString() => $"State {name}";
}

namespace Skirmish.Engine;

/// <summary>
/// A move from one state (or from any state) to <see cref="destination"/> when every condition
/// holds and, with an exit time, once the source state has played that far. The two states are
/// cross-faded over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditionList = [];

    public AnimatorTransition(AnimatorState destination) => this.destination = destination ?? throw new ArgumentNullException(nameof(destination));

    public AnimatorState destination { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration { get; set; } = 0.1f;
    public bool hasExitTime { get; set; }
    /// <summary>Normalised time of the source state after which the transition may fire.</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf { get; set; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition Fade(float seconds)
    {
        duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public override string ToString() => $"→ {destination.name}";
}

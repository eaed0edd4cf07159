namespace Skirmish.Engine;

/// <summary>How a condition compares its parameter: If/IfNot for bools and triggers, the others
/// for numbers (Equals and NotEqual compare whole numbers).</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test a transition needs; all of a transition's conditions must hold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

namespace Skirmish.Engine;

/// <summary>The kinds of value an animator parameter holds. A trigger is a bool that the first
/// transition to use it switches off again.</summary>
public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

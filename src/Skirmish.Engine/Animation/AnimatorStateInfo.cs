namespace Skirmish.Engine;

/// <summary>What a layer is playing: the state, how far into it (1 = one length; it keeps growing
/// while a looping state repeats) and its length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

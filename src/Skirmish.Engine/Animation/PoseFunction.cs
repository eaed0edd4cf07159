namespace Skirmish.Engine;

/// <summary>A procedural motion: writes the bones it moves into <paramref name="pose"/> for
/// <paramref name="time"/> seconds into its state (wrapped to the state length when it loops).</summary>
public delegate void PoseFunction(Pose pose, float time);

namespace Skirmish.Engine;

internal enum TriggerPhase { Enter, Stay, Exit }

/// <summary>One trigger contact change found by a physics step; both entries hear of it.</summary>
internal readonly record struct TriggerEvent(TriggerPhase phase, PhysicsEntry trigger, PhysicsEntry other);

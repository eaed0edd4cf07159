using System.Numerics;

namespace Skirmish.Engine;

/// <summary>What a debug line outlines, so a backend can colour it.</summary>
public enum DebugLineKind { Solid, Trigger, Controller, NavCell }

/// <summary>One world-space line segment of debug drawing data.</summary>
public readonly record struct DebugLine(Vector3 start, Vector3 end, DebugLineKind kind);

using System.Runtime.CompilerServices;
using Skirmish.Engine;

namespace Skirmish.TestOrder;

/// <summary>
/// Gives every test its own world: a test's new world (and the clock, input, screen, UI, scenes,
/// settings and game state in it) is seen by that test, its threads and its awaits, never by the
/// test running beside it. That is what lets the test classes run in parallel.
/// </summary>
internal static class WorldPerTest
{
    [ModuleInitializer]
    internal static void Isolate() => World.OnePerFlow = true;
}

// Test classes run in parallel: every fixture has its own server on a free loopback port, and the
// transport's errors reach the fixture whose test caused them (see RoomFixture).

namespace Skirmish.Rooms.Tests
{
    /// <summary>Tests that measure the server's timeouts and rates on the wall clock: they run alone, so the other tests' load does not stretch their seconds.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class WallClock
    {
        public const string Name = "Wall clock";
    }
}

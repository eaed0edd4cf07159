// Test classes run in parallel: every fixture has its own server on a free loopback port, and the
// transport's errors reach the fixture whose test caused them (see RoomFixture).

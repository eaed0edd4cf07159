// Test classes run in parallel: each test has its own world (see WorldPerTest), so the engine's
// clock, input, screen, scenes and the game's state are never shared between tests.
// SKIRMISH_TEST_SEED shuffles the order of the tests (CI runs them once so); unset, the usual order.
[assembly: TestCaseOrderer("Skirmish.TestOrder.ShuffledTestCaseOrderer", "Skirmish.Engine.Tests")]
[assembly: TestCollectionOrderer("Skirmish.TestOrder.ShuffledTestCollectionOrderer", "Skirmish.Engine.Tests")]

// One world at a time: the engine's clock, input, screen, scenes, templates and the current world are
// process-wide. Each test's new world resets them (and the game's state with it), so tests run in turn.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// SKIRMISH_TEST_SEED shuffles the order of the tests (CI runs them once so); unset, the usual order.
[assembly: TestCaseOrderer("Skirmish.TestOrder.ShuffledTestCaseOrderer", "Skirmish.Game.Tests")]
[assembly: TestCollectionOrderer("Skirmish.TestOrder.ShuffledTestCollectionOrderer", "Skirmish.Game.Tests")]

[assembly: CollectionBehavior(DisableTestParallelization = true)]
// SKIRMISH_TEST_SEED shuffles the order of the tests (CI runs them once so); unset, the usual order.
[assembly: TestCaseOrderer("Skirmish.TestOrder.ShuffledTestCaseOrderer", "Skirmish.Engine.Tests")]
[assembly: TestCollectionOrderer("Skirmish.TestOrder.ShuffledTestCollectionOrderer", "Skirmish.Engine.Tests")]

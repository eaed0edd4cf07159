// Prefs, the singletons and the catalog maps are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

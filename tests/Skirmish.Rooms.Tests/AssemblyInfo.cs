// Network tests share the process-wide transport logger and measure timeouts; run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// One engine runtime runs per process and game singletons are static, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

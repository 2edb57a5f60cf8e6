// The engine runtime, the console and the analytics SDK are process-wide: shell tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Engine state is process-wide (one headless host at a time), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

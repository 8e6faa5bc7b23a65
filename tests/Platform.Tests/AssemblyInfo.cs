// The engine is process-wide state; tests in one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

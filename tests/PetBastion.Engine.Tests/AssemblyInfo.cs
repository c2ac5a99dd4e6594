using Xunit;

// The engine is one process-wide world; its tests share it and must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

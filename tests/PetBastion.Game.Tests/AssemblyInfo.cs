using Xunit;

// The engine world, the preference store and the analytics back ends are process-wide; tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

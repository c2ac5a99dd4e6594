using Xunit;

// The engine, the game state, the event dispatcher and the preference store are process-wide; tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>
/// Tests that drive the engine in this process share one world, so they never run beside each other;
/// the tests that start the program as a child process still run in parallel with them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "the process's one engine world";
}

/*
 * Checks how the process-wide command queue treats a command according to the status it has when
 * Execute returns. Each test hands Probe commands to ExecuteCommand and reads back their run
 * counter, CommandCount and HasCommandPrcessing. The queue outlives a single test, so it is
 * emptied in the constructor and again in Dispose, before the base class tears down.
 */
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class CommandTests : KitbaseTest
{
    public CommandTests() => CommandProcess.Instance.Clear();

    public override void Dispose()
    {
        CommandProcess.Instance.Clear();
        base.Dispose();
    }

    private sealed class Probe : Command
    {
        private readonly Status afterExecute;

        public Probe(Status afterExecute) => this.afterExecute = afterExecute;

        public int Executions { get; private set; }

        public override void Execute()
        {
            Executions++;
            // Set inside Execute, so the queue finds it on return: processing keeps the command
            // listed, complete removes it within the same ExecuteCommand call.
            SetStatus(afterExecute);
        }
    }

    [Fact]
    public void AProcessingCommandStaysListedAndDropsTheNextOne()
    {
        var queue = CommandProcess.Instance;
        var first = new Probe(Command.Status.processing);
        var second = new Probe(Command.Status.complete);

        queue.ExecuteCommand(first);
        Assert.True(queue.HasCommandPrcessing);
        Assert.Equal(1, queue.CommandCount);

        queue.ExecuteCommand(second);
        Assert.Equal(0, second.Executions);
        Assert.Equal(1, queue.CommandCount);
    }

    [Fact]
    public void AFinishedCommandIsCleanedUpByTheNextExecute()
    {
        var queue = CommandProcess.Instance;
        var first = new Probe(Command.Status.processing);
        queue.ExecuteCommand(first);

        // Finishing from outside does not unlist the command: the count stays 1 until the next
        // ExecuteCommand, which drops it, runs its own command and ends at 0.
        first.SetStatus(Command.Status.complete);
        Assert.False(queue.HasCommandPrcessing);
        Assert.Equal(1, queue.CommandCount);

        var next = new Probe(Command.Status.complete);
        queue.ExecuteCommand(next);
        Assert.Equal(1, next.Executions);
        Assert.Equal(0, queue.CommandCount);
    }

    [Fact]
    public void ACommandStillCompleteAfterExecuteLeavesAtOnce()
    {
        var queue = CommandProcess.Instance;
        var command = new Probe(Command.Status.complete);
        queue.ExecuteCommand(command);
        Assert.Equal(1, command.Executions);
        Assert.Equal(0, queue.CommandCount);
        Assert.False(queue.HasCommandPrcessing);
    }
}

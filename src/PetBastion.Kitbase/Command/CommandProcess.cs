namespace PetBastion.Kitbase;

/// <summary>
/// The process-wide queue of animated commands. It refuses a new command while a listed one is still
/// processing, and lets input code ask whether one is (<see cref="HasCommandPrcessing"/>).
/// </summary>
/// <remarks>
/// A command that has not yet marked itself processing when <see cref="Command.Execute"/> returns
/// leaves the list at once and never holds the queue: the merge and move commands start their work
/// on the dispatcher's next step, so they are never counted here.
/// </remarks>
public sealed class CommandProcess
{
    private static readonly System.Predicate<Command> IsComplete = static c => c.status == Command.Status.complete;

    private static CommandProcess? instance;

    internal static void ResetState() => instance = null;

    private readonly List<Command> commands = new();

    public static CommandProcess Instance => instance ??= new CommandProcess();

    /// <summary>True when at least one listed command is processing.</summary>
    public bool HasCommandPrcessing
    {
        get
        {
            for (int i = 0; i < commands.Count; i++)
                if (commands[i].status == Command.Status.processing)
                    return true;
            return false;
        }
    }

    /// <summary>The commands handed in and not yet cleaned up.</summary>
    public int CommandCount => commands.Count;

    /// <summary>Runs <paramref name="command"/> unless another one is processing; a refused command is silently dropped.</summary>
    public void ExecuteCommand(Command command)
    {
        if (command is null || HasCommandPrcessing)
            return;
        commands.Add(command);
        try
        {
            command.Execute();
        }
        finally
        {
            commands.RemoveAll(IsComplete);
        }
    }

    /// <summary>Forgets every listed command (tests start each world with an empty queue).</summary>
    internal void Clear() => commands.Clear();
}

/*
 * Runs the lab as a console program and returns its exit code; Ctrl+C cancels the token, and the
 * resulting exception becomes a message and exit code 1.
 */
using System.Threading;
using System.Threading.Tasks;
using Spectre.Console;

namespace PetBastion.Balance;

internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        using var cancel = new CancellationTokenSource();
        // Ctrl+C stops the games under way instead of leaving them running.
        System.Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the process alive so the cancelled work can unwind.
            e.Cancel = true;
            cancel.Cancel();
        };
        try
        {
            return await Lab.Run(args, AnsiConsole.Console, cancel.Token).ConfigureAwait(false);
        }
        catch (System.OperationCanceledException)
        {
            AnsiConsole.MarkupLine("[red]balance: stopped[/]");
            return 1;
        }
    }
}

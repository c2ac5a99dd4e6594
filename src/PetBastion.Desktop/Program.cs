namespace PetBastion.Desktop;

internal static class Program
{
    /// <summary>Exit codes: 0 a normal end, 1 the game could not run, 2 a bad command line or a refused recording, 3 a replay that ended differently.</summary>
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("pet-bastion: " + error + " (see --help)");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        return GameHost.Run(options);
    }
}

namespace TractorSiege.Lab;

/// <summary>
/// The lab's entry: the executable hands it the whole command line when it holds --balance,
/// --merge or --generate-levels. Bad arguments exit 2 with one line, as the game's own do.
/// </summary>
public static class LabProgram
{
    public static int Main(string[] args, ILabHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        LabOptions options;
        try { options = LabOptions.Parse(args); }
        catch (LabArgumentException e) { return Bad(e.Message); }
        if (options.Help)
        {
            Console.WriteLine(host.Usage);
            return 0;
        }
        if (options.Merge is not null) return BalanceMerge.Run(options, host);
        if (options.Generate is not null) return GenerateLevels.Run(options);
        return BalanceTool.Run(options, host);
    }

    internal static int Bad(string message)
    {
        Console.Error.WriteLine($"tractor-siege: {message}");
        return 2;
    }
}

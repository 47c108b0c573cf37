using System.Collections.Immutable;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Content;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege;

internal static class Program
{
    /// <summary>The end screens' buttons the autoplay driver presses, by part of their node names.</summary>
    internal static ImmutableArray<string> AutoplayButtons { get; } = ["NextLevel", "PlayAgain", "BackToLevel"];

    /// <summary>The per-user data folder's name on Linux, and on Windows and macOS.</summary>
    internal const string DataFolderName = "tractor-siege", TitledDataFolderName = "TractorSiege";

    internal static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        using var streams = StandardStreams.Guard();
        try
        {
            return Start(args);
        }
        catch (StandardStreams.ClosedException)
        {
            // Standard output or error is closed or full: there is nowhere left to say so.
            return 1;
        }
    }

    private static int Start(string[] args)
    {
        if (LabLauncher.Wanted(args)) return LabLauncher.Run(args);
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tractor-siege: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Tractor Siege {GameVersion.Text}");
            return 0;
        }
        if (options.CheckLevels is { } folder) return CheckLevels(folder);

        // The music loop takes longer to synthesise than the rest of start-up to the first frame:
        // its worker begun now, it is mostly done when a heard mix first plays it. A run that hears
        // nothing (headless, no sound file) makes no samples at all.
        AudioClip.SynthesiseAhead = !options.Headless || options.AudioOut is not null;
        if (AudioClip.SynthesiseAhead) _ = GameSounds.MusicLoop;
        try
        {
            return Run(options);
        }
        catch (Exception e) when (e is not StandardStreams.ClosedException)
        {
            Console.Error.WriteLine($"tractor-siege: the game stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
    }

    /// <summary>Prints every problem of the level files in <paramref name="folder"/>; 1 when any file is wrong.</summary>
    private static int CheckLevels(string folder)
    {
        if (folder.Length == 0) folder = LevelFiles.ShippedFolder;
        var (files, errors) = LevelFiles.Check(folder);
        foreach (var error in errors) Console.Error.WriteLine(error);
        Console.WriteLine(errors.Count == 0
            ? $"{files} level files checked; no problems."
            : $"{files} level files checked; {errors.Count} problems.");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays the run <paramref name="args"/> ask for on the calling thread, as <see cref="Main"/>
    /// would, beside other such runs on other threads: the lines this thread logs go to
    /// <paramref name="log"/> (not the console) and other threads' lines stay out of this run's log
    /// file. With <paramref name="endAtLastOutcome"/>, a --levels run stops on the frame its last
    /// level ends (<see cref="CommandLine.EndAtLastOutcome"/>). A bad command line throws
    /// <see cref="CommandLineException"/>.
    /// </summary>
    internal static int PlayOnThisThread(string[] args, ILogSink log, bool endAtLastOutcome = false)
    {
        var options = CommandLine.Parse(args);
        options.EndAtLastOutcome = endAtLastOutcome;
        return Run(options, new ThreadLogSink(log));
    }

    private static int Run(CommandLine options, ThreadLogSink? embedded = null)
    {
        using var session = new RunSession(options, embedded);
        return session.Run();
    }
}

/*
 * Turns the game's argument list into one settings object, or stops at the first problem with an
 * exception whose message is meant for the user. Parse walks the list once, letting a flag take
 * the argument after it as its value and passing that text to a small parser that checks format
 * and range. When the walk is done it checks flags against each other, then loads the input
 * script, so flags may come in any order. A set of the flags seen is kept beside the values, for
 * the cases where a default can't be told from a given value. ApplyRecorded may later overwrite
 * five of the settings from a recording.
 */
using System.Globalization;
using TractorSiege.Engine.Input;

namespace TractorSiege;

/// <summary>What the command line asked for.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// On the nullable settings, null means the flag was not given, which differs from a given
    /// zero: --level 0 sets Level to 0, while leaving it out keeps null.
    /// </summary>
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    public long? Frames { get; private set; }
    public double? Seconds { get; private set; }
    /// <summary>
    /// Any int is accepted, negative ones too; without --seed a run uses 1, so two plain runs share
    /// a seed.
    /// </summary>
    public int Seed { get; private set; } = 1;
    public string? DataDir { get; private set; }
    public string? Report { get; private set; }
    public int? Level { get; private set; }
    public bool NoAnalytics { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>With autoplay: shop in the garage at each win and use power-ups when health runs low.</summary>
    public bool AutoplayShop { get; private set; }
    public int? Levels { get; private set; }
    public string? AudioOut { get; private set; }
    /// <summary>
    /// Pixels lost at each edge, 0 to 100000 when they come from --safe-area; null when neither the
    /// flag nor a recording sets them.
    /// </summary>
    public (int Left, int Top, int Right, int Bottom)? SafeArea { get; private set; }
    /// <summary>
    /// Each side is 100 to 16384 when it comes from --window. The input script is loaded against
    /// this size too, so it matters even without a window.
    /// </summary>
    public (int Width, int Height) Window { get; private set; } = (540, 960);
    public string? Screenshot { get; private set; }
    public bool MeasureMemory { get; private set; }

    /// <summary>Reload the --level-file when it changes on disk; a headless run then keeps to real time.</summary>
    public bool Watch { get; private set; }

    /// <summary>Largest --level build index this command line takes.</summary>
    public const int MaxLevel = 10_000;

    /// <summary>Largest --frames: a week of frames at 60 a second.</summary>
    public const long MaxFrames = 60L * 60 * 60 * 24 * 7;

    /// <summary>Largest --seconds: a week of game time.</summary>
    public const double MaxSeconds = 60.0 * 60 * 24 * 7;

    /// <summary>The autoplay driver's skill, 0 to 1 (1 is the driver at its best).</summary>
    public float AutoplaySkill { get; private set; } = 1f;

    /// <summary>Multisampled antialiasing in the window: true on, false off, null to decide by the graphics driver.</summary>
    public bool? Antialias { get; private set; }

    /// <summary>A level file to play in place of the first level, without touching saved progress.</summary>
    public string? LevelFile { get; private set; }

    public bool Version { get; private set; }

    /// <summary>--window was given, so the window's saved place and size are not put back.</summary>
    public bool WindowGiven => given.Contains("--window");

    /// <summary>The autoplay driver steers with the arrow keys.</summary>
    public bool AutoplayKeys { get; private set; }

    /// <summary>The autoplay driver stands still this many game seconds into each level.</summary>
    public double? AutoplayStop { get; private set; }

    /// <summary>The window's frame limit: 0 for none; null leaves the level manager's target.</summary>
    public int? Fps { get; private set; }

    public bool VSync { get; private set; }

    /// <summary>Where to write every frame's input.</summary>
    public string? Record { get; private set; }

    /// <summary>A recording to play back in place of the player.</summary>
    public string? Replay { get; private set; }

    /// <summary>Informational lines (and the window and sound libraries' own) on standard error too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Input read from a script (--input-script), checked whole before the run.</summary>
    public InputScript? InputScript { get; private set; }

    /// <summary>Takes the run's settings from a recording being replayed.</summary>
    internal void ApplyRecorded(int seed, int? level, string? levelFile, (int, int, int, int)? safeArea, (int, int) window)
    {
        // All five are overwritten, nulls included: a recording without a level clears one given
        // by --level. The values are not range-checked here, unlike those Parse reads. The set of
        // given flags is left as it was, so WindowGiven still answers for the real command line.
        // An input script loaded earlier can't end up with an outdated window size, because
        // --input-script and --replay are refused together.
        Seed = seed;
        Level = level;
        LevelFile = levelFile;
        SafeArea = safeArea;
        Window = window;
    }

    /// <summary>Set (possibly to an empty string, meaning the shipped levels) to check level files and exit.</summary>
    public string? CheckLevels { get; private set; }

    /// <summary>
    /// With --levels: stop on the frame the last level is won or lost, not after its end screen. No
    /// flag sets it: the balance lab, which reads only the levels' outcomes, asks for it.
    /// </summary>
    public bool EndAtLastOutcome { get; set; }

    /// <summary>
    /// Limits and defaults are written out here by hand, so a change to a range or default in the
    /// code needs the same change in this text. The raw string drops the indentation of its closing
    /// quotes from each line. LabHost hands the same text to the lab, which is why the lab's
    /// options are listed too.
    /// </summary>
    public const string Usage = """
        Usage: TractorSiege [options]

          --headless           run without a window or sound device, at a fixed 1/60 s per frame
          --level INDEX        start at build index INDEX instead of the start scene's choice; a
                               regular level begun so becomes the saved level, numbered within the cycle
          --autoplay           drive the tractor to the end line and press the end screens' buttons
          --autoplay-shop      with --autoplay: buy the cheapest upgrade at each win, use power-ups at low health
          --levels N           stop once N levels have been won or lost (and the next one has begun)
          --frames N           stop after N frames
          --seconds S          stop after S seconds of game time
          --seed N             seed of the random numbers (default 1)
          --data-dir DIR       keep saved data in DIR instead of the per-user data folder
          --report FILE|-      write a JSON report at exit (- for standard output)
          --no-analytics       record no analytics events
          --audio-out FILE.wav write the game's sound mix to a WAV file (headless too)
          --safe-area L,T,R,B  pretend the screen has a cut-out: pixels lost at each edge
          --window WxH         open the window at W x H pixels (default 540x960)
          --screenshot FILE    save what the window shows as a PNG after --frames, or at exit
          --antialias MODE     smooth edges in the window: on, off, or auto (on unless drawing in software)
          --level-file FILE    play one level file (saved progress is left alone)
          --watch              with --level-file: reload the level each time the file is saved; a bad
                               edit keeps the level running and says why (headless runs in real time)
          --check-levels [DIR] check the level files in DIR (the shipped ones by default) and exit
          --autoplay-skill S   0 to 1, default 1: the autoplay driver's reaction, noise and judgement
          --balance            play every level (or the --level-file) with --seeds, --skill, --out, --jobs;
                               write balance.json and balance.png
          --seeds N            balance: seeds per level and skill, 1 to 1000 (default 8)
                               (with --seed S, the seeds S to S+N-1)
          --shard K/N          balance: play only the K-th of N shares of the runs, to be merged
          --merge DIR...       join the shards' balance.json files in the DIRs into one table and plot
                               in --out
          --generate-levels N  write N level files of rising difficulty to --out (1 to 1000),
                               the same files for the same --seed
          --skill LIST         balance: driver skills, each 0 to 1, comma-separated (default 1,0.5)
          --spending LIST      balance: spending policies, comma-separated (default none): none buys
                               nothing; shop starts each level with what buying the cheapest upgrade at
                               each win holds by then, and uses power-ups at low health
          --out DIR            balance, merge, generated levels: the folder to write to (default the
                               current folder)
          --jobs N             balance: runs played at once, 1 to 256 (default one per core)
          --balance-processes  balance: play each run in a child process instead of on a thread
          --autoplay-keys      with --autoplay: steer with the arrow keys instead of the mouse
          --autoplay-stop S    with --autoplay: stand still S seconds into each level
          --version            print the game's version and exit
          --fps N              frame limit of the window, 0 for none (default: the game's own target)
          --vsync              wait for the display's refresh
          --record FILE        write every frame's input, with what it takes to play the run again
          --replay FILE        play a recording back (headless or in the window), exactly as it went
          --measure-memory     force a full collection as each level ends and report the live heap
          --verbose            informational lines on standard error (without it, a run that goes
                               well prints nothing there)
          --input-script FILE  feed keys, pointer and gamepad from a text file, headless or in the window
                               (docs/input-scripts.md); a bad line stops the run before it starts
          --help               show this text

        In a level, the keys 1, 2 and 3 (or the gamepad's X, Y and B) use a shield, a rapid-fire burst
        and a repair, once each per level; the Garage button beside Next Level, or in the pause menu,
        spends Cash on upgrades and power-ups.

        --balance, --merge and --generate-levels need a build with the balance lab: the release
        archives have none; dotnet run -c Release --project src/TractorSiege -- --balance ... has it.
        """;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="CommandLineException"/> naming the problem.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // A flag given twice keeps its last value: --seed 1 --seed 2 ends with Seed 2. --help and
        // --version only set their property and parsing goes on, so a mistake later in the list
        // still throws.
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only flags get here, since Value steps over the arguments it hands out. A file that
            // happens to be named like a flag's value is therefore not recorded as given.
            result.given.Add(arg);
            string Value()
            {
                // An argument starting with two dashes is taken as the next flag, so "--seed
                // --headless" reports that --seed needs a value. One dash is let through, which is
                // what makes "--report -" and "--seed -5" work.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-"))
                    throw new CommandLineException($"{arg} needs a value.");
                // Moves the loop's own index, so the value is not read again as a flag: with
                // "--frames 100 --headless", i goes from 0 to 1 here and the loop carries on at 2.
                return args[++i];
            }
            // Names are matched exactly, case included. Number flags are range-checked before any
            // cast to int, so the casts can't lose digits.
            switch (arg)
            {
                case "--headless": result.Headless = true; break;
                case "--version": result.Version = true; break;
                case "--autoplay-keys": result.AutoplayKeys = true; break;
                // ParseDouble refuses zero, so the stop has to be later than the level's very
                // start.
                case "--autoplay-stop": result.AutoplayStop = ParseDouble(arg, Value(), MaxSeconds); break;
                // Zero passes, as it means no limit; that is why an absent flag has to be null and
                // not 0.
                case "--fps": result.Fps = (int)ParseLong(arg, Value(), 0, 1000); break;
                case "--vsync": result.VSync = true; break;
                case "--record": result.Record = OutputFile(arg, Value()); break;
                case "--replay": result.Replay = NonEmpty(arg, Value(), "a file name"); break;
                // Just the path is kept for now: reading the script needs the window size, and
                // --window may come later in the list.
                case "--input-script": result.inputScriptPath = NonEmpty(arg, Value(), "a file name"); break;
                case "--help" or "-h": result.Help = true; break;
                case "--frames": result.Frames = ParseLong(arg, Value(), 1, MaxFrames); break;
                case "--seconds": result.Seconds = ParseDouble(arg, Value(), MaxSeconds); break;
                case "--measure-memory": result.MeasureMemory = true; break;
                case "--watch": result.Watch = true; break;
                case "--verbose": result.Verbose = true; break;
                case "--seed": result.Seed = (int)ParseLong(arg, Value(), int.MinValue, int.MaxValue); break;
                case "--level": result.Level = (int)ParseLong(arg, Value(), 0, MaxLevel); break;
                case "--data-dir": result.DataDir = NonEmpty(arg, Value(), "a folder"); break;
                case "--report": result.Report = NonEmpty(arg, Value(), "a file name, or - for standard output"); break;
                case "--no-analytics": result.NoAnalytics = true; break;
                case "--autoplay": result.Autoplay = true; break;
                case "--autoplay-shop": result.AutoplayShop = true; break;
                case "--levels": result.Levels = (int)ParseLong(arg, Value(), 1, 10_000); break;
                case "--audio-out": result.AudioOut = NonEmpty(arg, Value(), "a file name"); break;
                case "--safe-area": result.SafeArea = ParseInsets(arg, Value()); break;
                case "--level-file": result.LevelFile = NonEmpty(arg, Value(), "a file name"); break;
                case "--check-levels":
                    // The folder is optional, so this looks ahead without Value, which would
                    // throw. At the end of the list, or before another flag, the result is an
                    // empty string and the next flag is left for the loop: "--check-levels
                    // --verbose" sets both.
                    result.CheckLevels = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    break;
                case "--autoplay-skill": result.AutoplaySkill = ParseSkill(arg, Value()); break;
                case "--window": result.Window = ParseSize(arg, Value()); break;
                case "--antialias": result.Antialias = ParseAntialias(Value()); break;
                case "--screenshot": result.Screenshot = ParsePng(Value()); break;
                // Has to stand before the default case, so that "--seeds 4" without a lab command
                // says where the option belongs and is not called unknown. The names come from
                // LabLauncher, so an option added there is covered here as well.
                case var lab when Array.IndexOf(LabLauncher.Options, lab) >= 0:
                    throw new CommandLineException($"{arg} belongs to --balance.");
                default:
                    // A leading dash suggests a mistyped flag; anything else is a stray word, such
                    // as the 5 in "--headless 5".
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"Unknown option {arg}. Try --help."
                        : $"Unexpected argument {arg}. Try --help.");
            }
        }
        // Both steps need the finished settings, so they follow the loop. The script comes second,
        // so that its file is not read for a command line whose flags already contradict each
        // other.
        result.CheckCombinations();
        result.ReadInputScript();
        return result;
    }

    /// <summary>Flags that make sense only beside others, or not beside each other.</summary>
    private void CheckCombinations()
    {
        // Asks the set of given flags, because AutoplaySkill is 1 both by default and after
        // "--autoplay-skill 1". The switches below are false until given, so their own value is
        // enough.
        if (Given("--autoplay-skill") is not null && !Autoplay) throw new CommandLineException("--autoplay-skill needs --autoplay.");
        if (AutoplayShop && !Autoplay) throw new CommandLineException("--autoplay-shop needs --autoplay.");
        if (Record is not null && Replay is not null)
            throw new CommandLineException("--record and --replay cannot be used together.");
        if (Watch && LevelFile is null)
            throw new CommandLineException("--watch needs --level-file, and plays it: it does not go with --balance.");
        if (Watch && (Record is not null || Replay is not null))
            throw new CommandLineException("--watch cannot be used with --record or --replay: a level that changes while it plays cannot be played again.");
    }

    /// <summary>Reads --input-script's file whole now, so that a bad line stops the run before its first frame.</summary>
    private void ReadInputScript()
    {
        if (inputScriptPath is not { } path) return;
        if (Replay is not null) throw new CommandLineException("--input-script and --replay cannot be used together: a replay brings its own input.");
        // The script's error is passed on as a CommandLineException with the same message, so the
        // caller of Parse handles a bad script line like any other bad argument.
        try { InputScript = InputScript.Load(path, Window.Width, Window.Height); }
        catch (InputScriptException e) { throw new CommandLineException(e.Message); }
    }

    /// <summary>
    /// Catches what Value lets through, an empty or blank argument such as "--data-dir ''". The
    /// accepted text is returned as it came, untrimmed.
    /// </summary>
    private static string NonEmpty(string option, string value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{option} needs {what}.") : value;

    /// <summary>
    /// "auto" gives null, the same as leaving the flag out, so it can undo an earlier "--antialias
    /// on".
    /// </summary>
    private static bool? ParseAntialias(string text) => text.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        "auto" => null,
        var other => throw new CommandLineException($"--antialias is on, off or auto, not '{other}'."),
    };

    /// <summary>
    /// Looks at the ending alone, in any case, so SHOT.PNG passes; whether the file can be written
    /// is not tested here.
    /// </summary>
    private static string ParsePng(string shot) => shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
        ? shot
        : throw new CommandLineException($"--screenshot writes a PNG; give a file ending in .png, not '{shot}'.");

    /// <summary>
    /// Flags exactly as typed, without their values. It is filled during the loop in Parse and not
    /// changed afterwards.
    /// </summary>
    private readonly HashSet<string> given = new(StringComparer.Ordinal);
    /// <summary>
    /// Carries the path from the loop to ReadInputScript; null means no script was asked for.
    /// </summary>
    private string? inputScriptPath;

    /// <summary>
    /// Returns the first of the options, in the caller's order, that was given, or null when none
    /// was.
    /// </summary>
    private string? Given(params string[] options)
    {
        foreach (var option in options)
            if (given.Contains(option)) return option;
        return null;
    }

    private static float ParseSkill(string option, string text)
    {
        // The range pattern is negated as a whole so that NaN, which fails both comparisons, is
        // refused too. The check is made on the double, before narrowing: 1.00000001 is rejected
        // although it would round to 1 as a float.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value is >= 0 and <= 1))
            throw new CommandLineException($"{option} needs a skill from 0 to 1, not '{text}'.");
        return (float)value;
    }

    private static string OutputFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new CommandLineException($"{option} needs a file name.");
        // Caught at parse time, so the mistake shows before a run is played and not when the
        // recording is opened. The file itself is neither created nor tested.
        if (Directory.Exists(path)) throw new CommandLineException($"{option} needs a file, and {path} is a folder.");
        return path;
    }

    internal static long ParseLong(string option, string text, long min, long max = long.MaxValue)
    {
        // Spaces around the number and a leading sign are accepted; decimals and digit grouping
        // are not. A number too big for a long fails here as well, and so gets the "whole number"
        // message instead of the range one.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new CommandLineException($"{option} needs a whole number, not '{text}'.");
        // Both ends are allowed: with --levels, 1 and 10000 pass while 0 and 10001 do not.
        if (value < min || value > max)
            throw new CommandLineException($"{option} must be between {min} and {max}, not {value}.");
        return value;
    }

    internal static (int, int) ParseSize(string option, string text)
    {
        // Either case of x separates the sides. NumberStyles.None takes digits alone, so "540 x
        // 960" and "+540x960" are refused, as is "540x960x2", which splits into three parts.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        throw new CommandLineException($"{option} needs a size such as 540x960 (each side 100 to 16384), not '{text}'.");
    }

    internal static (int, int, int, int) ParseInsets(string option, string text)
    {
        var parts = text.Split(',');
        // The count is exact: a trailing comma makes a fifth, empty part and is refused.
        if (parts.Length != 4)
            throw new CommandLineException($"{option} needs four whole numbers LEFT,TOP,RIGHT,BOTTOM, not '{text}'.");
        var values = new int[4];
        for (var i = 0; i < 4; i++)
            values[i] = (int)ParseLong(option, parts[i].Trim(), 0, 100_000);
        return (values[0], values[1], values[2], values[3]);
    }

    private static double ParseDouble(string option, string text, double max)
    {
        // Exponents are accepted, so 1e3 is 1000 seconds. The finite check is needed because NaN
        // would slip past both comparisons, value <= 0 and value > max.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value <= 0)
            throw new CommandLineException($"{option} needs a positive number of seconds, not '{text}'.");
        // The limit itself is allowed: with MaxSeconds, 604800 passes and 604801 does not.
        if (value > max)
            throw new CommandLineException($"{option} must be at most {max.ToString(CultureInfo.InvariantCulture)}, not {text}.");
        return value;
    }
}

/// <summary>
/// The message is shown to the user as it stands, so it should name the option and what it expects.
/// </summary>
internal sealed class CommandLineException(string message) : Exception(message);

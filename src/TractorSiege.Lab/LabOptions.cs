using System.Globalization;

namespace TractorSiege.Lab;

/// <summary>What the command line asked of the lab: a balance run, a merge of shards, or generated levels.</summary>
internal sealed class LabOptions
{
    /// <summary>The most seeds a balance run takes per level and skill.</summary>
    public const int MaxSeeds = 1000;

    /// <summary>The most runs a balance run plays at once.</summary>
    public const int MaxJobs = 256;

    /// <summary>The most level files one --generate-levels writes.</summary>
    public const int MaxGenerated = 1000;

    public bool Help { get; private set; }

    /// <summary>Play every level over and over and write the balance table.</summary>
    public bool Balance { get; private set; }

    /// <summary>The shard folders to join (--merge), or null.</summary>
    public IReadOnlyList<string>? Merge { get; private set; }

    /// <summary>How many level files to generate (--generate-levels), or null.</summary>
    public int? Generate { get; private set; }

    /// <summary>Seeds per level and skill of a balance run.</summary>
    public int Seeds { get; private set; } = 8;

    /// <summary>The first seed: a balance run plays seeds SeedBase … SeedBase + Seeds − 1; the generator's seed.</summary>
    public int SeedBase { get; private set; } = 1;

    /// <summary>Driver skills of a balance run, in the order given.</summary>
    public IReadOnlyList<float> Skills { get; private set; } = [1f, 0.5f];

    /// <summary>
    /// Spending policies of a balance run, in the order given: false plays each level with nothing
    /// bought ("none"), true with what a shopper holds by then and the shop's power-up use ("shop").
    /// </summary>
    public IReadOnlyList<bool> Spending { get; private set; } = [false];

    /// <summary>The folder the lab writes to.</summary>
    public string Out { get; private set; } = ".";

    /// <summary>Runs a balance run plays at once; one per core by default.</summary>
    public int Jobs { get; private set; } = Environment.ProcessorCount;

    /// <summary>Play each balance run in a child process rather than on a thread of this one.</summary>
    public bool BalanceProcesses { get; private set; }

    /// <summary>The shard this process plays (K of N, K from 1), or null for every run.</summary>
    public BalanceShard? Shard { get; private set; }

    /// <summary>A level file to balance in place of the shipped levels.</summary>
    public string? LevelFile { get; private set; }

    /// <summary>Parses <paramref name="args"/>; throws <see cref="LabArgumentException"/> naming the problem.</summary>
    public static LabOptions Parse(IReadOnlyList<string> args)
    {
        var result = new LabOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            given.Add(arg);
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LabArgumentException($"{arg} needs a value.");
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h": result.Help = true; break;
                case "--balance": result.Balance = true; break;
                case "--merge":
                    var dirs = new List<string>();
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) dirs.Add(args[++i]);
                    if (dirs.Count == 0) throw new LabArgumentException("--merge needs the shards' folders.");
                    result.Merge = dirs;
                    break;
                case "--generate-levels": result.Generate = (int)ParseLong(arg, Value(), 1, MaxGenerated); break;
                case "--seeds": result.Seeds = (int)ParseLong(arg, Value(), 1, MaxSeeds); break;
                case "--seed": result.SeedBase = (int)ParseLong(arg, Value(), 0, int.MaxValue - MaxSeeds); break;
                case "--skill": result.Skills = ParseSkills(arg, Value()); break;
                case "--spending": result.Spending = ParseSpending(arg, Value()); break;
                case "--balance-processes": result.BalanceProcesses = true; break;
                case "--jobs": result.Jobs = (int)ParseLong(arg, Value(), 1, MaxJobs); break;
                case "--shard":
                    var text = Value();
                    result.Shard = BalanceShard.TryParse(text, out var shard)
                        ? shard
                        : throw new LabArgumentException($"--shard needs K/N with 1 <= K <= N <= {BalanceShard.MaxCount}, not '{text}'.");
                    break;
                case "--level-file":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) throw new LabArgumentException("--level-file needs a file name.");
                    result.LevelFile = file;
                    break;
                case "--out":
                    var outDir = Value();
                    if (string.IsNullOrWhiteSpace(outDir)) throw new LabArgumentException("--out needs a folder.");
                    result.Out = outDir;
                    break;
                default:
                    throw new LabArgumentException(arg.StartsWith('-')
                        ? $"{arg} does not go with --balance, --merge or --generate-levels. Try --help."
                        : $"Unexpected argument {arg}. Try --help.");
            }
        }
        if (result.Help) return result;
        var modes = (result.Balance ? 1 : 0) + (result.Merge is null ? 0 : 1) + (result.Generate is null ? 0 : 1);
        if (modes > 1) throw new LabArgumentException("--balance, --merge and --generate-levels are separate commands: give one.");
        if (!result.Balance)
        {
            string[] balanceOnly = ["--seeds", "--skill", "--spending", "--jobs", "--balance-processes", "--shard", "--level-file"];
            foreach (var option in balanceOnly)
                if (given.Contains(option)) throw new LabArgumentException($"{option} belongs to --balance.");
            if (result.Merge is not null && given.Contains("--seed")) throw new LabArgumentException("--seed belongs to --balance or --generate-levels.");
            if (!given.Contains("--out")) throw new LabArgumentException($"{(result.Merge is null ? "--generate-levels" : "--merge")} needs --out DIR.");
        }
        if (result.Balance && result.LevelFile is not null && result.Spending.Contains(true))
            throw new LabArgumentException("--spending shop plays the shipped levels only: a --level-file run keeps no garage.");
        return result;
    }

    private static bool[] ParseSpending(string option, string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var spending = new bool[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            spending[i] = parts[i] switch
            {
                "none" => false,
                "shop" => true,
                _ => throw new LabArgumentException($"{option} takes none and shop, not '{parts[i]}'."),
            };
        if (spending.Distinct().Count() != spending.Length) throw new LabArgumentException($"{option} names a policy twice in '{text}'.");
        return spending;
    }

    private static float[] ParseSkills(string option, string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var skills = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value is >= 0 and <= 1))
                throw new LabArgumentException($"{option} needs a skill from 0 to 1, not '{parts[i]}'.");
            skills[i] = (float)value;
        }
        if (skills.Distinct().Count() != skills.Length) throw new LabArgumentException($"{option} names a skill twice in '{text}'.");
        return skills;
    }

    private static long ParseLong(string option, string text, long min, long max)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new LabArgumentException($"{option} needs a whole number, not '{text}'.");
        if (value < min || value > max)
            throw new LabArgumentException($"{option} must be between {min} and {max}, not {value}.");
        return value;
    }
}

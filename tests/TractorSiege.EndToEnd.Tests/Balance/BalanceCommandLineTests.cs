/*
 * Checks how the balance lab's command line is refused and how it is read. Refused lines go
 * through the whole of Program.Main with the error stream captured, and must end in exit code 2
 * and one line of explanation, with no table in the output folder. Accepted lines go only to
 * LabOptions.Parse or CommandLine.Parse, whose fields are compared, so nothing is played. The
 * fixture lends the temporary folder that the file and output arguments point into.
 */
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

public sealed class BalanceCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each row of the theory has a
    /// folder of its own and finds no table left by another row.
    /// </summary>
    private readonly BalanceFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData("--balance --skill 1.5", "--skill needs a skill from 0 to 1")]
    [InlineData("--balance --skill -0.1", "--skill needs a skill from 0 to 1")]
    [InlineData("--balance --skill 1,x", "not 'x'")]
    [InlineData("--balance --skill 0.5,0.5", "names a skill twice")]
    [InlineData("--balance --spending shop,all", "takes none and shop, not 'all'")]
    [InlineData("--balance --spending shop,shop", "names a policy twice")]
    [InlineData("--spending shop", "--spending belongs to --balance")]
    [InlineData("--balance --spending none,shop --level-file FILE", "plays the shipped levels only")]
    [InlineData("--balance --seeds 0", "--seeds must be between 1 and 1000")]
    [InlineData("--balance --seeds 1001", "--seeds must be between 1 and 1000")]
    [InlineData("--balance --jobs 0", "--jobs must be between 1 and 256")]
    [InlineData("--seeds 4", "--seeds belongs to --balance")]
    [InlineData("--balance-processes", "--balance-processes belongs to --balance")]
    [InlineData("--autoplay --autoplay-skill 1.01", "--autoplay-skill needs a skill from 0 to 1")]
    [InlineData("--autoplay-skill 0.5", "--autoplay-skill needs --autoplay")]
    [InlineData("--balance --out FILE", "is a file, not a folder")]
    [InlineData("--balance --out /proc/tractor-siege-balance", "cannot be written")]
    [InlineData("--balance --level-file MISSING", "there is no file")]
    [InlineData("--balance --shard 0/2", "--shard needs K/N")]
    [InlineData("--balance --shard 3/2", "--shard needs K/N")]
    [InlineData("--balance --shard x/y", "--shard needs K/N")]
    [InlineData("--shard 1/2", "--shard belongs to --balance")]
    [InlineData("--balance --headless", "--headless does not go with --balance")]
    [InlineData("--watch --level-file FILE --balance", "--watch does not go with --balance")]
    [InlineData("--merge", "--merge needs the shards' folders")]
    [InlineData("--merge FILE", "--merge needs --out DIR")]
    [InlineData("--generate-levels 0 --out FILE", "--generate-levels must be between 1 and 1000")]
    [InlineData("--generate-levels 1001 --out FILE", "--generate-levels must be between 1 and 1000")]
    public void BadBalanceArguments_Exit2WithOneLine_BeforeAnyRun(string args, string message)
    {
        var aFile = Path.Combine(fx.Folder, "a-file");
        File.WriteAllText(aFile, "");
        // FILE becomes an existing empty file and MISSING a path where nothing was written.
        // Replace minds case, so the option --level-file keeps its name. The split on spaces comes
        // last, so the temporary path must hold none.
        var argv = args.Replace("FILE", aFile).Replace("MISSING", Path.Combine(fx.Folder, "missing.json")).Split(' ').ToList();
        // A balance run that got past its checks would write here.
        if (argv.Contains("--balance") && !argv.Contains("--out")) argv.AddRange(["--out", fx.Out]);
        var error = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the old writer has to come back even when
        // Main throws.
        Console.SetError(error);
        int code;
        try { code = Program.Main([.. argv]); }
        finally { Console.SetError(before); }

        Assert.Equal(2, code);
        // Single fails on no line as well as on two, so a usage text or stack trace after the
        // message would break the test.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.False(File.Exists(Path.Combine(fx.Out, BalanceTool.TableFile)));
    }

    [Fact]
    public void GoodBalanceArguments_AreRead()
    {
        var c = LabOptions.Parse("--balance --seeds 12 --seed 1000 --skill 1,0.25,0 --spending shop,none --out /tmp/b --jobs 3 --shard 2/5".Split(' '));
        Assert.True(c.Balance);
        Assert.Equal(12, c.Seeds);
        Assert.Equal(1000, c.SeedBase);
        // Both lists keep the order they were typed in; shop reads as true and none as false.
        Assert.Equal([1f, 0.25f, 0f], c.Skills);
        Assert.Equal([true, false], c.Spending);
        Assert.Equal("/tmp/b", c.Out);
        Assert.Equal(3, c.Jobs);
        Assert.Equal(new BalanceShard(2, 5), c.Shard);
        Assert.False(c.BalanceProcesses);
        var defaults = LabOptions.Parse(["--balance"]);
        // Leaving out --spending gives the same list as "none", and leaving out --shard gives null
        // rather than a shard 1/1.
        Assert.Equal([false], defaults.Spending);
        Assert.Equal(1, defaults.SeedBase);
        Assert.Null(defaults.Shard);
        Assert.True(LabOptions.Parse(["--balance", "--balance-processes"]).BalanceProcesses);
        Assert.Equal(["a", "b"], LabOptions.Parse("--merge a b --out c".Split(' ')).Merge);
        Assert.Equal(0.3f, CommandLine.Parse("--autoplay --autoplay-skill 0.3".Split(' ')).AutoplaySkill);
    }
}

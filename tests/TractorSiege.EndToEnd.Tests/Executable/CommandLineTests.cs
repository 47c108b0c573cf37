/*
 * Checks how command-line words become settings, and what a user is told when they are wrong. Most
 * tests call CommandLine.Parse directly and look at the properties or at the exception's message.
 * The version test goes through Program.Main instead, with the console output captured, because
 * what matters there is the printed text and the exit code.
 */
namespace TractorSiege.EndToEnd.Tests.Executable;

public class CommandLineTests
{
    /// <summary>
    /// Each row is split at single spaces, so no argument can hold a space, and a flag that ends
    /// the row is one without its value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames must be between")]
    [InlineData("--seconds -1", "--seconds needs a positive number")]
    [InlineData("--bogus", "Unknown option --bogus")]
    [InlineData("stray", "Unexpected argument stray")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--fps -1", "--fps must be between 0 and 1000")]
    [InlineData("--fps fast", "--fps needs a whole number")]
    [InlineData("--record /", "is a folder")]
    [InlineData("--record a.tsrec --replay b.tsrec", "cannot be used together")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--headless --autoplay-shop", "--autoplay-shop needs --autoplay")]
    [InlineData("--input-script", "--input-script needs a value")]
    [InlineData("--input-script run.txt --replay run.tsrec", "a replay brings its own input")]
    [InlineData("--headless --watch", "--watch needs --level-file")]
    [InlineData("--watch --level-file a.json --record r.tsrec", "--watch cannot be used with --record")]
    public void BadArguments_NameTheProblem(string args, string message)
    {
        // Throws accepts exactly this exception type, not a derived one; the message need only
        // contain the expected part, so the rest of its wording is free to change.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void DesktopArguments_AreRead()
    {
        var c = CommandLine.Parse("--fps 0 --vsync --record run.tsrec --version --window 600x800".Split(' '));
        // Zero is a real setting and must stay distinct from a flag that was not given, which
        // reads as null below.
        Assert.Equal(0, c.Fps);
        Assert.True(c.VSync && c.Version && c.WindowGiven);
        Assert.Equal("run.tsrec", c.Record);
        Assert.Null(CommandLine.Parse([]).Fps);
        Assert.False(CommandLine.Parse([]).WindowGiven);
    }

    [Fact]
    public void Version_PrintsTheGamesVersionAndExits()
    {
        // Console.Out is shared by the whole process, so it is put back in the finally block even
        // if Main throws.
        var saved = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        int code;
        // The other flags ask for a long run; --version must win over them and print nothing but
        // its own line.
        try { code = Program.Main(["--version", "--headless", "--frames", "100000"]); }
        finally { Console.SetOut(saved); }
        Assert.Equal(0, code);
        // The pattern is anchored at both ends, so extra output before or after the version fails;
        // the trailing \s* takes the line break.
        Assert.Matches(@"^Tractor Siege \d+\.\d+\.\d+\s*$", captured.ToString());
    }

    [Fact]
    public void Usage_ListsEveryDesktopFlag()
    {
        foreach (var flag in (string[])["--version", "--fps N", "--vsync", "--record FILE", "--replay FILE"])
            Assert.Contains(flag, CommandLine.Usage);
    }

    [Fact]
    public void GoodArguments_AreRead()
    {
        // A leading dash does not make a value into a flag: "-5" is the seed and a lone "-" is the
        // report target.
        var c = CommandLine.Parse("--headless --frames 600 --seed -5 --report - --data-dir /tmp/x --seconds 2.5".Split(' '));
        Assert.True(c.Headless);
        Assert.Equal(600, c.Frames);
        Assert.Equal(-5, c.Seed);
        Assert.Equal("-", c.Report);
        Assert.Equal("/tmp/x", c.DataDir);
        Assert.Equal(2.5, c.Seconds);
    }
}

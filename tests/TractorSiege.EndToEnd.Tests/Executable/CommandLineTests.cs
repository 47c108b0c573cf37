namespace TractorSiege.EndToEnd.Tests.Executable;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames must be between")]
    [InlineData("--seconds -1", "--seconds needs a positive number")]
    [InlineData("--bogus", "Unknown option --bogus")]
    [InlineData("stray", "Unexpected argument stray")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--headless --autoplay-shop", "--autoplay-shop needs --autoplay")]
    public void BadArguments_NameTheProblem(string args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void GoodArguments_AreRead()
    {
        var c = CommandLine.Parse("--headless --frames 600 --seed -5 --report - --data-dir /tmp/x --seconds 2.5".Split(' '));
        Assert.True(c.Headless);
        Assert.Equal(600, c.Frames);
        Assert.Equal(-5, c.Seed);
        Assert.Equal("-", c.Report);
        Assert.Equal("/tmp/x", c.DataDir);
        Assert.Equal(2.5, c.Seconds);
    }
}

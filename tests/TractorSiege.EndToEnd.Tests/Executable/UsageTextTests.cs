/*
 * Holds the README to the program's own help text: the first plain fenced block after the
 * command-line heading must equal `CommandLine.Usage`, with line-ending style and trailing white
 * space left out of the comparison.
 */
namespace TractorSiege.EndToEnd.Tests.Executable;

public class UsageTextTests
{
    [Fact]
    public void ReadmeUsageBlock_IsTheHelpText()
    {
        var readme = File.ReadAllText(Path.Combine(SourceTree.Root, "README.md")).ReplaceLineEndings("\n");
        const string heading = "## Command line";
        var section = readme.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(section >= 0, "README has no command-line section");
        // The 4 skips the fence and its newline, so the block starts at its first line of text.
        var open = readme.IndexOf("```\n", section, StringComparison.Ordinal) + 4;
        var close = readme.IndexOf("\n```", open, StringComparison.Ordinal);
        var block = readme[open..close];

        Assert.Equal(CommandLine.Usage.ReplaceLineEndings("\n").TrimEnd(), block.TrimEnd());
    }
}

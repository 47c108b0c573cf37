
/*
 * Covers how colour markup is split and stripped, and that a file sink keeps it.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Markup_SplitsColouredRuns_AndStripLeavesText()
    {
        var runs = Markup.Split("<color=yellow> [Analysis Event] GameStart </color> done").ToArray();
        Assert.Equal(new (string, string?)[] { (" [Analysis Event] GameStart ", "yellow"), (" done", null) }, runs);
        Assert.Equal(" Update detected! ", Log.StripMarkup("<color=cyan> Update detected! </color>"));
        // A lone less-than sign opens no tag and stays.
        Assert.Equal("a < b", Log.StripMarkup("a < b"));
    }

    [Fact]
    public void FileSink_KeepsMarkupAsWritten()
    {
        // The random name keeps parallel runs apart.
        var path = Path.Combine(Path.GetTempPath(), $"ts-log-{Guid.NewGuid():N}.txt");
        var sink = new FileLogSink(path);
        Log.AddSink(sink);
        try
        {
            Log.Info("<color=cyan> Update detected! </color>");
        }
        finally
        {
            // Removed before it is disposed, so no line reaches a closed sink, and disposed before
            // the file is read.
            Log.RemoveSink(sink);
            sink.Dispose();
        }
        Assert.Contains("INFO <color=cyan> Update detected! </color>", File.ReadAllText(path));
        File.Delete(path);
    }
}

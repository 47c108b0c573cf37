using TractorSiege.EndToEnd.Tests.Desktop;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>A screenshot the window cannot save is a failed run, not a quiet success.</summary>
public sealed class WindowOutputRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-window-out-{Guid.NewGuid():N}");

    public WindowOutputRobustnessTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void Screenshot_ToAPathNoOneCanWrite_ExitsWith1()
    {
        // Under a regular file: unwritable for root too.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var code = Program.Main(["--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--screenshot", Path.Combine(blocker, "shot.png")]);
        Assert.Equal(1, code);
    }
}

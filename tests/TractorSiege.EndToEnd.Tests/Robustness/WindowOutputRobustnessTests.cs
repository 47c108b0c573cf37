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
        // A folder that exists and takes no new file, root included (a missing folder is refused before the run).
        var code = Program.Main(["--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--screenshot", "/proc/shot.png"]);
        Assert.Equal(1, code);
    }
}

/*
 * Runs recordings through ExecutableRun.Play and compares what the replay reports with what is
 * expected of it. The level and the input come from the recording, so a replay is given only the
 * file and places to write to. Good recordings are checked by outcome or by comparing whole
 * reports; bad ones are made by damaging a shipped recording, or the level file next to it, and
 * must end with code 1. Each case has a temporary folder of its own, created by the constructor
 * and deleted by Dispose.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TractorSiege.EndToEnd.Tests.Executable;

/// <summary>
/// Recordings played back through the executable: the shipped ones reach their outcomes, a fresh
/// recording replays to the same report, and files that are not good recordings are refused in one line.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-replay-{Guid.NewGuid():N}");

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The shipped recordings and their level file are read from a Replays folder beside the test
    /// binaries, so they have to be copied there by the build.
    /// </summary>
    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    private static (int Code, string Errors) Run(params string[] args)
    {
        return ExecutableRun.Play(args);
    }

    private static JsonObject ReadReport(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    /// <summary>
    /// Names and build indexes count differently: level4 in a file name goes with build index 5, as
    /// battle numbers are one lower than build indexes.
    /// </summary>
    [Theory]
    [InlineData("tutorial-win-mouse.tsrec", 1, "won")]
    [InlineData("level4-win-keys.tsrec", 5, "won")]
    [InlineData("ambush-loss.tsrec", 2, "lost")]
    public void ShippedRecording_ReplaysToItsOutcome(string recording, int buildIndex, string outcome)
    {
        var report = Path.Combine(dir, "report.json");
        var (code, errors) = Run("--headless", "--replay", Shipped(recording), "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(code == 0, errors);
        var first = ReadReport(report)["levels"]!.AsArray()[0]!;
        Assert.Equal(buildIndex, first["buildIndex"]!.GetValue<int>());
        Assert.Equal(outcome, first["outcome"]!.GetValue<string>());
        // The player's own saved progress is left alone.
        Assert.False(File.Exists(Path.Combine(dir, "data", "prefs.json")));
    }

    [WindowFact]
    public void ShippedRecording_ReplaysInTheWindowToo()
    {
        var report = Path.Combine(dir, "window.json");
        var (code, errors) = Run("--replay", Shipped("ambush-loss.tsrec"), "--fps", "0", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(code == 0, errors);
        var json = ReadReport(report);
        Assert.Equal("lost", json["levels"]![0]!["outcome"]!.GetValue<string>());
        // With JsonNode both a missing property and a JSON null read as null, so this passes only
        // if the window run gave a screen position; a headless run reports null there.
        Assert.NotNull(json["player"]!["screen"]);
    }

    [Fact]
    public void RecordThenReplay_OfAnAutoplayRunOfLevel4_GivesEqualReports()
    {
        var recording = Path.Combine(dir, "run.tsrec");
        var recorded = Path.Combine(dir, "recorded.json");
        var replayed = Path.Combine(dir, "replayed.json");
        // Build index 5 is Battle 4, and --levels 1 ends the run after it.
        var (code, errors) = Run("--headless", "--autoplay", "--level", "5", "--levels", "1", "--data-dir", Path.Combine(dir, "data"), "--record", recording, "--report", recorded);
        Assert.True(code == 0, errors);
        (code, errors) = Run("--headless", "--replay", recording, "--data-dir", Path.Combine(dir, "other"), "--report", replayed);
        Assert.True(code == 0, errors);

        // Takes out the figures that depend on the machine's speed and memory, which differ even
        // between identical runs. It changes the report it is given and returns that same object.
        static JsonObject WithoutMachine(JsonObject report)
        {
            foreach (var key in (string[])["wallSeconds", "allocatedBytes", "gcCollections", "steady", "stages"]) report.Remove(key);
            return report;
        }
        var a = WithoutMachine(ReadReport(recorded));
        var b = WithoutMachine(ReadReport(replayed));
        // Without this, two runs that both went wrong in the same way would still count as equal.
        Assert.Equal("won", a["levels"]![0]!["outcome"]!.GetValue<string>());
        // Compares the text of the reports, so the order of the properties counts as well as their
        // values.
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        // A run at rest costs a byte a frame; this one drives all the way.
        Assert.True(new FileInfo(recording).Length < a["frames"]!.GetValue<long>() * 16, "the recording is not delta-encoded");
    }

    /// <summary>
    /// Pairs each kind of damage with words the error must contain. The kind also names the file
    /// and picks the case in the switch; "missing" has no case, so no file is written for it, and a
    /// new row without a case would act the same way.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "the file is empty" },
        { "truncated", "cut short" },
        { "garbage", "not a recording" },
        { "other-version", "recorded with version" },
        { "changed-level", "has changed since the run was recorded" },
        { "other-outcome", "went differently" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadRecording_IsRefusedInOneLineNamingTheFile(string kind, string problem)
    {
        var path = Path.Combine(dir, kind + ".tsrec");
        var good = File.ReadAllBytes(Shipped("ambush-loss.tsrec"));
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            // Half of a good file keeps a valid beginning, so the fault can only be found by
            // noticing where the data ends.
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            // A fixed pattern, the same on every run: 0, 37, 74 and so on, with the eighth byte
            // wrapping from 259 to 8.
            case "garbage": File.WriteAllBytes(path, [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 37 % 251))]); break;
            // The shipped recording must carry the version 0.2.0; if it is recorded again under
            // another, this text must follow, or the helper's own assertion fails.
            case "other-version": File.WriteAllBytes(path, Replace(good, "version", "0.2.0", "0.0.1")); break;
            case "changed-level":
                File.WriteAllBytes(path, good);
                // The recording is left intact and the level beside it is altered. The shipped
                // level must contain this exact text, because string.Replace returns the text
                // unchanged when it finds nothing.
                File.WriteAllText(Path.Combine(dir, "ambush.json"), File.ReadAllText(Shipped("ambush.json")).Replace("\"power\": 35", "\"power\": 5"));
                break;
            case "other-outcome":
                // The same frames, but a closing fingerprint that no run of this build gives.
                var digest = System.Text.Encoding.UTF8.GetBytes(ReadDigest(good));
                var changed = (byte[])good.Clone();
                // Only the last character changes: '0' becomes '1' and anything else becomes '0',
                // so it always differs while the file keeps its length.
                changed[^1] = (byte)(digest[^1] == (byte)'0' ? '1' : '0');
                File.WriteAllBytes(path, changed);
                // The matching level is needed beside the recording, so that the replay gets past
                // the check for a changed level and fails on its result.
                File.Copy(Shipped("ambush.json"), Path.Combine(dir, "ambush.json"));
                break;
        }
        var (code, errors) = Run("--headless", "--replay", path, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Other output is allowed, but only one line may carry the program's prefix, and that line
        // must name both the file and the problem.
        var line = Assert.Single(lines, l => l.StartsWith("tractor-siege:", StringComparison.Ordinal));
        Assert.Contains(path, line);
        Assert.Contains(problem, line);
        // Lines of a .NET stack trace contain " at ", so this keeps a raw exception from being
        // shown to the user.
        Assert.DoesNotContain(" at ", errors);
    }

    /// <summary>The recording with one header value changed (lengths kept equal so the layout still reads).</summary>
    private static byte[] Replace(byte[] recording, string key, string from, string to)
    {
        // Latin-1 maps each byte to one character and back, so the binary parts of the recording
        // survive the trip through a string.
        var text = System.Text.Encoding.Latin1.GetString(recording);
        // A header value is stored as its key, one length byte and the value: here "version", the
        // byte 5 and "0.2.0". The ordinal search matters because the length is a control
        // character, which a culture-aware search may ignore.
        var at = text.IndexOf(key + (char)from.Length + from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {key} {from} in the recording");
        // Resumes after the old entry, which for this key is 7 + 1 + 5 = 13 characters long.
        return System.Text.Encoding.Latin1.GetBytes(text[..at] + key + (char)to.Length + to + text[(at + key.Length + 1 + from.Length)..]);
    }

    /// <summary>
    /// The closing fingerprint is the last 32 bytes of the file, so a recording must be at least
    /// that long.
    /// </summary>
    private static string ReadDigest(byte[] recording) => System.Text.Encoding.Latin1.GetString(recording[^32..]);
}

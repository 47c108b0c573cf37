/*
 * Damages one real recording in many ways and checks how a headless replay answers. Named lies go
 * through Plant, which writes or picks the file to replay, and Run, which plays it and gives back
 * exit code and error text. Random damage goes through Mutate, is first judged in-process by
 * ReplayFile.Load, and a bounded number of accepted mutants is then played through ReportOf and
 * compared with the report of the undamaged recording. Recording parses and rewrites the header,
 * so a single value can be changed while the file stays well formed.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>
/// Recordings that lie: files that are not files, headers out of bounds or edited, level files
/// outside the recording's folder, and a thousand random mutations of a real recording. Each is
/// refused before the run in one line naming the file (and the field), or replays to the very
/// run that was recorded; none crashes, hangs or plays another run as a success.
/// </summary>
public sealed class ReplayRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-replay-lies-{Guid.NewGuid():N}");

    /// <summary>
    /// The level file is copied beside the planted recordings because a header may only name a
    /// level file inside the recording's own folder.
    /// </summary>
    public ReplayRobustnessTests()
    {
        Directory.CreateDirectory(dir);
        File.Copy(Shipped("ambush.json"), Path.Combine(dir, "ambush.json"));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    /// <summary>
    /// Shared by the tests, so it must not be changed in place; Mutate and Recording work on
    /// copies.
    /// </summary>
    private static readonly byte[] Good = File.ReadAllBytes(Shipped("ambush-loss.tsrec"));

    /// <summary>
    /// The game's data goes to a subfolder, apart from the planted files, and its log.txt there
    /// shows whether a run was played.
    /// </summary>
    private (int Code, string Errors) Run(params string[] args)
    {
        return ExecutableRun.Play([.. args, "--data-dir", Path.Combine(dir, "data")]);
    }

    /// <summary>
    /// The first text doubles as an instruction to Plant: either it matches a case there, or it is
    /// read as key=value and replaces that header field.
    /// </summary>
    public static TheoryData<string, string> Lies => new()
    {
        // what the file is, a part of the one line that refuses it
        { "named pipe", "a named pipe, not a regular file" },
        { "folder", "a folder, not a regular file" },
        { "endless device", "a device, not a regular file" },
        { "too large", "more than 16777216 bytes" },
        { "header count 2^31-1", "the header claims 2147483647 values" },
        { "safeArea=1,2,3,x", "the header field 'safeArea' needs a whole number" },
        { "safeArea=99999999999,0,0,0", "the header field 'safeArea' must be between 0 and 100000" },
        { "seed=1.5", "the header field 'seed' needs a whole number" },
        { "window=0x0", "the header field 'window' needs a size" },
        { "start=99999", "the header field 'start' must be between 0 and 10000" },
        { "start=50", "the header field 'start' is not the one the run was recorded with" },
        { "prefs={", "the header field 'prefs' is damaged" },
        { "levelFile=/dev/zero", "the header field 'levelFile' must name a file inside the recording's folder" },
        { "levelFile=../../../../etc/passwd", "the header field 'levelFile' must name a file inside the recording's folder" },
        { "levelFile=zero (a link to /dev/zero)", "the header field 'levelFile' names a device" },
        { "window=600x960", "the header field 'window' is not the one the run was recorded with" },
        { "seed=2", "the header field 'seed' is not the one the run was recorded with" },
        { "safeArea=0,40,0,0", "the header field 'safeArea' is not the one the run was recorded with" },
        { "no check", "the recording's header lacks 'check'" },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public async Task LyingRecording_IsRefusedBeforeTheRun_InOneLineNamingFileAndField(string lie, string line)
    {
        var path = Plant(lie);
        // Opening a pipe that has no writer can block for good, so the wait is bounded and a hang
        // becomes a failed test.
        var (code, errors) = await Task.Run(() => Run("--headless", "--replay", path)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(1, code);
        var only = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Plant returns the path to expect here, which for the endless device is the device itself
        // and not a file in the test folder.
        Assert.StartsWith($"tractor-siege: {path}: ", only);
        Assert.Contains(line, only);
        // Refused before the run: nothing was played, so nothing was saved or logged.
        Assert.False(File.Exists(Path.Combine(dir, "data", "log.txt")));
    }

    private string Plant(string lie)
    {
        var path = Path.Combine(dir, "lie.tsrec");
        switch (lie)
        {
            case "named pipe": Process.Start("mkfifo", path).WaitForExit(); return path;
            case "folder": Directory.CreateDirectory(path); return path;
            case "endless device": return "/dev/zero";
            case "too large":
                // SetLength gives 16777217 bytes, one above the limit named in the message,
                // without writing them out.
                using (var file = File.Create(path)) file.SetLength(16 * 1024 * 1024 + 1);
                return path;
            case "header count 2^31-1":
                // Replaces the one-byte count at index 6 with five bytes: four groups of seven set
                // bits make 28, and 0x07 adds three more, giving 2^31-1. This relies on the real
                // count fitting one byte, that is, being below 128.
                File.WriteAllBytes(path, [.. Good[..6], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. Good[7..]]);
                return path;
            case "no check":
                File.WriteAllBytes(path, Recording.Of(Good).Without("check").ToBytes());
                return path;
            case "levelFile=zero (a link to /dev/zero)":
                File.CreateSymbolicLink(Path.Combine(dir, "zero"), "/dev/zero");
                // The link's own name lies inside the folder, so only its target gives it away.
                // The text is cut back to a plain key=value for the shared code below the switch.
                lie = "levelFile=zero";
                break;
        }
        // Splits at the first '=', so a value may hold more of them. A lie without one needs its
        // own case that returns, as the slice would throw on -1.
        var at = lie.IndexOf('=');
        File.WriteAllBytes(path, Recording.Of(Good).With(lie[..at], lie[(at + 1)..]).ToBytes());
        return path;
    }

    [Fact]
    public void Record_WithALevelFileOutsideTheRecordingsFolder_IsABadArgument()
    {
        // This folder lies below the one holding the level file, so from the recording's side the
        // level file is in the parent and counts as outside.
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
        var (code, errors) = Run("--headless", "--frames", "5", "--level-file", Path.Combine(dir, "ambush.json"), "--record", Path.Combine(elsewhere, "run.tsrec"));
        Assert.Equal(2, code);
        Assert.Contains("outside", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(File.Exists(Path.Combine(elsewhere, "run.tsrec")));
    }

    /// <summary>
    /// A thousand seeded mutations of a real recording (bits flipped, bytes set, runs cut, doubled
    /// or inserted). Every one is read and checked in-process; the few that pass the checks are
    /// played, and each of those either replays to exactly the recorded run or says it went
    /// differently.
    /// </summary>
    [Fact]
    public void MutatedRecordings_NeverCrashHangOrPassAsAnotherRun()
    {
        var original = ReportOf(Shipped("ambush-loss.tsrec"), out var originalCode);
        Assert.Equal(0, originalCode);
        var path = Path.Combine(dir, "mutant.tsrec");
        // Seeds are enough to keep: Mutate draws only from the Random it is given, so the same
        // seed rebuilds the same bytes later.
        var accepted = new List<int>();
        var reasons = new HashSet<string>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        for (var seed = 0; seed < 1000; seed++)
        {
            var mutant = Mutate(Good, new Random(seed));
            File.WriteAllBytes(path, mutant);
            var recording = ReplayFile.Load(path, out var problem);
            if (recording is null)
            {
                Assert.NotNull(problem);
                Assert.StartsWith(path + ": ", problem);
                Assert.DoesNotContain('\n', problem);
                // Keeps the first four words after the path, so "the header field 'seed' needs a
                // whole number" becomes "the header field 'seed'" and different fields count as
                // different reasons.
                reasons.Add(string.Join(' ', problem[(path.Length + 2)..].Split(' ').Take(4)));
            }
            else accepted.Add(seed);
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"checking the mutants took {clock.Elapsed}");
        // The mutations reach many different checks, not one.
        Assert.True(reasons.Count >= 5, string.Join(", ", reasons));

        // Those that pass every check are played (a bounded number: each is a real run).
        foreach (var seed in accepted.Take(16))
        {
            File.WriteAllBytes(path, Mutate(Good, new Random(seed)));
            var report = ReportOf(path, out var code);
            // Success is allowed only with the recorded run's report. A mutant can also come out
            // unchanged, when no header value is replaced and zero edits are drawn, and then must
            // match it too.
            if (code == 0) Assert.Equal(original, report);
            else Assert.Equal(1, code);
        }
    }

    private string? ReportOf(string recording, out int code)
    {
        var report = Path.Combine(dir, "report.json");
        // A report left by the previous replay would otherwise be read as this one's when the run
        // writes none.
        File.Delete(report);
        (code, _) = Run("--headless", "--replay", recording, "--report", report);
        if (!File.Exists(report)) return null;
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // Measurements such as wall time differ between two replays of the same run, so they are
        // dropped before the texts are compared.
        foreach (var key in (string[])["wallSeconds", "allocatedBytes", "gcCollections", "steady", "stages"]) json.Remove(key);
        return json.ToJsonString();
    }

    /// <summary>
    /// Each key must be present in the real recording, since With fails the test on a missing one.
    /// Changing this list or Junk also changes which mutant a seed gives.
    /// </summary>
    private static readonly string[] Fields = ["game", "version", "seed", "start", "levelFile", "safeArea", "window", "prefs", "check", "hash:level01.json"];

    private static readonly string[] Junk =
    [
        "", "-1", "0", "99999999999", "2147483648", "-2147483649", "1e9", "NaN", "1,2,3", "1,2,3,x", "0,0,0,0,0", "0x0", "16385x100",
        "540x960x1", "/dev/zero", "../../../../etc/passwd", "a/../../b", "{", "{\"Cash\": 1e99}", "[]", "null", "\u0000", "\n", "ambush.json",
    ];

    private static byte[] Mutate(byte[] good, Random random)
    {
        // A third of the mutants start from a header value replaced by one of the values a hand might write.
        if (random.Next(3) == 0) good = Recording.Of(good).With(Fields[random.Next(Fields.Length)], Junk[random.Next(Junk.Length)]).ToBytes();
        var bytes = new List<byte>(good);
        // Zero to three edits; the loop also ends once a cut leaves one byte or none, which keeps
        // the random positions in range.
        var edits = random.Next(4);
        for (var e = 0; e < edits && bytes.Count > 1; e++)
        {
            // Most of a recording is its header: aim half the edits at the frames and the end.
            var at = random.Next(2) == 0 ? random.Next(bytes.Count) : bytes.Count - 1 - random.Next(System.Math.Min(bytes.Count, 200));
            // The position is a valid index on both branches: with 1000 bytes the tail branch
            // gives 800 to 999.
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;
                // The length is clamped to what is left after the position, because RemoveRange
                // throws when asked for more.
                case 3: bytes.RemoveRange(at, System.Math.Min(1 + random.Next(16), bytes.Count - at)); break;
                case 4:
                    var length = System.Math.Min(1 + random.Next(32), bytes.Count - at);
                    // GetRange copies the run before the insert moves anything, so the bytes
                    // appear twice in a row.
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                default:
                    var noise = new byte[1 + random.Next(8)];
                    random.NextBytes(noise);
                    bytes.InsertRange(at, noise);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>A recording's layout, enough to rewrite its header (the frames are kept as bytes).</summary>
    private sealed class Recording
    {
        private readonly List<(string Key, string Value)> header = [];
        private byte[] rest = [];

        public static Recording Of(byte[] bytes)
        {
            var recording = new Recording();
            // Skips the five letters and the single byte that ToBytes writes back; they are not
            // checked here.
            var at = 6;
            var count = Count(bytes, ref at);
            // Tuple parts are evaluated left to right, so the key is read before its value, each
            // moving the position on.
            for (var i = 0; i < count; i++) recording.header.Add((Text(bytes, ref at), Text(bytes, ref at)));
            recording.rest = bytes[at..];
            return recording;
        }

        public Recording With(string key, string value)
        {
            var i = header.FindIndex(h => h.Key == key);
            // Without this a misspelt key would go unnoticed until a later step. The pair is
            // replaced where it stands, so the header's order is kept.
            Assert.True(i >= 0, $"no {key} in the recording");
            header[i] = (key, value);
            return this;
        }

        public Recording Without(string key)
        {
            header.RemoveAll(h => h.Key == key);
            return this;
        }

        /// <summary>
        /// The count and text lengths are written afresh from the current header, so With and
        /// Without leave a readable file. No other value is adjusted to match an edit.
        /// </summary>
        public byte[] ToBytes()
        {
            var bytes = new List<byte>("TSREC"u8.ToArray()) { 1 };
            WriteCount(bytes, header.Count);
            foreach (var (key, value) in header)
            {
                WriteText(bytes, key);
                WriteText(bytes, value);
            }
            bytes.AddRange(rest);
            return [.. bytes];
        }

        /// <summary>
        /// Reads seven bits per byte, lowest group first, until a byte has its top bit clear: 0xAC
        /// 0x02 gives 44 + (2 &lt;&lt; 7) = 300. There is no bounds check of its own, so parse
        /// recordings before damaging them, as Mutate does.
        /// </summary>
        private static int Count(byte[] bytes, ref int at)
        {
            var value = 0;
            for (var shift = 0; ; shift += 7)
            {
                var b = bytes[at++];
                value |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) return value;
            }
        }

        private static string Text(byte[] bytes, ref int at)
        {
            var length = Count(bytes, ref at);
            var text = Encoding.UTF8.GetString(bytes, at, length);
            at += length;
            return text;
        }

        /// <summary>
        /// The inverse of Count: 300 is written as 0xAC, then 300 &gt;&gt; 7 = 2 as the last byte.
        /// The cast keeps only the low eight bits.
        /// </summary>
        private static void WriteCount(List<byte> bytes, int value)
        {
            while (value >= 0x80)
            {
                bytes.Add((byte)(value | 0x80));
                value >>= 7;
            }
            bytes.Add((byte)value);
        }

        private static void WriteText(List<byte> bytes, string text)
        {
            // The length prefix counts UTF-8 bytes, not characters, as Text expects; an empty
            // value is just a zero count.
            var encoded = Encoding.UTF8.GetBytes(text);
            WriteCount(bytes, encoded.Length);
            bytes.AddRange(encoded);
        }
    }
}

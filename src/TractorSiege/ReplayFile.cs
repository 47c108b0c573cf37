using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege;

/// <summary>
/// What a recording must carry for its run to be played again: the game and its version, the seed,
/// the start build index, the level files' content hashes, the saved preferences the run began
/// with and the window's size; and the checks a replay makes against this build before it starts.
/// </summary>
internal static class ReplayFile
{
    private const string GameName = "Tractor Siege";
    private const string HashPrefix = "hash:";

    /// <summary>The header of a recording of the run <paramref name="options"/> describe, starting from <paramref name="prefs"/>.</summary>
    public static List<KeyValuePair<string, string>> Header(CommandLine options, PrefStore prefs)
    {
        var c = CultureInfo.InvariantCulture;
        var header = new List<KeyValuePair<string, string>>
        {
            new("game", GameName),
            new("version", GameVersion.Text),
            new("seed", options.Seed.ToString(c)),
            new("start", options.Level?.ToString(c) ?? ""),
            // Named from the recording's folder, so a recording shipped beside its level file plays anywhere.
            new("levelFile", options.LevelFile is null ? "" : Path.GetRelativePath(FolderOf(options.Record), Path.GetFullPath(options.LevelFile))),
            new("safeArea", options.SafeArea is { } s ? $"{s.Left},{s.Top},{s.Right},{s.Bottom}" : ""),
            new("window", $"{options.Window.Width}x{options.Window.Height}"),
            new("prefs", JsonSerializer.Serialize(new SortedDictionary<string, int>(prefs.Values.ToDictionary(), StringComparer.Ordinal), ReplayJson.Default.SortedDictionaryStringInt32)),
        };
        foreach (var (name, file) in LevelFilesOf(options.LevelFile)) header.Add(new(HashPrefix + name, Hash(file)));
        return header;
    }

    /// <summary>
    /// Reads the recording at <paramref name="path"/> and checks it against this build: null and a
    /// one-line <paramref name="problem"/> naming the file when it cannot be played.
    /// </summary>
    public static InputRecording? Load(string path, out string? problem)
    {
        problem = null;
        InputRecording recording;
        try
        {
            using var file = File.OpenRead(path);
            recording = InputRecording.Read(file);
        }
        catch (InputRecordingException e)
        {
            problem = $"{path}: {e.Message}.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path}: cannot be read: {e.Message}";
            return null;
        }
        problem = Mismatch(recording, LevelFileOf(recording, path));
        if (problem is not null)
        {
            problem = $"{path}: {problem}";
            return null;
        }
        return recording;
    }

    /// <summary>Why <paramref name="recording"/> cannot be replayed by this build, or null when it can.</summary>
    private static string? Mismatch(InputRecording recording, string? levelFile)
    {
        foreach (var key in (string[])["game", "version", "seed", "start", "levelFile", "safeArea", "window", "prefs"])
            if (recording[key] is null) return $"the recording's header lacks '{key}'.";
        if (recording["game"] != GameName) return "this is not a recording of this game.";
        if (recording["version"] != GameVersion.Text)
            return $"recorded with version {recording["version"]} of the game; this is version {GameVersion.Text}.";
        if (!int.TryParse(recording["seed"], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return "the recording's seed is not a number.";
        if (!TryPrefs(recording, out _)) return "the recording's saved preferences are damaged.";
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in recording.Header)
            if (key.StartsWith(HashPrefix, StringComparison.Ordinal)) expected[key[HashPrefix.Length..]] = value;
        var present = LevelFilesOf(levelFile);
        foreach (var (name, file) in present)
        {
            if (!expected.TryGetValue(name, out var hash)) return $"the level file {name} did not exist when the run was recorded.";
            if (Hash(file) != hash) return $"the level file {name} has changed since the run was recorded.";
            expected.Remove(name);
        }
        foreach (var name in expected.Keys) return $"the level file {name} that the run was recorded with is missing.";
        return null;
    }

    /// <summary>The saved preferences the recorded run started with.</summary>
    public static bool TryPrefs(InputRecording recording, out List<KeyValuePair<string, int>> prefs)
    {
        prefs = [];
        try
        {
            var values = JsonSerializer.Deserialize(recording["prefs"] ?? "", ReplayJson.Default.DictionaryStringInt32);
            if (values is null) return false;
            prefs.AddRange(values);
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>Puts the recorded run's settings in place of the command line's.</summary>
    public static void ApplyTo(CommandLine options, InputRecording recording, string path)
    {
        var c = CultureInfo.InvariantCulture;
        var seed = int.Parse(recording["seed"]!, c);
        int? level = recording["start"] is { Length: > 0 } start && int.TryParse(start, NumberStyles.Integer, c, out var l) ? l : null;
        var levelFile = LevelFileOf(recording, path);
        (int, int, int, int)? safeArea = null;
        if (recording["safeArea"] is { Length: > 0 } area && area.Split(',') is { Length: 4 } parts)
            safeArea = (int.Parse(parts[0], c), int.Parse(parts[1], c), int.Parse(parts[2], c), int.Parse(parts[3], c));
        (int, int) window = options.Window;
        if (recording["window"]?.Split('x') is [var w, var h] && int.TryParse(w, c, out var width) && int.TryParse(h, c, out var height))
            window = (width, height);
        options.ApplyRecorded(seed, level, levelFile, safeArea, window);
    }

    /// <summary>The level file the recorded run played, found from the recording's own folder; null for the shipped levels.</summary>
    private static string? LevelFileOf(InputRecording recording, string recordingPath) =>
        recording["levelFile"] is { Length: > 0 } file ? Path.GetFullPath(Path.Combine(FolderOf(recordingPath), file)) : null;

    private static string FolderOf(string? file) =>
        Path.GetDirectoryName(Path.GetFullPath(file ?? ".")) ?? Environment.CurrentDirectory;

    private static IEnumerable<(string Name, string File)> LevelFilesOf(string? levelFile)
    {
        yield return (Path.GetFileName(LevelFiles.TutorialFile), LevelFiles.TutorialFile);
        foreach (var file in LevelFiles.Shipped()) yield return (Path.GetFileName(file), file);
        if (levelFile is not null) yield return ("level-file:" + Path.GetFileName(levelFile), levelFile);
    }

    private static string Hash(string file)
    {
        try { return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file))).ToLowerInvariant(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unreadable"; }
    }
}

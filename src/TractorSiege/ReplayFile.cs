using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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
    private const string CheckKey = "check";

    /// <summary>The header fields that set up the run; the check field holds a fingerprint of each, so an edit is named before the run.</summary>
    private static readonly string[] Settings = ["seed", "start", "levelFile", "safeArea", "window", "prefs"];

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
        var check = new StringBuilder();
        foreach (var key in Settings)
            check.Append(check.Length == 0 ? "" : ",").Append(key).Append('=').Append(Fingerprint(key, Value(header, key)));
        header.Add(new(CheckKey, check.ToString()));
        return header;
    }

    private static string Value(List<KeyValuePair<string, string>> header, string key)
    {
        foreach (var (name, value) in header)
            if (name == key) return value;
        return "";
    }

    /// <summary>A short fingerprint of one header field, to tell an edited value from the recorded one.</summary>
    private static string Fingerprint(string key, string value) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key + "\0" + value)))[..16].ToLowerInvariant();

    /// <summary>
    /// Why a recording at <paramref name="record"/> could not find <paramref name="levelFile"/>
    /// again, or null: it finds its level file by a name inside its own folder.
    /// </summary>
    public static string? LevelFileOutside(string record, string levelFile)
    {
        var name = Path.GetRelativePath(FolderOf(record), Path.GetFullPath(levelFile));
        return IsNameInside(name) ? null
            : $"--record keeps the level file by its name in the recording's folder, and {levelFile} is outside {FolderOf(record)}; record into the level file's folder.";
    }

    /// <summary>A relative name that stays inside the folder it is read from: not rooted, no step up.</summary>
    private static bool IsNameInside(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\0')) return false;
        foreach (var part in name.Split('/', '\\'))
            if (part is ".." or "") return false;
        return true;
    }

    /// <summary>
    /// Reads the recording at <paramref name="path"/> and checks it against this build: null and a
    /// one-line <paramref name="problem"/> naming the file when it cannot be played. Only a regular
    /// file of at most <see cref="InputRecording.MaxBytes"/> is read, and every header field is
    /// checked before the run starts.
    /// </summary>
    public static InputRecording? Load(string path, out string? problem)
    {
        var recording = Read(path, out problem);
        // The refusal quotes what the file holds: a control character in it must not start a line of its own.
        if (problem is not null) problem = OneLine(problem);
        return recording;
    }

    private static string OneLine(string text)
    {
        var line = new StringBuilder(text.Length);
        foreach (var c in text)
            if (char.IsControl(c)) line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else line.Append(c);
        return line.ToString();
    }

    private static InputRecording? Read(string path, out string? problem)
    {
        problem = null;
        InputRecording recording;
        try
        {
            recording = InputRecording.Read(SafeFile.ReadBounded(path, InputRecording.MaxBytes));
        }
        catch (UnsafeFileException e)
        {
            problem = $"{path}: this is not a recording: {e.Message}.";
            return null;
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
        problem = Mismatch(recording, path);
        if (problem is not null)
        {
            problem = $"{path}: {problem}";
            return null;
        }
        return recording;
    }

    /// <summary>Why <paramref name="recording"/> cannot be replayed by this build, or null when it can.</summary>
    private static string? Mismatch(InputRecording recording, string path)
    {
        foreach (var key in (string[])["game", "version", .. Settings, CheckKey])
            if (recording[key] is null) return $"the recording's header lacks '{key}'.";
        if (recording["game"] != GameName) return "this is not a recording of this game.";
        if (recording["version"] != GameVersion.Text)
            return $"recorded with version {recording["version"]} of the game; this is version {GameVersion.Text}.";
        if ((BadField(recording, path) ?? EditedField(recording)) is { } bad) return bad;
        return LevelFilesChanged(recording, LevelFileOf(recording, path));
    }

    /// <summary>The first header field whose value this game could not have written, as the refusal.</summary>
    private static string? BadField(InputRecording recording, string path)
    {
        try
        {
            ParseSettings(recording);
        }
        catch (CommandLineException e)
        {
            return e.Message;
        }
        if (recording["levelFile"] is { Length: > 0 } name && !IsNameInside(name))
            return "the header field 'levelFile' must name a file inside the recording's folder, not a path out of it.";
        if (LevelFileOf(recording, path) is { } levelFile && SafeFile.Kind(levelFile) is { } kind and not "a regular file")
            return $"the header field 'levelFile' names {kind}, not a level file.";
        if (!TryPrefs(recording, out _)) return "the header field 'prefs' is damaged: it is not a JSON object of whole numbers.";
        return null;
    }

    /// <summary>The run's settings as the header gives them; throws <see cref="CommandLineException"/> naming the field when one is out of bounds.</summary>
    private static (int Seed, int? Start, (int, int, int, int)? SafeArea, (int, int) Window) ParseSettings(InputRecording recording)
    {
        var seed = (int)CommandLine.ParseLong("the header field 'seed'", recording["seed"]!, int.MinValue, int.MaxValue);
        int? start = recording["start"] is { Length: > 0 } s ? (int)CommandLine.ParseLong("the header field 'start'", s, 0, CommandLine.MaxLevel) : null;
        (int, int, int, int)? safeArea = recording["safeArea"] is { Length: > 0 } area ? CommandLine.ParseInsets("the header field 'safeArea'", area) : null;
        var window = CommandLine.ParseSize("the header field 'window'", recording["window"]!);
        return (seed, start, safeArea, window);
    }

    /// <summary>The first setting changed since the run was recorded (its fingerprint in the check field differs), as the refusal.</summary>
    private static string? EditedField(InputRecording recording)
    {
        var recorded = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in recording[CheckKey]!.Split(','))
            if (entry.Split('=') is [var key, var fingerprint]) recorded.TryAdd(key, fingerprint);
        foreach (var key in Settings)
            if (!recorded.TryGetValue(key, out var fingerprint) || fingerprint != Fingerprint(key, recording[key]!))
                return $"the header field '{key}' is not the one the run was recorded with (the file was edited); the run cannot be played with another.";
        return null;
    }

    private static string? LevelFilesChanged(InputRecording recording, string? levelFile)
    {
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in recording.Header)
            if (key.StartsWith(HashPrefix, StringComparison.Ordinal)) expected[key[HashPrefix.Length..]] = value;
        foreach (var (name, file) in LevelFilesOf(levelFile))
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
    /// <remarks>Only for a recording <see cref="Load"/> accepted, whose fields are known to be in bounds.</remarks>
    public static void ApplyTo(CommandLine options, InputRecording recording, string path)
    {
        var (seed, start, safeArea, window) = ParseSettings(recording);
        options.ApplyRecorded(seed, start, LevelFileOf(recording, path), safeArea, window);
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
        // Bounded like the level reader: a level file larger than that is refused anyway.
        try { return Convert.ToHexString(SHA256.HashData(SafeFile.ReadBounded(file, LevelReader.MaxBytes))).ToLowerInvariant(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafeFileException) { return "unreadable"; }
    }
}

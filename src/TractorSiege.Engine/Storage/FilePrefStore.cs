using System.Text;
using System.Text.Json;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>
/// Preferences in <c>prefs.json</c>: one JSON object of integers. Each write goes to a temporary
/// file that is flushed to disk and then renamed over the old one, so a crash leaves either the old
/// store or the new one, never half of one. A store that cannot be read is moved aside as
/// <c>prefs.json.corrupt-&lt;time&gt;</c> and the game starts from defaults. Only a regular file of at
/// most <see cref="MaxBytes"/> is read (through a link too); a link at the path is replaced by the
/// next write, never written through.
/// </summary>
public sealed class FilePrefStore : PrefStore
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are not preference stores; they are moved aside unread.</summary>
    public const long MaxBytes = 256 * 1024;

    private string? lastWriteError;
    private readonly bool writable;

    /// <param name="writable">
    /// False for a data folder that cannot be written: the saved progress is read and played with,
    /// and nothing is written (the caller has already said so once).
    /// </param>
    public FilePrefStore(string directory, bool writable = true)
    {
        this.writable = writable;
        Directory = directory;
        FilePath = System.IO.Path.Combine(directory, FileName);
        Load();
    }

    public string Directory { get; }

    public string FilePath { get; }

    private void Load()
    {
        if (SafeFile.Kind(FilePath) == "a folder")
        {
            // Not a store and not something to move about: leave it, and save nothing over it.
            Log.Error($"The preferences store {FilePath} is a folder, not a file; the game starts from defaults and saves no progress until it is gone.");
            readOnlyBecauseUnreadable = true;
            lastWriteError = "unreadable";
            return;
        }
        byte[]? bytes;
        try
        {
            bytes = SafeFile.TryReadBounded(FilePath, MaxBytes);
        }
        catch (UnsafeFileException e)
        {
            // Too large to be ours, or a pipe or device at the store's path: not a store. Moving it aside frees the name.
            MoveAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the preferences store {FilePath}: {e.Message}. Starting from defaults; the file is left as it is.");
            readOnlyBecauseUnreadable = true;
            return;
        }
        // No store yet: a first start.
        if (bytes is null) return;

        var result = Parse(bytes, out var entries, out var badKeys);
        if (result is not null)
        {
            MoveAside(result);
            return;
        }
        Fill(entries);
        if (badKeys.Count > 0)
        {
            // Keep the original beside the store before the next write replaces it.
            var aside = CopyAside(bytes);
            Log.Error($"The preferences store {FilePath} has values that are not integers ({string.Join(", ", badKeys)}); they were skipped{(aside is null ? "" : $" and the original kept as {System.IO.Path.GetFileName(aside)}")}.");
        }
    }

    private bool readOnlyBecauseUnreadable;

    /// <summary>Reads a store; null on success, else what is wrong with it.</summary>
    internal static string? Parse(byte[] bytes, out List<KeyValuePair<string, int>> entries, out List<string> badKeys)
    {
        entries = new List<KeyValuePair<string, int>>();
        badKeys = new List<string>();
        if (bytes.Length == 0) return "it is empty";
        // A byte-order mark is legal at the start of a UTF-8 file; some editors add one.
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read()) return "there is more after the object";
                    return null;
                }
                if (reader.TokenType != JsonTokenType.PropertyName) return "it is not a JSON object of keys";
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value)) entries.Add(new(key, value));
                else
                {
                    // A skipped value must still be text the game could have written.
                    if (reader.TokenType == JsonTokenType.String) reader.GetString();
                    badKeys.Add(key);
                    reader.Skip();
                }
            }
            return "it ends before the object closes";
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message.Split('.')[0]})";
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8, or an escaped half of a surrogate pair: no key the game writes looks like that.
            return "it holds text that is not valid Unicode";
        }
    }

    private void MoveAside(string problem)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(FilePath, aside);
            Log.Error($"The preferences store {FilePath} cannot be read: {problem}. It was moved aside as {System.IO.Path.GetFileName(aside)} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnlyBecauseUnreadable = true;
            Log.Error($"The preferences store {FilePath} cannot be read: {problem}, and it cannot be moved aside ({e.Message}). The game starts from defaults and will not overwrite it.");
        }
    }

    private string? CopyAside(byte[] original)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(original);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    protected override bool Write(IReadOnlyDictionary<string, int> snapshot)
    {
        if (readOnlyBecauseUnreadable)
        {
            if (lastWriteError is null)
            {
                lastWriteError = "unreadable";
                Log.Warning($"Preferences are not saved: the store {FilePath} could not be read and is left untouched.");
            }
            return false;
        }
        if (!writable) return false;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            SafeFile.Replace(FilePath, Serialize(snapshot));
            lastWriteError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per cause: a full disk names a new temporary file each time, and must not fill the log.
            var cause = $"{e.GetType().Name} {e.HResult}";
            if (lastWriteError != cause)
            {
                lastWriteError = cause;
                Log.Error($"Cannot save preferences to {FilePath}: {e.Message}");
            }
            return false;
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> snapshot)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in snapshot) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}

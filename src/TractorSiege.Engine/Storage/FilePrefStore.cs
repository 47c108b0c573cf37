using System.Text;
using System.Text.Json;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>
/// Preferences in <c>prefs.json</c>: one JSON object of integers. Each write goes to a temporary
/// file that is flushed to disk and then renamed over the old one, so a crash leaves either the old
/// store or the new one, never half of one. A store that cannot be read is moved aside as
/// <c>prefs.json.corrupt-&lt;time&gt;</c> and the game starts from defaults.
/// </summary>
public sealed class FilePrefStore : PrefStore
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are not preference stores; they are moved aside unread.</summary>
    public const long MaxBytes = 1 << 20;

    private string? lastWriteError;

    public FilePrefStore(string directory)
    {
        Directory = directory;
        FilePath = System.IO.Path.Combine(directory, FileName);
        Load();
    }

    public string Directory { get; }

    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxBytes)
            {
                MoveAside($"it is {info.Length} bytes, far too large for a preferences store");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the preferences store {FilePath}: {e.Message}. Starting from defaults; the file is left as it is.");
            readOnlyBecauseUnreadable = true;
            return;
        }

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
            var aside = CopyAside();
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
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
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

    private string? CopyAside()
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Copy(FilePath, aside, overwrite: false);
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
        var temp = FilePath + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize(snapshot);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            lastWriteError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per distinct problem: a read-only folder must not fill the log.
            if (lastWriteError != e.Message)
            {
                lastWriteError = e.Message;
                Log.Error($"Cannot save preferences to {FilePath}: {e.Message}");
            }
            try { File.Delete(temp); } catch (Exception) { }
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

using System.Text.Json;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The best winning time of each level, by the level's record key (its file's content hash, so an
/// edited level starts fresh, or a key of its own such as a generated level's "endless:SEED"), kept
/// in <c>best-times.json</c> in the data folder: one JSON object of key to seconds.
/// </summary>
/// <remarks>
/// Each new best replaces the file safely (a fresh temporary file, flushed, renamed over the old
/// one), on the writer's thread when one is given, so the winning frame does not wait on the disk. A file that cannot be read as such a store is moved aside as
/// <c>best-times.json.corrupt-&lt;time&gt;</c> with one warning, and play goes on without the old
/// times. Without a folder the times live in memory for the run. Main thread only, but for the
/// writes handed to the writer.
/// </remarks>
public sealed class BestTimes
{
    public const string FileName = "best-times.json";

    /// <summary>Larger files are not ours; they are moved aside unread.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly Dictionary<string, double> times = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly BackgroundWriter? writer;
    private bool readOnly;
    // Touched only by the writes, which run one after another.
    private string? lastWriteError;

    /// <param name="folder">The data folder, or null to keep the times in memory only.</param>
    /// <param name="writer">Where the saves run; null to save on the caller's thread.</param>
    public BestTimes(string? folder, BackgroundWriter? writer = null)
    {
        this.writer = writer;
        if (folder is null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The file the times are kept in, or null when they live in memory.</summary>
    public string? FilePath => path;

    /// <summary>The best winning time of the level kept under <paramref name="key"/>, or null when it was never won.</summary>
    public double? Get(string key) => times.TryGetValue(key, out var seconds) ? seconds : null;

    /// <summary>
    /// Offers a winning time for <paramref name="key"/>: kept, and saved, when it is the first or
    /// faster than the best; true then.
    /// </summary>
    public bool Offer(string key, double seconds)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!double.IsFinite(seconds) || seconds < 0) return false;
        // Kept to the millisecond, as the report writes it, so a time read back compares as it was shown.
        seconds = Math.Round(seconds, 3);
        if (times.TryGetValue(key, out var best) && best <= seconds) return false;
        times[key] = seconds;
        Save();
        return true;
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.TryReadBounded(path!, MaxBytes);
        }
        catch (UnsafeFileException e)
        {
            readOnly = !StoreFiles.MoveAside(path!, "best-time store", e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is: a store that cannot be read now may be readable later, and must not be overwritten.
            readOnly = true;
            Log.Warning($"Cannot read the best-time store {path}: {e.Message}. Best times are kept for this run only.");
            return;
        }
        if (bytes is null) return;
        if (Parse(bytes, times) is { } problem)
        {
            times.Clear();
            readOnly = !StoreFiles.MoveAside(path!, "best-time store", problem);
        }
    }

    /// <summary>Reads a store into <paramref name="into"/>; null on success, else what is wrong with it.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, double> into)
    {
        if (bytes.Length == 0) return "it is empty";
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return reader.Read() ? "there is more after the object" : null;
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                    return $"the time of '{key}' is not a number of seconds";
                into[key] = seconds;
            }
            return "it ends before the object closes";
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message.Split('.')[0]})";
        }
        catch (InvalidOperationException)
        {
            return "it holds text that is not valid Unicode";
        }
    }

    private void Save()
    {
        if (path is null || readOnly) return;
        // Made here, so the write owns a store no later offer changes.
        var bytes = Serialize();
        if (writer is null) Write(bytes);
        else writer.Enqueue(() => Write(bytes));
    }

    private void Write(byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path!)!);
            SafeFile.Replace(path!, bytes);
            lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (lastWriteError == e.Message) return;
            lastWriteError = e.Message;
            Log.Warning($"Cannot save the best times to {path}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            var keys = new List<string>(times.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys) writer.WriteNumber(key, times[key]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}

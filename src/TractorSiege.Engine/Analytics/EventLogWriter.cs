using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Analytics;

/// <summary>
/// Appends JSON lines to a file from a background thread, so a report never waits on the disk.
/// Lines queued before <see cref="Dispose"/> are written before it returns. Each line is one
/// write, so a failure part-way (a full disk, a size limit, a kill) tears at most the last line;
/// such a torn line is cut off, with one warning, before anything more is appended.
/// </summary>
public sealed class EventLogWriter : IDisposable
{
    private readonly BlockingCollection<string> queue = new(new ConcurrentQueue<string>(), 10_000);
    private readonly Thread thread;
    private bool failed;

    public EventLogWriter(string path)
    {
        Path = path;
        thread = new Thread(Drain) { IsBackground = true, Name = "analytics writer" };
        thread.Start();
    }

    public string Path { get; }

    /// <summary>Queues one event: its service, its kind and its fields (written as a JSON object).</summary>
    public void Write(string service, string kind, Action<Utf8JsonWriter> fields)
    {
        if (queue.IsAddingCompleted) return;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow);
            json.WriteString("service", service);
            json.WriteString("kind", kind);
            fields(json);
            json.WriteEndObject();
        }
        // A full queue means the disk is stuck; dropping a report beats stalling the game.
        queue.TryAdd(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private void Drain()
    {
        FileStream? file = null;
        try
        {
            foreach (var line in queue.GetConsumingEnumerable())
            {
                if (failed) continue;
                try
                {
                    file ??= Open();
                    file.Write(Encoding.UTF8.GetBytes(line + "\n"));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failed = true;
                    Log.Warning($"Analytics events are not recorded: cannot write {Path} ({e.Message}).");
                }
            }
        }
        finally
        {
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private FileStream Open()
    {
        // A link planted at the log's name is removed, never appended through.
        if (Storage.SafeFile.IsLink(Path)) File.Delete(Path);
        if (Storage.SafeFile.DropTornLine(Path))
            Log.Warning($"The last line of {Path} was cut short by an earlier run; it was dropped.");
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, 1);
    }

    public void Dispose()
    {
        if (queue.IsAddingCompleted) return;
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}

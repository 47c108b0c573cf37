using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Analytics;

/// <summary>
/// Appends JSON lines to a file from a background thread, so a report never waits on the disk.
/// Lines queued before <see cref="Dispose"/> are written before it returns.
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
        var first = true;
        foreach (var line in queue.GetConsumingEnumerable())
        {
            if (failed) continue;
            try
            {
                // A link planted at the log's name is removed, never appended through.
                if (first && Storage.SafeFile.IsLink(Path)) File.Delete(Path);
                first = false;
                File.AppendAllText(Path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Log.Warning($"Analytics events are not recorded: cannot write {Path} ({e.Message}).");
            }
        }
    }

    public void Dispose()
    {
        if (queue.IsAddingCompleted) return;
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}

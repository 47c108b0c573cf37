using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>
/// Appends log lines, mark-up kept as written, to a file; opened lazily, flushed per line. A link
/// planted at the path is removed and a fresh file made in its place, so the log never appends to
/// a file it was pointed at; a full disk or any other failure silences the log, never the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? writer;
    private bool failed;

    public FileLogSink(string path) => Path = path;

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (failed) return;
            try
            {
                writer ??= Open();
                writer.WriteLine($"{DateTime.UtcNow:O} {level.ToString().ToUpperInvariant()} {message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log must never take the game down; one note on the console is enough.
                failed = true;
                Console.Error.WriteLine($"warning: cannot write the log file {Path}: {e.Message}");
            }
        }
    }

    private StreamWriter Open()
    {
        if (Storage.SafeFile.IsLink(Path)) File.Delete(Path);
        else if (Storage.SafeFile.Kind(Path) is { } kind && kind != "a regular file" && File.Exists(Path))
            throw new IOException($"it is {kind}, not a regular file");
        // Create-new where there is no log yet, so a link planted in between makes the open fail instead of following it.
        var mode = File.Exists(Path) ? FileMode.Append : FileMode.CreateNew;
        return new StreamWriter(new FileStream(Path, mode, FileAccess.Write, FileShare.Read, 1)) { AutoFlush = true };
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The last line did not reach the disk (a full disk); the run's outcome does not depend on it.
                if (!failed) Console.Error.WriteLine($"warning: cannot write the log file {Path}: {e.Message}");
            }
            writer = null;
        }
    }
}

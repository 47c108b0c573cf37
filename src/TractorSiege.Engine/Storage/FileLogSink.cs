using System.Text;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>
/// Appends log lines, mark-up kept as written, to a file; opened lazily, each line one write. A
/// link planted at the path is removed and a fresh file made in its place, so the log never
/// appends to a file it was pointed at; a torn last line left by an earlier run is cut off first,
/// so every line starts a line; past <see cref="MaxBytes"/> the file is rolled to
/// <c>NAME.1.EXT</c> (the one before is dropped), so the log never grows without end. A full disk
/// or any other failure silences the log, never the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size past which the log is rolled.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private FileStream? stream;
    private bool failed;

    public FileLogSink(string path) => Path = path;

    public string Path { get; }

    /// <summary>Where the log goes when it is rolled: <c>log.txt</c> becomes <c>log.1.txt</c>.</summary>
    public string RolledPath => System.IO.Path.ChangeExtension(Path, null) + ".1" + System.IO.Path.GetExtension(Path);

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (failed) return;
            try
            {
                if (stream is { } open && open.Length >= MaxBytes) Roll();
                stream ??= Open();
                // One write per line: a failure part-way leaves at most one torn line, cut off at the next start.
                stream.Write(Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {LevelName(level)} {message}\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log must never take the game down; one note on the console is enough.
                failed = true;
                Console.Error.WriteLine($"warning: cannot write the log file {Path}: {e.Message}");
            }
        }
    }

    // Spelled out: naming an enum value reads the type's metadata, which the first line of a run paid for.
    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    private void Roll()
    {
        stream!.Dispose();
        stream = null;
        File.Move(Path, RolledPath, overwrite: true);
    }

    private FileStream Open()
    {
        if (SafeFile.IsLink(Path)) File.Delete(Path);
        else if (SafeFile.Kind(Path) is { } kind && kind != "a regular file" && File.Exists(Path))
            throw new IOException($"it is {kind}, not a regular file");
        if (File.Exists(Path) && new FileInfo(Path).Length >= MaxBytes) File.Move(Path, RolledPath, overwrite: true);
        SafeFile.DropTornLine(Path);
        // Create-new where there is no log yet, so a link planted in between makes the open fail instead of following it.
        var mode = File.Exists(Path) ? FileMode.Append : FileMode.CreateNew;
        return new FileStream(Path, mode, FileAccess.Write, FileShare.Read, 1);
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { stream?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The last line did not reach the disk (a full disk); the run's outcome does not depend on it.
                if (!failed) Console.Error.WriteLine($"warning: cannot write the log file {Path}: {e.Message}");
            }
            stream = null;
        }
    }
}

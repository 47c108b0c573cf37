using System.Runtime.InteropServices;

namespace TractorSiege.Engine.Storage;

/// <summary>
/// Reading and replacing small data files without trusting what lies at the path: reads are bounded
/// and taken from regular files only (a link to a regular file is followed), and writes go to a new
/// file of a unique name that is renamed into place, so a planted link is replaced, never written
/// through.
/// </summary>
/// <remarks>Thread-safe: every call works on its own handles.</remarks>
public static class SafeFile
{
    /// <summary>
    /// Reads <paramref name="path"/> whole. Throws <see cref="UnsafeFileException"/> whose message says what
    /// is wrong when it is not a regular file or holds more than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        // A pipe would block the open and a device may never end: look before opening.
        if (Kind(path) is { } kind && kind != "a regular file") throw new UnsafeFileException($"it is {kind}, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[System.Math.Min(maxBytes + 1, 64 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new UnsafeFileException($"it holds more than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)System.Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw new UnsafeFileException($"it holds more than {maxBytes} bytes");
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// <see cref="ReadBounded"/>, or null when nothing lies at <paramref name="path"/> (a link to nothing, or a folder
    /// on the way missing, too): a store not written yet, as at every first start, is told without an
    /// exception, which costs many times the look.
    /// </summary>
    public static byte[]? TryReadBounded(string path, long maxBytes)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            return ReadBounded(path, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone between the look and the open.
            return null;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: written to a fresh, uniquely
    /// named file beside it (never an existing one), flushed to disk, then renamed over it.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// What lies at <paramref name="path"/> once links are followed: "a regular file", "a folder",
    /// "a named pipe", "a device", "a socket", or null where the system cannot tell (then callers
    /// just open it).
    /// </summary>
    public static string? Kind(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => "a regular file",
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => null,
        };
    }

    /// <summary>
    /// Cuts a torn last line (one a full disk, a size limit or a kill left without its end of line)
    /// off the regular file at <paramref name="path"/>, so that the next line appended starts a line
    /// of its own; true when there was one. A missing file or one that ends whole is left alone.
    /// </summary>
    public static bool DropTornLine(string path)
    {
        if (!File.Exists(path) || Kind(path) is { } kind && kind != "a regular file") return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, 1);
        if (stream.Length == 0) return false;
        var chunk = new byte[4096];
        var end = stream.Length;
        stream.Position = end - 1;
        if (stream.ReadByte() == '\n') return false;
        while (end > 0)
        {
            var start = System.Math.Max(0, end - chunk.Length);
            stream.Position = start;
            stream.ReadExactly(chunk, 0, (int)(end - start));
            var newline = Array.LastIndexOf(chunk, (byte)'\n', (int)(end - start) - 1);
            if (newline >= 0)
            {
                stream.SetLength(start + newline + 1);
                return true;
            }
            end = start;
        }
        stream.SetLength(0);
        return true;
    }

    /// <summary>
    /// Removes the temporary files <see cref="Replace"/> leaves when a process dies between writing
    /// and renaming: those in <paramref name="folder"/> last written before <paramref name="before"/>.
    /// Only the caller's own folder, and only while no other process can be replacing files in it.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, DateTime before)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                var info = new FileInfo(file);
                if (info.LinkTarget is null && info.LastWriteTimeUtc >= before.ToUniversalTime()) continue;
                try
                {
                    info.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (whatever it points at).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // statx has one layout on every Linux architecture, unlike stat: the mode sits at byte 28.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}

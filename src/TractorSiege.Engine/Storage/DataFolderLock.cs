using System.Globalization;
using System.Text;

namespace TractorSiege.Engine.Storage;

/// <summary>
/// The lock one game holds on its data folder while it runs, so that a second game on the same
/// folder cannot save over the first one's progress. It is an exclusive lock on
/// <c>game.lock</c>, taken by the system for this process: when the process ends, however it ends,
/// the lock goes with it, so a file left behind by a game that died is simply taken over. The file
/// holds the holder's process id, for a person looking into the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>; null while another game holds it. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock
    /// file cannot be made at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        // A planted link must not make the lock write elsewhere.
        if (SafeFile.IsLink(path)) File.Delete(path);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        try
        {
            var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            // Written over what a game before left, then cut to length: a file emptied first would be
            // flushed to disk when it is closed (the file system guards a file replaced that way), at
            // every exit, for a file only a person reads.
            stream.Write(id);
            if (stream.Length > id.Length) stream.SetLength(id.Length);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds without the id, which only helps a person looking in.
        }
        return new DataFolderLock(stream);
    }

    /// <summary>Lets the folder go: the file stays (a later game takes it over), the lock does not.</summary>
    public void Dispose() => stream.Dispose();
}

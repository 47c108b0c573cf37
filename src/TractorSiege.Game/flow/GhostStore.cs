using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The ghosts of the best winning runs, in <c>ghosts/</c> in the data folder: for each level's
/// record key, the run's input as a recording (<c>NAME.tsrec</c>, the layout of docs/replays.md)
/// and beside it the tractor's path (<c>NAME.path</c>), which the ghost follows.
/// </summary>
/// <remarks>
/// <para>
/// Path file, little-endian, counts and strings as in a recording: magic "TSPATH", layout byte 1,
/// string version, string record key, count N, then N samples of seven float32 (position x, y, z,
/// then the rotation x, y, z, w). The recording's fingerprint is the first 32 hex digits of the
/// SHA-256 of its path file, so a path and a recording of two different runs are seen as a damaged
/// pair.
/// </para>
/// <para>
/// A damaged pair is moved aside (<c>.corrupt-&lt;time&gt;</c>) with one warning; a ghost of
/// another version of the game or of another level's content is passed over with one
/// informational line and replaced by the next win. Both files are replaced safely (temporary
/// file, flush, rename), the path first. A level's ghost is read only once the writes handed to
/// the store's writer are done, so a ghost kept a moment ago is the one played. Reads on the main thread; <see cref="Save"/> and <see cref="PathBytes"/> change
/// nothing in the store and run on any thread.
/// </para>
/// </remarks>
public sealed class GhostStore
{
    public const string FolderName = "ghosts";

    /// <summary>Larger path files are not ours: at 50 steps a second this is over three hours of play.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "TSPATH"u8;
    private const byte Layout = 1;
    private const int SampleBytes = 7 * 4;

    private readonly string? folder;
    private readonly string version;
    private readonly BackgroundWriter? writer;

    /// <param name="dataFolder">The data folder, or null to keep no ghosts.</param>
    /// <param name="version">This build's version: a ghost of another is not played.</param>
    /// <param name="writer">Where the game's saves of ghosts run, waited for before a ghost is read; null when they run on the caller's thread.</param>
    public GhostStore(string? dataFolder, string version, BackgroundWriter? writer = null)
    {
        this.writer = writer;
        folder = dataFolder is null ? null : Path.Combine(dataFolder, FolderName);
        this.version = version;
    }

    /// <summary>The folder the ghosts are kept in, or null when none are kept.</summary>
    public string? Folder => folder;

    public string Version => version;

    /// <summary>The recording's and the path's file names for <paramref name="key"/>: the key itself where it is a plain name, else its hash.</summary>
    public static string FileNameOf(string key)
    {
        var plain = key.Length is > 0 and <= 80;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':' or '.')) plain = false;
        return plain ? key.Replace(':', '-').Replace('.', '-') : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..32];
    }

    public string? RecordingPath(string key) => folder is null ? null : Path.Combine(folder, FileNameOf(key) + ".tsrec");

    public string? PathFile(string key) => folder is null ? null : Path.Combine(folder, FileNameOf(key) + ".path");

    /// <summary>The kept path of the best run of <paramref name="key"/>, or null when there is none this build can play.</summary>
    public GhostPath? Load(string key)
    {
        if (PathFile(key) is not { } pathFile || RecordingPath(key) is not { } recordingFile) return null;
        writer?.Flush();
        if (!File.Exists(pathFile) && !File.Exists(recordingFile)) return null;
        byte[] pathBytes, recordingBytes;
        try
        {
            pathBytes = SafeFile.ReadBounded(pathFile, MaxBytes);
            recordingBytes = SafeFile.ReadBounded(recordingFile, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            StoreFiles.MoveAside(pathFile, "ghost", "half of it is missing", recordingFile);
            return null;
        }
        catch (UnsafeFileException e)
        {
            StoreFiles.MoveAside(pathFile, "ghost", e.Message, recordingFile);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the ghost {pathFile}: {e.Message}. The level plays without it.");
            return null;
        }

        var problem = ReadPath(pathBytes, out var path, out var pathVersion, out var pathKey);
        InputRecording? recording = null;
        if (problem is null)
        {
            try
            {
                using var stream = new MemoryStream(recordingBytes, writable: false);
                recording = InputRecording.Read(stream);
            }
            catch (InputRecordingException e)
            {
                problem = $"its recording is damaged ({e.Message})";
            }
        }
        if (problem is null && pathVersion == version && recording!["version"] == version && recording.Digest != Fingerprint(pathBytes))
            problem = "its recording and its path are of two different runs";
        if (problem is not null)
        {
            StoreFiles.MoveAside(pathFile, "ghost", problem, recordingFile);
            return null;
        }
        if (pathVersion != version || recording!["version"] != version)
        {
            Log.Info($"The ghost {pathFile} was made by version {pathVersion} of the game; this is version {version}. The level plays without it until the next win.");
            return null;
        }
        if (pathKey != key || recording["level"] != key)
        {
            Log.Info($"The ghost {pathFile} was made on other level content; the level plays without it until the next win.");
            return null;
        }
        return path;
    }

    /// <summary>
    /// Keeps a run's path file (<paramref name="pathBytes"/>, made by <see cref="PathBytes"/>) and its
    /// <paramref name="recording"/> (finished with the <see cref="Fingerprint"/> of those bytes) as
    /// the ghost of <paramref name="key"/>; false, after one warning, when they cannot be written.
    /// </summary>
    public bool Save(string key, byte[] pathBytes, ReadOnlySpan<byte> recording)
    {
        if (folder is null) return false;
        try
        {
            Directory.CreateDirectory(folder);
            SafeFile.Replace(PathFile(key)!, pathBytes);
            SafeFile.Replace(RecordingPath(key)!, recording);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the ghost in {folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>The recording's fingerprint that ties it to its path file.</summary>
    public static string Fingerprint(ReadOnlySpan<byte> pathBytes) => Convert.ToHexStringLower(SHA256.HashData(pathBytes))[..32];

    /// <summary>The path file of <paramref name="path"/> for <paramref name="key"/>, made by this build.</summary>
    public byte[] PathBytes(string key, GhostPath path)
    {
        using var buffer = new MemoryStream(64 + path.Count * SampleBytes);
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Layout);
            writer.Write(version);
            writer.Write(key);
            writer.Write7BitEncodedInt(path.Count);
            for (var i = 0; i < path.Count; i++)
            {
                var p = path.PositionAt(i);
                var q = path.RotationAt(i);
                writer.Write(p.X);
                writer.Write(p.Y);
                writer.Write(p.Z);
                writer.Write(q.X);
                writer.Write(q.Y);
                writer.Write(q.Z);
                writer.Write(q.W);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a path file; null on success, else what is wrong with it.</summary>
    internal static string? ReadPath(byte[] bytes, out GhostPath path, out string version, out string key)
    {
        path = new GhostPath();
        version = key = "";
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return "it is not a ghost's path";
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, throwOnInvalidBytes: true));
            reader.ReadBytes(Magic.Length);
            if (reader.ReadByte() != Layout) return "its layout is unknown";
            version = reader.ReadString();
            key = reader.ReadString();
            var count = reader.Read7BitEncodedInt();
            if (count <= 0 || (long)count * SampleBytes != bytes.Length - reader.BaseStream.Position) return "it is cut short or too long";
            path = new GhostPath(count);
            for (var i = 0; i < count; i++)
            {
                var p = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                var q = new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) return $"sample {i} is not a number";
                path.Add(p, q);
            }
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or DecoderFallbackException or IOException)
        {
            return "it is cut short";
        }
    }
}

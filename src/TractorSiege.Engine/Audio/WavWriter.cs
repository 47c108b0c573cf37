using System.Buffers.Binary;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Audio;

/// <summary>
/// Writes interleaved stereo float as a WAV file, 16-bit PCM or 32-bit float. The header's sizes
/// are filled in on <see cref="Dispose"/> (the stream must be seekable for that).
/// </summary>
/// <remarks>As an <see cref="IMixSink"/> it records the mix: add it to <see cref="Mixer.Sinks"/>.</remarks>
public sealed class WavWriter : IMixSink, IDisposable
{
    private readonly Stream stream;
    private readonly bool ownsStream;
    private byte[] buffer = new byte[8192];
    private long dataBytes;
    private bool disposed;
    private bool failed;

    public WavWriter(Stream stream, int sampleRate, WavSampleFormat format = WavSampleFormat.Pcm16, bool ownsStream = true)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
        SampleRate = sampleRate;
        Format = format;
        WriteHeader();
    }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>.</summary>
    public static WavWriter Create(string path, int sampleRate, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read), sampleRate, format);

    public int SampleRate { get; }

    public WavSampleFormat Format { get; }

    public const int Channels = 2;

    private int BytesPerSample => Format == WavSampleFormat.Pcm16 ? 2 : 4;

    /// <summary>True once a write failed (a full disk); the error was logged and the recording stopped there.</summary>
    public bool Failed => failed;

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / (BytesPerSample * Channels);

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (disposed || failed) return;
        var bytes = stereo.Length * BytesPerSample;
        if (buffer.Length < bytes) buffer = new byte[System.Math.Max(bytes, buffer.Length * 2)];
        var span = buffer.AsSpan(0, bytes);
        if (Format == WavSampleFormat.Pcm16)
        {
            for (var i = 0; i < stereo.Length; i++)
            {
                var v = System.Math.Clamp(stereo[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(span.Slice(i * 2), (short)float.Round(v * 32767f));
            }
        }
        else
        {
            for (var i = 0; i < stereo.Length; i++)
                BinaryPrimitives.WriteSingleLittleEndian(span.Slice(i * 4), stereo[i]);
        }
        try
        {
            stream.Write(span);
            dataBytes += bytes;
        }
        catch (IOException e)
        {
            // A full disk must not stop the game: the recording ends here, with a valid header.
            Log.Error($"The sound recording stopped: {e.Message}");
            failed = true;
        }
    }

    /// <summary>Bytes before the samples: float files carry the extended format chunk and a fact chunk.</summary>
    public int HeaderSize => Format == WavSampleFormat.Pcm16 ? 44 : 58;

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[58];
        h = h.Slice(0, HeaderSize);
        var isFloat = Format == WavSampleFormat.Float32;
        var blockAlign = Channels * BytesPerSample;
        var dataSize = (uint)System.Math.Min(dataBytes, uint.MaxValue - HeaderSize);
        var fmtSize = isFloat ? 18 : 16;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(4), (uint)(HeaderSize - 8) + dataSize);
        "WAVE"u8.CopyTo(h.Slice(8));
        "fmt "u8.CopyTo(h.Slice(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(16), (uint)fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(20), (ushort)(isFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(22), Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(24), (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(28), (uint)(SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(32), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(34), (ushort)(BytesPerSample * 8));
        var at = 36;
        if (isFloat)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(36), 0); // no extension bytes
            "fact"u8.CopyTo(h.Slice(38));
            BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(42), 4);
            BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(46), dataSize / (uint)blockAlign);
            at = 50;
        }
        "data"u8.CopyTo(h.Slice(at));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(at + 4), dataSize);
        stream.Write(h);
    }

    /// <summary>Fills in the header's sizes and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (stream.CanSeek)
            {
                var end = stream.Position;
                stream.Position = 0;
                WriteHeader();
                stream.Position = end;
            }
            stream.Flush();
            if (ownsStream) stream.Dispose();
        }
        catch (IOException e)
        {
            // The last samples or the header did not reach the disk: say so once, never take the game down.
            if (!failed) Log.Error($"The sound recording stopped: {e.Message}");
            failed = true;
        }
        finally
        {
            if (ownsStream) DisposeQuietly();
        }
    }

    private void DisposeQuietly()
    {
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}

/*
 * Checks WAV output byte by byte, for 16-bit and float samples, and then as a mixer sink writing a
 * real file. Both tests dispose the writer before they look at the result, since the header has to
 * agree with the amount of data written.
 */
using System.Buffers.Binary;
using System.Text;
using TractorSiege.Engine.Audio;

namespace TractorSiege.Engine.Tests.Audio;

public class WavWriterTests
{
    /// <summary>
    /// Columns are format, WAV format tag, bits per sample and header size. The PCM header is 12 +
    /// 24 + 8 = 44 bytes; float has a format chunk two bytes longer and a 12-byte fact chunk,
    /// giving 58.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1, 16, 44)]
    [InlineData(WavSampleFormat.Float32, 3, 32, 58)]
    public void Dispose_WritesAHeaderThatMatchesTheData(WavSampleFormat format, int formatTag, int bits, int header)
    {
        var stream = new MemoryStream();
        var frames = 1234;
        using (var writer = new WavWriter(stream, 48000, format, ownsStream: false))
        {
            var block = new float[frames * 2];
            for (var i = 0; i < block.Length; i++) block[i] = (i % 2 == 0 ? 0.5f : -0.25f);
            // Two uneven writes, 500 and 734 frames, show that the count and sizes add up over
            // calls.
            writer.Write(block.AsSpan(0, 1000));
            writer.Write(block.AsSpan(1000));
            Assert.Equal(frames, writer.FramesWritten);
        }
        var bytes = stream.ToArray();
        var dataBytes = frames * 2 * bits / 8;
        Assert.Equal(header + dataBytes, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own 8-byte tag and length: for PCM 44 - 8 + 4936 = 4972.
        Assert.Equal(header - 8 + dataBytes, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(formatTag, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(48000 * 2 * bits / 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(bits, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        if (format == WavSampleFormat.Float32)
        {
            Assert.Equal(18, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
            // The format chunk starts at 12 and takes 8 + 18 bytes, so fact begins at 38 and its
            // frame count follows at 46.
            Assert.Equal("fact", Encoding.ASCII.GetString(bytes, 38, 4));
            Assert.Equal(frames, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(46)));
        }
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, header - 8, 4));
        Assert.Equal(dataBytes, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(header - 4)));
        if (format == WavSampleFormat.Pcm16)
        {
            // The first frame holds 0.5 on the left and -0.25 on the right, so this also fixes the
            // channel order and the sign.
            Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(header)));
            Assert.Equal(-8192, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(header + 2)));
        }
        else Assert.Equal(0.5f, BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(header)));
    }

    [Fact]
    public void MixerSink_RecordsExactlyTheRenderedSeconds()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var mixer = new Mixer();
            using (var writer = WavWriter.Create(path, mixer.SampleRate))
            {
                mixer.Sinks.Add(writer);
                for (var i = 0; i < 90; i++) mixer.RenderFrame(1.0 / 60.0);
            }
            // 90 frames of 1/60 s are 1.5 s, or 72000 stereo frames. Four bytes each means the
            // default format is 16-bit.
            Assert.Equal(44 + 72000 * 4, new FileInfo(path).Length);
        }
        finally { File.Delete(path); }
    }
}

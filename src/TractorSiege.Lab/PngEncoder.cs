/*
 * Builds a complete PNG in memory: the signature, then three chunks in the order the format
 * demands. Encode prepares each payload and WriteChunk frames it, so lengths and checksums are
 * made in one place.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TractorSiege.Lab;

/// <summary>Writes 8-bit RGB pixels as a PNG file: one IHDR, one zlib-compressed IDAT of unfiltered rows, IEND.</summary>
internal static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <param name="rgb">Rows top to bottom, three bytes a pixel.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "an image has at least one pixel");
        if (rgb.Length != width * height * 3) throw new ArgumentException($"{width}x{height} RGB needs {width * height * 3} bytes, not {rgb.Length}", nameof(rgb));

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per sample
        header[9] = 2;  // truecolour
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering, every row "none" here
        header[12] = 0; // not interlaced
        WriteChunk(png, "IHDR"u8, header);

        using (var compressed = new MemoryStream())
        {
            // Disposing this stream writes the last compressed data and zlib's checksum, so the
            // scope must close before the bytes are read; leaveOpen keeps the buffer usable
            // afterwards.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 3;
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, so a 2x2 image feeds 2 * (1 + 6) = 14
                    // bytes to the compressor.
                    zlib.WriteByte(0);
                    zlib.Write(rgb.Slice(y * stride, stride));
                }
            }
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            WriteChunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        // The CRC covers type and data but not the length; the type's CRC carries into the data's.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(data, Crc32.Compute(type)));
        png.Write(word);
    }
}

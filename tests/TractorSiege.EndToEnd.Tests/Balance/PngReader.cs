/*
 * Reads PNG bytes back without the encoder's help, except for the shared Crc32. Chunks walks the
 * file and checks each CRC; Size and Pixels build on it, so they check the CRCs too. Anything
 * unexpected fails the calling test through an assertion.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>Just enough of a PNG reader to check what the encoder wrote: chunks, their CRCs, and unfiltered RGB rows.</summary>
internal static class PngReader
{
    public static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Starts after the eight signature bytes, which are not compared here.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The CRC covers the type and the data but not the length. Length, type and CRC take
            // 12 bytes, so a 13-byte IHDR moves the position on by 25.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32.Compute(typeAndData), crc);
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }
        return chunks;
    }

    public static (int Width, int Height) Size(byte[] png)
    {
        var header = Chunks(png)[0];
        Assert.Equal("IHDR", header.Type);
        return (BinaryPrimitives.ReadInt32BigEndian(header.Data), BinaryPrimitives.ReadInt32BigEndian(header.Data.AsSpan(4)));
    }

    /// <summary>The RGB bytes, rows top to bottom, of a PNG whose rows all use the "none" filter.</summary>
    public static byte[] Pixels(byte[] png)
    {
        var (width, height) = Size(png);
        // The IDAT chunks are pieces of one zlib stream and must be joined before unpacking.
        using var packed = new MemoryStream(Chunks(png).Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray());
        using var zlib = new ZLibStream(packed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row has one filter byte before its pixels: a 2 by 2 image unpacks to 14 bytes.
        Assert.Equal(height * (1 + width * 3), rows.Length);
        var pixels = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (1 + width * 3)]);
            Array.Copy(rows, y * (1 + width * 3) + 1, pixels, y * width * 3, width * 3);
        }
        return pixels;
    }
}

/*
 * Turns raw RGB pixels into the bytes of a PNG, built in memory. Encode checks the pixel count,
 * then writes the signature and the header, data and end chunks in the order the format requires.
 * Compress filters and deflates the rows for the data chunk, and WriteChunk frames each chunk with
 * its length and checksum. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Resources;

/// <summary>
/// Encodes a captured frame as a PNG file: 8-bit RGB, no interlacing, each row filtered against its
/// left neighbour (which suits the flat colours and soft gradients of the game's screens).
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        // A 2x2 picture must carry exactly 12 bytes; Compress slices rows by that layout without
        // checking again.
        if (image.Width <= 0 || image.Height <= 0 || image.Pixels.Length != image.Width * image.Height * 3)
        {
            throw new ArgumentException($"a {image.Width}x{image.Height} picture needs {image.Width * image.Height * 3} bytes, not {image.Pixels.Length}", nameof(image));
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        // Bytes 10 to 12 are not assigned below and must be zero: deflate, the standard filter
        // set, no interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        WriteChunk(file, "IHDR", header);

        WriteChunk(file, "IDAT", Compress(image));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Compress(RgbImage image)
    {
        var stride = image.Width * 3;
        var row = new byte[stride + 1];
        using var compressed = new MemoryStream();
        // Disposing the stream writes the last block and checksum, so this scope must close before
        // the result is read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var pixels = image.Pixels.AsSpan();
            for (var y = 0; y < image.Height; y++)
            {
                var source = pixels.Slice(y * stride, stride);
                row[0] = 1; // filter: difference from the pixel to the left
                // The first pixel has no left neighbour, which counts as zero, so it is copied
                // unchanged.
                source[..3].CopyTo(row.AsSpan(1));
                for (var i = 3; i < stride; i++)
                {
                    // The difference wraps modulo 256: 10 after 250 is stored as 16, and a decoder
                    // gets 250 + 16 = 266, which wraps to 10.
                    row[i + 1] = (byte)(source[i] - source[i - 3]);
                }

                zlib.Write(row);
            }
        }

        return compressed.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);

        // Type and data share one buffer because the checksum covers both, but not the length.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed.AsSpan(4));
        file.Write(typed);

        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(typed));
        file.Write(crc);
    }
}

/*
 * Turns a PNG stream into a small RGB picture in one forward pass. Read checks its arguments and
 * calls ReadChecked, which checks the signature and header and then walks the chunks up to the
 * first IDAT. From there the ChunkDataStream that walked them becomes the source of a ZLibStream,
 * and Shrink pulls decompressed rows from its other end. Each row goes through Unfilter and
 * Accumulate, and WriteRow empties the shared sums and counts into the output once a row of boxes
 * is full. Nothing seeks back, so each step must leave the stream where the next one starts.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Threadly.Engine.Resources;

/// <summary>
/// Reads a PNG file straight into a smaller picture: rows are unfiltered one at a time and summed into the
/// boxes of the smaller picture as they come, so a photo of any size costs two of its rows and one row of
/// boxes, never the whole photo. It takes what a photo is likely to be (8-bit grey, grey and alpha, RGB,
/// RGBA, palette; not interlaced); transparent parts are laid on white. Anything else, or a damaged file,
/// is an <see cref="InvalidDataException"/>.
/// </summary>
public static class PngThumbnail
{
    /// <summary>The widest or tallest picture read: beyond it a file is taken for a damaged one.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels a picture read may have (a screen of 8192 × 8192): more would keep a worker busy for seconds.</summary>
    public const long MaxPixels = 8192L * 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The picture in <paramref name="png"/> shrunk (never grown) to fit inside <paramref name="maxWidth"/> by
    /// <paramref name="maxHeight"/> pixels, keeping its shape.
    /// </summary>
    /// <exception cref="InvalidDataException">The stream holds no PNG picture this reads, or a damaged one.</exception>
    public static RgbImage Read(Stream png, int maxWidth, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(png);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxHeight, 1);
        try
        {
            return ReadChecked(png, maxWidth, maxHeight);
        }
        catch (EndOfStreamException e)
        {
            // ReadExactly and Skip report a short file with EndOfStreamException; it becomes
            // InvalidDataException here so callers handle one kind of failure for a damaged file.
            throw new InvalidDataException("the picture ends early", e);
        }
    }

    private static RgbImage ReadChecked(Stream png, int maxWidth, int maxHeight)
    {
        Span<byte> start = stackalloc byte[8];
        png.ReadExactly(start);
        if (!start.SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        var header = ReadHeader(png);
        byte[]? palette = null;
        // Disposing this leaves png open for the caller, since the class does not override
        // Dispose.
        using var data = new ChunkDataStream(png);
        while (data.NextChunk() is { } type)
        {
            if (type == "PLTE")
            {
                palette = data.ReadWhole(768);
            }
            else if (type == "IDAT")
            {
                // Checked before decoding because Accumulate uses the palette without a null test.
                if (header.ColourType == 3 && palette is null)
                {
                    throw new InvalidDataException("a palette picture without its palette");
                }

                // Set before the first read: while it is false, Read stops at the end of the
                // current chunk, which would cut off an image split over several.
                data.StayInImageData = true;
                using var zlib = new ZLibStream(data, CompressionMode.Decompress, leaveOpen: true);
                return Shrink(zlib, header, palette, maxWidth, maxHeight);
            }
            else if (type == "IEND")
            {
                break;
            }
            else
            {
                data.SkipChunk();
            }
        }

        throw new InvalidDataException("the picture has no image data");
    }

    private readonly record struct Header(int Width, int Height, int ColourType)
    {
        /// <summary>
        /// Bytes per pixel, as depth is held to 8 bits. Type 3 stores one palette index per pixel;
        /// the default is type 6, as ReadHeader lets no other through.
        /// </summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
    }

    private static Header ReadHeader(Stream png)
    {
        Span<byte> chunk = stackalloc byte[8 + 13 + 4];
        png.ReadExactly(chunk);
        if (BinaryPrimitives.ReadInt32BigEndian(chunk) != 13 || !chunk.Slice(4, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("the picture's header is missing");
        }

        var h = chunk.Slice(8, 13);
        var width = BinaryPrimitives.ReadInt32BigEndian(h);
        var height = BinaryPrimitives.ReadInt32BigEndian(h[4..]);
        int depth = h[8], colour = h[9], interlace = h[12];
        // A size with its top bit set reads as negative and fails the first test. Both limits
        // count: 16384 x 4096 is exactly MaxPixels and passes, 16384 x 4097 does not.
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new InvalidDataException($"a picture of {width}x{height} pixels is not read");
        }

        // h[10] and h[11] are the compression and filter methods, for which PNG defines only 0.
        if (depth != 8 || colour is not (0 or 2 or 3 or 4 or 6) || h[10] != 0 || h[11] != 0 || interlace != 0)
        {
            throw new InvalidDataException($"a PNG of depth {depth}, colour type {colour}, interlace {interlace} is not read");
        }

        return new Header(width, height, colour);
    }

    private static RgbImage Shrink(Stream pixels, Header header, byte[]? palette, int maxWidth, int maxHeight)
    {
        // The tighter side decides, and 1.0 stops growth: 4000 x 3000 into 320 x 320 takes 0.08
        // over 0.107 and gives 320 x 240.
        var scale = Math.Min(1.0, Math.Min((double)maxWidth / header.Width, (double)maxHeight / header.Height));
        var outWidth = Math.Max(1, (int)Math.Round(header.Width * scale));
        // A long thin picture could round to nothing: 10000 x 10 into 100 x 100 gives a height of
        // 0.1, which is raised to 1.
        var outHeight = Math.Max(1, (int)Math.Round(header.Height * scale));

        var channels = header.Channels;
        var stride = header.Width * channels;
        // Starts as zeros, which is what PNG filters take as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        // One box may take in the whole picture: 67,108,864 pixels times 255 is over 17 billion,
        // past what an int holds.
        var sums = new long[outWidth * 3];
        var counts = new int[outWidth];
        var output = new byte[outWidth * outHeight * 3];

        // Which box every source column falls in, worked out once.
        var boxOf = new int[header.Width];
        for (var x = 0; x < header.Width; x++)
        {
            // Ten columns into four boxes give 0 0 0 1 1 2 2 2 3 3. As outWidth is at most the
            // source width, no box is left without a column.
            boxOf[x] = Math.Min(outWidth - 1, (int)((long)x * outWidth / header.Width));
        }

        var outRow = 0;
        for (var y = 0; y < header.Height; y++)
        {
            var filter = pixels.ReadByte();
            if (filter < 0)
            {
                throw new InvalidDataException("the picture ends early");
            }

            pixels.ReadExactly(current);
            // Needs previous to hold the last row already unfiltered. The swap below sees to that
            // without copying, and the older buffer is overwritten next.
            Unfilter(filter, current, previous, channels);
            Accumulate(current, header.ColourType, palette, boxOf, sums, counts);
            (previous, current) = (current, previous);

            var rowBox = Math.Min(outHeight - 1, (int)((long)y * outHeight / header.Height));
            // The -1 after the last row differs from any box, so the last boxes are written too.
            // Five rows into two boxes fall in 0 0 0 1 1 and are written after rows 2 and 4.
            var nextBox = y + 1 < header.Height ? Math.Min(outHeight - 1, (int)((long)(y + 1) * outHeight / header.Height)) : -1;
            if (nextBox != rowBox)
            {
                WriteRow(output.AsSpan(outRow * outWidth * 3, outWidth * 3), sums, counts);
                outRow++;
            }
        }

        return new RgbImage(outWidth, outHeight, output);
    }

    /// <summary>
    /// Works in place from left to right, because filters 1, 3 and 4 build on bytes of this row
    /// already restored. Sums wrap at 256 as PNG requires: 250 + 10 gives 4. bpp is the distance to
    /// the same channel of the pixel on the left.
    /// </summary>
    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }

                break;
            case 2:
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }

                break;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= bpp ? row[i - bpp] : 0;
                    // The sum is an int and may reach 510; only the halved value is cut to a byte:
                    // left 255 and above 254 give 254.
                    row[i] += (byte)((left + above[i]) >> 1);
                }

                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Adds whichever of left, above and upper left is nearest to p; ties go to a,
                    // then b. With a = 100, b = 60 and c = 70, p is 90, the distances are 10, 30
                    // and 20, and a is added.
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                break;
            default:
                throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    /// <summary>
    /// Adds one unfiltered row to the box totals, which keep growing over rows until WriteRow
    /// clears them. boxOf has one entry per source pixel, so its length sets the loop.
    /// </summary>
    private static void Accumulate(ReadOnlySpan<byte> row, int colourType, byte[]? palette, int[] boxOf, long[] sums, int[] counts)
    {
        for (var x = 0; x < boxOf.Length; x++)
        {
            int r, g, b, a = 255;
            switch (colourType)
            {
                case 0:
                    r = g = b = row[x];
                    break;
                case 2:
                    (r, g, b) = (row[x * 3], row[(x * 3) + 1], row[(x * 3) + 2]);
                    break;
                case 3:
                    var entry = row[x] * 3;
                    // A palette may have fewer than 256 colours, so each index is tested: with 16
                    // colours (48 bytes) index 15 ends at byte 47, and 16 is refused.
                    if (entry + 2 >= palette!.Length)
                    {
                        throw new InvalidDataException("a pixel names a colour the palette does not have");
                    }

                    (r, g, b) = (palette[entry], palette[entry + 1], palette[entry + 2]);
                    break;
                case 4:
                    (r, a) = (row[x * 2], row[(x * 2) + 1]);
                    g = b = r;
                    break;
                default:
                    (r, g, b, a) = (row[x * 4], row[(x * 4) + 1], row[(x * 4) + 2], row[(x * 4) + 3]);
                    break;
            }

            // Opaque pixels skip the blend, which would return them unchanged. A red of 200 at
            // alpha 128 gives (25600 + 32385) / 255 = 227; alpha 0 gives 255.
            if (a < 255)
            {
                // Laid on white, as a photo's clear parts would show on paper.
                r = ((r * a) + (255 * (255 - a))) / 255;
                g = ((g * a) + (255 * (255 - a))) / 255;
                b = ((b * a) + (255 * (255 - a))) / 255;
            }

            var box = boxOf[x];
            sums[box * 3] += r;
            sums[(box * 3) + 1] += g;
            sums[(box * 3) + 2] += b;
            counts[box]++;
        }
    }

    /// <summary>
    /// Turns the totals into averages, rounded down (55 over 3 pixels gives 18), and resets them
    /// for the next row of boxes.
    /// </summary>
    private static void WriteRow(Span<byte> into, long[] sums, int[] counts)
    {
        for (var box = 0; box < counts.Length; box++)
        {
            var n = Math.Max(1, counts[box]);
            into[box * 3] = (byte)(sums[box * 3] / n);
            into[(box * 3) + 1] = (byte)(sums[(box * 3) + 1] / n);
            into[(box * 3) + 2] = (byte)(sums[(box * 3) + 2] / n);
        }

        Array.Clear(sums);
        Array.Clear(counts);
    }

    /// <summary>
    /// The PNG's chunks one after another, and the data of its image chunks read as one stream (the image may
    /// be split over many). Chunk checksums are not checked: a damaged image fails in decompression or ends early.
    /// </summary>
    private sealed class ChunkDataStream(Stream png) : Stream
    {
        private const int MaxChunk = 1 << 30;
        /// <summary>
        /// Data bytes of the current chunk still to be read; the four checksum bytes after them are
        /// not counted.
        /// </summary>
        private int left;
        private bool ended;
        private readonly byte[] head = new byte[8];

        public bool StayInImageData { get; set; }

        /// <summary>Moves to the next chunk and gives its type, or null at the end of the file.</summary>
        public string? NextChunk()
        {
            // Expects to stand right after the previous chunk's checksum. Fewer than 8 bytes, even
            // a broken-off header, count as the end of the file.
            if (png.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8)
            {
                return null;
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(head);
            if (length is < 0 or > MaxChunk)
            {
                throw new InvalidDataException("a chunk of impossible length");
            }

            left = length;
            return System.Text.Encoding.ASCII.GetString(head, 4, 4);
        }

        public byte[] ReadWhole(int maxLength)
        {
            // Tested before the array is made, so a damaged length cannot cause a huge allocation.
            if (left > maxLength)
            {
                throw new InvalidDataException("a chunk longer than it may be");
            }

            var bytes = new byte[left];
            png.ReadExactly(bytes);
            left = 0;
            SkipCrc();
            return bytes;
        }

        public void SkipChunk()
        {
            Skip(left);
            left = 0;
            SkipCrc();
        }

        private void SkipCrc() => Skip(4);

        /// <summary>
        /// Reads and drops the bytes instead of seeking, so png need not be seekable.
        /// </summary>
        private void Skip(int count)
        {
            Span<byte> scratch = stackalloc byte[512];
            while (count > 0)
            {
                var n = png.Read(scratch[..Math.Min(count, scratch.Length)]);
                if (n <= 0)
                {
                    throw new EndOfStreamException();
                }

                count -= n;
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A loop, since an IDAT chunk may be empty and the one after it must then be tried.
            while (left == 0)
            {
                if (ended)
                {
                    return 0;
                }

                SkipCrc();
                if (!StayInImageData || NextChunk() != "IDAT")
                {
                    ended = true;
                    return 0;
                }
            }

            // Never asks for more than the chunk has left, so checksums and headers stay out of
            // the compressed data.
            var n = png.Read(buffer[..Math.Min(buffer.Length, left)]);
            if (n <= 0)
            {
                return 0;
            }

            left -= n;
            return n;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

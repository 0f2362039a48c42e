/*
 * Tests that PngThumbnail.Read turns a PNG stream into RGB pixels within a size limit, and that it
 * refuses bad input with InvalidDataException. Photos from the game's own PngEncoder cover exact
 * reading, shrinking and, once damaged, refusal. MakePng and Chunk build the forms tried beyond
 * these: grey, palette and transparent pictures under each of the five row filters.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Threadly.Engine.Resources;

namespace Threadly.Engine.Tests.Media;

public sealed class PngThumbnailTests
{
    [Fact]
    public void The_games_own_photos_read_back_exactly_at_full_size_and_shrink_by_averaging_boxes()
    {
        var pixels = new byte[4 * 2 * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 10);
        }

        var png = PngEncoder.Encode(new RgbImage(4, 2, pixels));
        // The limit is larger than the picture, which must keep its size and not be enlarged.
        var whole = PngThumbnail.Read(new MemoryStream(png), 100, 100);
        Assert.Equal((4, 2), (whole.Width, whole.Height));
        Assert.Equal(pixels, whole.Pixels);

        // 4x2 into 2x1: each box is the mean of a 2x2 block.
        var half = PngThumbnail.Read(new MemoryStream(png), 2, 2);
        Assert.Equal((2, 1), (half.Width, half.Height));
        // Red of the first block: bytes 0 and 3 of the top row and 12 and 15 below hold 0, 30, 120
        // and 150, so the mean is 75.
        Assert.Equal(Mean(pixels, 0, 3, 12, 15), half.Pixels[0]);
        // Green of the second pixel: 70, 100, 190 and 220 give 145.
        Assert.Equal(Mean(pixels, 7, 10, 19, 22), half.Pixels[4]);
    }

    /// <summary>The mean of four bytes of the pixels, by index.</summary>
    private static byte Mean(byte[] p, int a, int b, int c, int d) => (byte)((p[a] + p[b] + p[c] + p[d]) / 4);

    public static TheoryData<byte, int, byte[]> ColourTypes => new()
    {
        // colour type, bytes a pixel, one row of two pixels: what each reads as in RGB
        { 0, 1, [7, 200] },
        { 4, 2, [7, 255, 200, 0] },
        { 6, 4, [10, 20, 30, 255, 10, 20, 30, 0] },
        { 3, 1, [1, 0] },
    };

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void Grey_palette_and_transparent_photos_read_as_RGB_with_clear_parts_on_white(byte colourType, int bpp, byte[] row)
    {
        // Two entries of three bytes. The row 1, 0 picks the second and then the first, so it
        // reads as 1, 2, 3, 9, 8, 7.
        byte[] palette = [9, 8, 7, 1, 2, 3];
        foreach (var filter in new byte[] { 0, 1, 2, 3, 4 })
        {
            // The same row is given twice so that filters 2, 3 and 4 have a real row above to
            // predict from.
            var png = MakePng(2, 2, colourType, filter, bpp, [row, row], colourType == 3 ? palette : null);
            var image = PngThumbnail.Read(new MemoryStream(png), 10, 10);
            byte[] expected = colourType switch
            {
                0 => [7, 7, 7, 200, 200, 200],
                4 => [7, 7, 7, 255, 255, 255],
                6 => [10, 20, 30, 255, 255, 255],
                _ => [1, 2, 3, 9, 8, 7],
            };
            Assert.Equal([.. expected, .. expected], image.Pixels);
        }
    }

    public static TheoryData<string, byte[]> Damaged
    {
        get
        {
            // Random bytes hardly compress, so the image data stays long enough to cut and
            // scramble; the fixed seed repeats the same file in each run.
            var noise = new byte[8 * 8 * 3];
            new Random(5).NextBytes(noise);
            var good = PngEncoder.Encode(new RgbImage(8, 8, noise));
            var interlaced = (byte[])good.Clone();
            // The header's body starts at byte 16, after the signature, length and type. Its
            // thirteenth and last byte, at 28, is the interlace flag; the width is at its start.
            interlaced[28] = 1;
            var huge = (byte[])good.Clone();
            BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
            var badData = (byte[])good.Clone();
            // Image bytes start at 41, after 33 bytes of signature and header and 8 of length and
            // type. The last 16 are the data's checksum and the end chunk, so the chunk structure
            // stays whole.
            for (var i = 41; i < badData.Length - 16; i++)
            {
                badData[i] ^= 0x5a;
            }

            return new()
            {
                { "empty", [] },
                { "not a png", "GIF89a, or anything else"u8.ToArray() },
                { "cut after the header", good[..33] },
                { "cut in the image data", good[..(good.Length / 2)] },
                { "interlaced", interlaced },
                { "impossibly wide", huge },
                { "scrambled image data", badData },
                { "no image data", MakePng(2, 2, 2, 0, 3, [], null)[..33].Concat(IendChunk()).ToArray() },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_as_invalid_data(string what, byte[] file)
    {
        // Records the exception instead of asserting its type, so that a failure names the case,
        // with "read" when nothing was thrown.
        var e = Record.Exception(() => PngThumbnail.Read(new MemoryStream(file), 64, 64));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "read"}");
    }

    private static byte[] IendChunk() => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>A PNG of the given colour type with every row under one filter, its bytes given unfiltered.</summary>
    private static byte[] MakePng(int width, int height, byte colourType, byte filter, int bpp, byte[][] rows, byte[]? palette)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk(file, "IHDR", header);
        if (palette is not null)
        {
            Chunk(file, "PLTE", palette);
        }

        using var data = new MemoryStream();
        // Closing the compressor writes the end of its stream, so it must be disposed before the
        // bytes are taken; leaveOpen keeps the buffer usable afterwards.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            // PNG treats the row above the first as zeros.
            var above = new byte[width * bpp];
            foreach (var row in rows)
            {
                z.WriteByte(filter);
                for (var i = 0; i < row.Length; i++)
                {
                    // The neighbours are the byte one pixel left, the byte above, and the byte
                    // above that left one; outside the row they count as 0.
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Filter 4 takes the neighbour nearest to a + b - c, with ties going to a,
                    // then b. For left 7, above 200 and corner 7 the sum is 200, so b is chosen
                    // and a repeated 200 is stored as 0.
                    var predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                    z.WriteByte((byte)(row[i] - predicted));
                }

                // Prediction works from unfiltered bytes, so the row itself is kept, not what was
                // written.
                above = row;
            }
        }

        // Split over two image chunks, as writers may.
        var bytes = data.ToArray();
        Chunk(file, "IDAT", bytes[..(bytes.Length / 2)]);
        Chunk(file, "IDAT", bytes[(bytes.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(data);
        // The checksum is left as zeros. Pictures built this way are still expected to read, so
        // these tests rely on the reader not insisting on it.
        file.Write(new byte[4]);
    }
}

using System.Buffers.Binary;

namespace Threadly.Baker;

/// <summary>
/// Writes RGBA pixels in the "Quite OK Image" format: small for flat art with soft edges, and read back at
/// several hundred megabytes a second by raylib's own loader, so a page costs little more than its upload.
/// </summary>
internal static class Qoi
{
    private const byte OpIndex = 0x00;
    private const byte OpDiff = 0x40;
    private const byte OpLuma = 0x80;
    private const byte OpRun = 0xC0;
    private const byte OpRgb = 0xFE;
    private const byte OpRgba = 0xFF;

    /// <summary>Encodes <paramref name="width"/> × <paramref name="height"/> pixels of 4 bytes each, rows top first.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"a {width}x{height} picture needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        // Worst case: every pixel written whole.
        var output = new byte[14 + (width * height * 5) + 8];
        "qoif"u8.CopyTo(output);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(8), (uint)height);
        output[12] = 4; // channels
        output[13] = 0; // sRGB with linear alpha
        var at = 14;

        Span<uint> seen = stackalloc uint[64];
        seen.Clear();
        byte pr = 0, pg = 0, pb = 0, pa = 255;
        var run = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            byte r = rgba[i], g = rgba[i + 1], b = rgba[i + 2], a = rgba[i + 3];
            if (r == pr && g == pg && b == pb && a == pa)
            {
                run++;
                if (run == 62 || i + 4 == rgba.Length)
                {
                    output[at++] = (byte)(OpRun | (run - 1));
                    run = 0;
                }

                continue;
            }

            if (run > 0)
            {
                output[at++] = (byte)(OpRun | (run - 1));
                run = 0;
            }

            var packed = (uint)(r | (g << 8) | (b << 16) | (a << 24));
            var slot = ((r * 3) + (g * 5) + (b * 7) + (a * 11)) % 64;
            if (seen[slot] == packed)
            {
                output[at++] = (byte)(OpIndex | slot);
            }
            else
            {
                seen[slot] = packed;
                if (a == pa)
                {
                    var dr = (sbyte)(r - pr);
                    var dg = (sbyte)(g - pg);
                    var db = (sbyte)(b - pb);
                    var drg = dr - dg;
                    var dbg = db - dg;
                    if (dr is >= -2 and <= 1 && dg is >= -2 and <= 1 && db is >= -2 and <= 1)
                    {
                        output[at++] = (byte)(OpDiff | ((dr + 2) << 4) | ((dg + 2) << 2) | (db + 2));
                    }
                    else if (dg is >= -32 and <= 31 && drg is >= -8 and <= 7 && dbg is >= -8 and <= 7)
                    {
                        output[at++] = (byte)(OpLuma | (dg + 32));
                        output[at++] = (byte)(((drg + 8) << 4) | (dbg + 8));
                    }
                    else
                    {
                        output[at++] = OpRgb;
                        output[at++] = r;
                        output[at++] = g;
                        output[at++] = b;
                    }
                }
                else
                {
                    output[at++] = OpRgba;
                    output[at++] = r;
                    output[at++] = g;
                    output[at++] = b;
                    output[at++] = a;
                }
            }

            (pr, pg, pb, pa) = (r, g, b, a);
        }

        output[at + 7] = 1; // the end marker: seven zero bytes and a one
        return output.AsSpan(0, at + 8).ToArray();
    }
}

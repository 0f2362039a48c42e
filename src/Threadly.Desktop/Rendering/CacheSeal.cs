using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// Ties a cached picture to its key: the PNG is followed by a trailer holding a checksum of the key, the pixel
/// size and the PNG bytes. A file that is not the one written under that name (another picture copied over it,
/// a PNG of the same size put in its place, a file cut short) fails the check and the picture is rendered
/// again. PNG readers stop at the image's end, so a sealed file still opens as a picture elsewhere.
/// </summary>
internal static class CacheSeal
{
    private static readonly byte[] Magic = "THRDSEAL"u8.ToArray();

    public const int TrailerLength = 8 + 32;

    /// <summary>The bytes to store: <paramref name="png"/> and its trailer.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> png, string key, int width, int height)
    {
        var sealedBytes = new byte[png.Length + TrailerLength];
        png.CopyTo(sealedBytes);
        Magic.CopyTo(sealedBytes.AsSpan(png.Length));
        Checksum(png, key, width, height, sealedBytes.AsSpan(png.Length + Magic.Length));
        return sealedBytes;
    }

    /// <summary>The PNG inside <paramref name="stored"/> when its trailer matches the key and size; false otherwise.</summary>
    public static bool TryOpen(ReadOnlyMemory<byte> stored, string key, int width, int height, out ReadOnlyMemory<byte> png)
    {
        png = default;
        if (stored.Length < TrailerLength)
        {
            return false;
        }

        var body = stored[..^TrailerLength];
        var trailer = stored.Span[^TrailerLength..];
        if (!trailer[..Magic.Length].SequenceEqual(Magic))
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[32];
        Checksum(body.Span, key, width, height, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, trailer[Magic.Length..]))
        {
            return false;
        }

        png = body;
        return true;
    }

    private static void Checksum(ReadOnlySpan<byte> png, string key, int width, int height, Span<byte> into)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(key));
        Span<byte> size = stackalloc byte[9];
        size[0] = 0;
        BinaryPrimitives.WriteInt32LittleEndian(size[1..], width);
        BinaryPrimitives.WriteInt32LittleEndian(size[5..], height);
        hash.AppendData(size);
        hash.AppendData(png);
        hash.GetHashAndReset(into);
    }
}

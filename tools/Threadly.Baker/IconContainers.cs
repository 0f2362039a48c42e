using System.Buffers.Binary;

namespace Threadly.Baker;

/// <summary>
/// Windows' .ico and macOS's .icns around the icon's PNG pictures. Both formats take PNG data as it is for
/// every size used here, so nothing is encoded again: each container is a small directory in front of the
/// pictures.
/// </summary>
internal static class IconContainers
{
    public const string IcoName = "icon.ico";

    public const string IcnsName = "icon.icns";

    /// <summary>
    /// An .ico of the sizes up to 256 (the largest an .ico directory can name): a six-byte header, a sixteen-byte
    /// entry a picture (width and height 0 meaning 256), then the pictures. Little-endian.
    /// </summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var sizes = pngs.Keys.Where(s => s <= 256).Order().ToArray();
        var directory = 6 + (16 * sizes.Length);
        using var stream = new MemoryStream();
        var field = new byte[4];
        void Write16(int value)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(field, checked((ushort)value));
            stream.Write(field, 0, 2);
        }

        void Write32(int value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(field, checked((uint)value));
            stream.Write(field);
        }

        Write16(0);
        Write16(1);
        Write16(sizes.Length);
        var offset = directory;
        foreach (var size in sizes)
        {
            stream.WriteByte((byte)(size == 256 ? 0 : size));
            stream.WriteByte((byte)(size == 256 ? 0 : size));
            stream.WriteByte(0);
            stream.WriteByte(0);
            Write16(1);
            Write16(32);
            Write32(pngs[size].Length);
            Write32(offset);
            offset += pngs[size].Length;
        }

        foreach (var size in sizes)
        {
            stream.Write(pngs[size]);
        }

        return stream.ToArray();
    }

    /// <summary>The .icns element types that hold PNG data, by pixel size; 32, 64, 256 and 512 also serve as the retina pictures of half their size.</summary>
    private static readonly (string Type, int Pixels)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64),
        ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512),
    ];

    /// <summary>An .icns: "icns" and the file's length, then per element its four-letter type, its length (header included) and the PNG. Big-endian.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var elements = IcnsTypes.Where(t => pngs.ContainsKey(t.Pixels)).ToArray();
        using var stream = new MemoryStream();
        var field = new byte[4];
        void Write32(int value)
        {
            BinaryPrimitives.WriteUInt32BigEndian(field, checked((uint)value));
            stream.Write(field);
        }

        stream.Write("icns"u8);
        Write32(8 + elements.Sum(e => 8 + pngs[e.Pixels].Length));
        foreach (var (type, pixels) in elements)
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(type));
            Write32(8 + pngs[pixels].Length);
            stream.Write(pngs[pixels]);
        }

        return stream.ToArray();
    }
}

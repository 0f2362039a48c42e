/*
 * Finds where chosen functions lie in a shared library by walking the file's raw bytes. Functions
 * checks the ELF header, scans the section headers for symbol tables, and follows each table's
 * link to the section holding its names. Slice cuts out each header and table by the offsets the
 * file gives, and yields an empty span when one does not fit, so that section adds nothing to the
 * result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Threadly.Desktop.Platform;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF shared library's full symbol table
/// (<c>.symtab</c>), which also lists the functions the library does not export. A stripped library has no
/// such table; then nothing is found.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolSize = 24;
    private const int FunctionType = 2;
    private const uint SymbolTableSection = 2;

    /// <summary>The functions among <paramref name="names"/> that the file defines, by name, with their addresses relative to the library's load address.</summary>
    public static Dictionary<string, ulong> Functions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // The fixed offsets read below need the full 64-byte header. Byte 4 is 2 for 64-bit, byte
        // 5 is 1 for little-endian.
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Slice(file, sectionsAt + ((long)i * sectionSize), 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }

            var symbols = Slice(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var linked = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Slice(file, sectionsAt + ((long)linked * sectionSize), 64);
            if (stringsHeader.IsEmpty)
            {
                continue;
            }

            var strings = Slice(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            // A partial entry at the end is ignored: 50 bytes give entries at 0 and 24.
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // The low four bits hold the type, the high four the binding: 0x12 is a global
                // function. Value 0 marks one the library only imports.
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }

                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                {
                    // When a name occurs twice, the last address wins.
                    found[name] = value;
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Offsets too big for a long arrive negative and are refused. Subtracting avoids the overflow
    /// that start + length could cause.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long start, long length) =>
        start >= 0 && length >= 0 && start <= file.Length && length <= file.Length - start ? file.Slice((int)start, (int)length) : [];
}

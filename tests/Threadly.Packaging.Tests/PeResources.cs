using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Threadly.Packaging.Tests;

/// <summary>
/// The Win32 resources of a Windows program, read from its file: each resource type's number (3 an icon, 14 an
/// icon group, 24 a manifest) with the data of each resource of that type, every name and language.
/// </summary>
public static class PeResources
{
    public const int Icon = 3;
    public const int IconGroup = 14;
    public const int Manifest = 24;

    public static (PEHeaders Headers, Dictionary<int, List<byte[]>> Resources) Read(string path)
    {
        var file = File.ReadAllBytes(path);
        using var reader = new PEReader(new MemoryStream(file));
        var headers = reader.PEHeaders;
        var table = headers.PEHeader!.ResourceTableDirectory;
        var resources = new Dictionary<int, List<byte[]>>();
        if (table.Size == 0 || !headers.TryGetDirectoryOffset(table, out var start))
        {
            return (headers, resources);
        }

        var section = headers.SectionHeaders.Single(s => table.RelativeVirtualAddress >= s.VirtualAddress && table.RelativeVirtualAddress < s.VirtualAddress + s.VirtualSize);
        int FileOffset(int rva) => rva - section.VirtualAddress + section.PointerToRawData;

        // Three levels: type, name, language; an entry's offset has its top bit set when it leads to another level.
        IEnumerable<(int Id, int Offset, bool Directory)> Entries(int directory)
        {
            var at = start + directory;
            var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 14));
            for (var i = 0; i < count; i++)
            {
                var entry = at + 16 + (8 * i);
                var id = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry));
                var offset = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry + 4));
                yield return ((int)(id & 0x7fffffff), (int)(offset & 0x7fffffff), (offset & 0x80000000) != 0);
            }
        }

        foreach (var type in Entries(0).Where(e => e.Directory))
        {
            var blobs = resources[type.Id] = [];
            foreach (var name in Entries(type.Offset).Where(e => e.Directory))
            {
                foreach (var language in Entries(name.Offset).Where(e => !e.Directory))
                {
                    var data = start + language.Offset;
                    var rva = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(data));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(data + 4));
                    blobs.Add(file.AsSpan(FileOffset(rva), size).ToArray());
                }
            }
        }

        return (headers, resources);
    }
}

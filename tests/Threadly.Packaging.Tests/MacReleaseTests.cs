/*
 * Reads the unpacked release of each target from the MacReleases fixture, without starting
 * anything. The first test compares the folder listings and the CPU type that MachOCpu finds in
 * five binaries; the second parses Info.plist with ReadPlist and follows its values to the program
 * and the icon on disk. The collection shares one fixture, so a test must leave the folders as it
 * found them: the listings are exact, and an extra file would fail them.
 */
using System.Buffers.Binary;
using System.Xml;
using System.Xml.Linq;

namespace Threadly.Packaging.Tests;

/// <summary>
/// The macOS releases, checked here as far as a Linux machine can: the bundle's layout, its Info.plist and
/// icon, and the program's files built for the right processor. Starting them takes a Mac.
/// </summary>
[Collection(MacReleaseTestGroup.Name)]
public sealed class MacReleaseTests(MacReleases releases)
{
    /// <summary>Mach-O's CPU types: arm64 and x86-64, each with the 64-bit flag.</summary>
    public static TheoryData<string, uint> Targets => new() { { "osx-arm64", 0x0100000C }, { "osx-x64", 0x01000007 } };

    [ZipReleaseTheory]
    [MemberData(nameof(Targets))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_zip_holds_an_app_bundle_whose_program_and_runtime_are_built_for_its_processor(string target, uint cpu)
    {
        var release = releases.For(target);
        Assert.Equal($"threadly-{ReleaseArchive.MetainfoVersion}-{target}.zip", Path.GetFileName(release.ArchivePath));
        // The file system promises no order, so names are sorted by character code, which puts
        // THIRD-PARTY-NOTICES.txt before Threadly.app: 'H' comes before 'h'.
        Assert.Equal(["README.txt", "THIRD-PARTY-NOTICES.txt", "Threadly.app"], Directory.GetFileSystemEntries(release.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var contents = release.PathIn("Threadly.app", "Contents");
        Assert.Equal(["Info.plist", "MacOS", "PkgInfo", "Resources"], Directory.GetFileSystemEntries(contents).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var program = Path.Combine(contents, "MacOS");
        // The program, the .NET runtime's libraries and raylib are read one by one, because a
        // process can't load a library built for another processor.
        foreach (var binary in (string[])["Threadly", "libcoreclr.dylib", "libhostfxr.dylib", "libclrjit.dylib", "libraylib.dylib"])
        {
            Assert.Equal(cpu, MachOCpu(Path.Combine(program, binary)));
        }

        Assert.True(File.GetUnixFileMode(Path.Combine(program, "Threadly")).HasFlag(UnixFileMode.UserExecute), "the zip lost the program's executable mode");
        Assert.True(File.Exists(Path.Combine(program, "Threadly.Desktop.dll")));
        // A runtimeconfig.json has includedFrameworks when the app is self-contained, so this
        // shows that the bundle needs no installed .NET.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(program, "Threadly.Desktop.runtimeconfig.json")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(program, "assets", "Scenes", "Main.json")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(program, "baked", "s100"), "*.qoi"));
        Assert.DoesNotContain(Directory.GetFiles(release.Folder, "*", SearchOption.AllDirectories), file => file.EndsWith(".pdb", StringComparison.Ordinal) || file.Contains(".dSYM", StringComparison.Ordinal));
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(contents, "PkgInfo")));
    }

    [ZipReleaseTheory]
    [MemberData(nameof(Targets))]
    public void The_info_plist_is_a_valid_property_list_naming_the_app_its_version_its_program_and_its_icns_icon(string target, uint cpu)
    {
        // The shared Targets table passes two values a row, so the parameter has to exist though
        // this test has no use for it.
        _ = cpu;
        var contents = releases.For(target).PathIn("Threadly.app", "Contents");
        var plist = ReadPlist(Path.Combine(contents, "Info.plist"));

        Assert.Equal(ReleaseArchive.AppId, plist["CFBundleIdentifier"]);
        Assert.Equal(ReleaseArchive.MetainfoVersion, plist["CFBundleShortVersionString"]);
        Assert.Equal(ReleaseArchive.MetainfoVersion, plist["CFBundleVersion"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("6.0", plist["CFBundleInfoDictionaryVersion"]);
        Assert.Equal("Threadly", plist["CFBundleName"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", plist["CFBundleExecutable"])), "CFBundleExecutable names no file in Contents/MacOS");

        // The icon: an .icns whose length is its file's, holding PNG pictures up to 512 pixels.
        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"] + ".icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Bytes 4 to 7 hold the whole file's length, big-endian, header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var elements = new Dictionary<string, byte[]>();
        // Elements follow the 8-byte header, each with a 4-byte type and a 4-byte length that
        // counts those 8 bytes too. An element at 8 with length 100 has its data in bytes 16 to
        // 107, and the next starts at 108.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // At least 9 means a header and one byte of data, and keeps the loop moving forward;
            // the upper limit keeps the slice inside the file.
            Assert.InRange(length, 9, icns.Length - at);
            elements[System.Text.Encoding.ASCII.GetString(icns, at, 4)] = icns[(at + 8)..(at + length)];
            at += length;
        }

        // These six types must be present; others may be there as well.
        Assert.Superset(new HashSet<string> { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09" }, elements.Keys.ToHashSet());
        Assert.All(elements.Values, png => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]));
        // A PNG's width is at byte 16, after the 8-byte signature and the length and name of its
        // IHDR chunk, 4 bytes each.
        Assert.Equal(512, BinaryPrimitives.ReadInt32BigEndian(elements["ic09"].AsSpan(16)));
    }

    /// <summary>
    /// An XML property list's top dictionary, its values as text (booleans as "true" or "false"); fails unless
    /// the file is what macOS reads: the plist DOCTYPE, one dict, keys each followed by one value, no key twice.
    /// </summary>
    private static Dictionary<string, string> ReadPlist(string path)
    {
        // The DOCTYPE is read for its name, and its external DTD is never fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        var document = XDocument.Load(reader);
        Assert.Equal("plist", document.DocumentType?.Name);
        Assert.Equal("-//Apple//DTD PLIST 1.0//EN", document.DocumentType?.PublicId);
        var root = document.Root!;
        Assert.Equal(("plist", "1.0"), (root.Name.LocalName, (string?)root.Attribute("version")));
        var dict = Assert.Single(root.Elements());
        Assert.Equal("dict", dict.Name.LocalName);

        var children = dict.Elements().ToList();
        // An even count also keeps children[i + 1] in range below.
        Assert.True(children.Count % 2 == 0, "a key without a value");
        var values = new Dictionary<string, string>();
        for (var i = 0; i < children.Count; i += 2)
        {
            Assert.Equal("key", children[i].Name.LocalName);
            var value = children[i + 1];
            Assert.Contains(value.Name.LocalName, (string[])["string", "true", "false", "integer", "real", "array", "dict", "date", "data"]);
            // A boolean is an empty element, so its name serves as the value. TryAdd returns false
            // for a repeated key, where the indexer would overwrite the first value unnoticed.
            Assert.True(values.TryAdd(children[i].Value, value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value), $"the key {children[i].Value} twice");
        }

        return values;
    }

    /// <summary>
    /// Reads the magic number and the CPU type, both little-endian. Only a 64-bit file for a single
    /// processor passes, since a universal binary starts with another magic number, and a file
    /// under 8 bytes makes ReadExactly throw.
    /// </summary>
    private static uint MachOCpu(string path)
    {
        Span<byte> header = stackalloc byte[8];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(header);
        }

        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(header));
        return BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
    }
}

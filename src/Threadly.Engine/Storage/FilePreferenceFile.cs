using System.Globalization;
using System.Text;

namespace Threadly.Engine.Storage;

/// <summary>Preference text in a file on disk, replaced whole through <see cref="AtomicFile"/>.</summary>
public sealed class FilePreferenceFile : IPreferenceFile
{
    // A few flags take a few hundred bytes; anything this big is not ours.
    private const long MaxLength = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly IFileOpener files;
    private readonly bool clearsLeftovers;

    /// <param name="files">Opens the file to read it back; the plain way by default, which waits on a pipe in its place.</param>
    /// <param name="clearsLeftovers">
    /// Whether a read first removes temporary copies that a crashed write left; false for a copy of the game that
    /// does not own the folder, where such a copy may be the owner's write under way.
    /// </param>
    public FilePreferenceFile(string path, IFileOpener? files = null, bool clearsLeftovers = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        this.files = files ?? PlainFileOpener.Instance;
        this.clearsLeftovers = clearsLeftovers;
    }

    public string Path { get; }

    public string? Read()
    {
        // A temporary copy is only ever complete once it has been renamed, so a leftover one is a write
        // that a crash interrupted; the file it was meant to replace is still the valid one.
        if (clearsLeftovers)
        {
            AtomicFile.DeleteLeftovers(Path);
        }

        byte[]? bytes;
        try
        {
            bytes = files.ReadAllBytes(Path, MaxLength);
        }
        catch (NotRegularFileException)
        {
            // A pipe or a device would hang or flood the read; it is set aside like a damaged file.
            throw new InvalidDataException("it is not a regular file");
        }

        if (bytes is null)
        {
            return null;
        }

        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the file is not UTF-8 text");
        }
    }

    public void Write(string contents) => AtomicFile.WriteAllText(Path, contents, files);

    /// <summary>Renames the file (or whatever stands in its place) to "&lt;file&gt;.corrupt-&lt;UTC time&gt;".</summary>
    public string? SetAside()
    {
        var isFolder = Directory.Exists(Path);
        if (!isFolder && !File.Exists(Path))
        {
            return null;
        }

        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var kept = Path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(kept) || Directory.Exists(kept); n++)
        {
            kept = Path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        if (isFolder)
        {
            Directory.Move(Path, kept);
        }
        else
        {
            File.Move(Path, kept);
        }

        return kept;
    }
}

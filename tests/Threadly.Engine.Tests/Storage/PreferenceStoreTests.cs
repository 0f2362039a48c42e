/*
 * Checks that a PreferenceStore gives back after a restart what was set before it, and that
 * damaged, unreadable or unwritable storage neither throws nor costs data already stored. The
 * store loads its file in its constructor, so a restart is played by building a second store over
 * the same path or the same contents. Tests about the disk use FilePreferenceFile inside a
 * TempFolder, while those that count or fail writes use an IPreferenceFile held in memory.
 * ValidFile writes a header whose checksum matches its body, which lets a bad body reach the
 * parser instead of being stopped by the checksum.
 */
using System.Text;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row also gets
    /// its own empty folder and must not rely on files from another.
    /// </summary>
    private readonly TempFolder folder = new();

    private string PrefsPath => folder.Combine("preferences.txt");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveARestart()
    {
        // The folder does not exist yet: the first save creates it.
        var path = folder.Combine("nested", "preferences.txt");
        // Nothing is closed or flushed between the two stores, so the second one sees only what
        // each Set call had already written by itself.
        var first = new PreferenceStore(new FilePreferenceFile(path));
        first.SetInt("music-muted", 1);
        first.SetInt("negative", int.MinValue);
        first.SetFloat("volume", 0.1f);
        // The text holds the characters the file format itself uses: tab between fields, newline
        // between entries and backslash for escapes. It comes back whole only if saving escapes
        // them and loading undoes that. Carriage return and U+2028 are there because some line
        // splitters break on them too.
        first.SetString("name", "tab\there, line\nbreak, \\back\\slash, cr\r, line-sep\u2028, ünïcödé 🧵");
        // An empty key is legal, and so is an empty value under a key that itself needs escaping.
        first.SetString("", "empty key");
        first.SetString("key\twith\nbreaks", "");

        var log = new Log();
        var second = new PreferenceStore(new FilePreferenceFile(path), log);

        Assert.Null(second.LoadWarning);
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.Equal(1, second.GetInt("music-muted"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.Equal("tab\there, line\nbreak, \\back\\slash, cr\r, line-sep\u2028, ünïcödé 🧵", second.GetString("name"));
        Assert.Equal("empty key", second.GetString(""));
        Assert.True(second.HasKey("key\twith\nbreaks"));
        // GetText reads an entry of another kind as its stored text; 0.1f must give the short form
        // 0.1, not the digits of its nearest binary value.
        Assert.Equal("1", second.GetText("music-muted"));
        Assert.Equal("0.1", second.GetText("volume"));

        // Nothing but the file itself is left in the folder: no temporary copies.
        Assert.Equal(["preferences.txt"], Directory.GetFiles(folder.Combine("nested")).Select(Path.GetFileName));
        Assert.StartsWith("threadly-preferences 1 crc32=", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void AbsentKeysAndOtherKindsReadAsTheDefault()
    {
        var store = new PreferenceStore(new MemoryPreferenceFile());
        store.SetInt("count", 3);
        store.SetString("word", "7");

        // Kinds are not converted into each other: count holds the int 3 and word holds the string
        // 7, yet asking for either as another kind gives the caller's default.
        Assert.Equal(5, store.GetInt("missing", 5));
        Assert.Equal(0.5f, store.GetFloat("count", 0.5f));
        Assert.Equal(9, store.GetInt("word", 9));
        Assert.Equal("none", store.GetString("count", "none"));
        Assert.Null(store.GetText("missing"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void AMissingFileStartsFromTheDefaultsSilently()
    {
        var log = new Log();
        var store = new PreferenceStore(new FilePreferenceFile(PrefsPath), log);

        Assert.Null(store.LoadWarning);
        Assert.Empty(log.Snapshot());
        Assert.False(store.HasKey("music-muted"));
        // Loading alone must not create the file; it appears with the first save.
        Assert.Empty(folder.FileNames());
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // The sound file from which the damaged rows are cut. Its first entry has the key a, which
        // the test later looks up to see whether anything of a bad file was kept.
        var good = Encoding.UTF8.GetBytes(ValidFile("a\tint\t1\nname\tstring\tAnn\n"));
        var flipped = (byte[])good.Clone();
        // Index ^2 is the last character before the closing newline, so Ann becomes Ano. The body
        // still parses, and only the checksum can tell. The change is made on a clone because
        // other rows slice the sound bytes.
        flipped[^2] ^= 0x01;
        // The cut at a line end searches backwards from the byte before the final newline, finds
        // the newline after the first entry and keeps everything up to it. What remains is a
        // header and one well-formed entry, so a loader that skipped the checksum would accept it
        // with the name entry lost.
        return new()
        {
            { "empty", [] },
            { "truncated header", Encoding.UTF8.GetBytes("threadly-preferences 1 crc3") },
            { "truncated mid-line", good[..^3] },
            { "truncated at a line end", good[..(Array.LastIndexOf(good, (byte)'\n', good.Length - 2) + 1)] },
            { "bad checksum", flipped },
            { "binary garbage", [0xFF, 0xFE, 0x00, 0x13, 0x88, 0xC0, 0x0A, 0x9D, 0x00] },
            { "invalid UTF-8 in a value", [.. Encoding.UTF8.GetBytes("threadly-preferences 1 crc32=00000000\nn\tstring\t"), 0xC3, 0x28, 0x0A] },
            { "wrong version", Encoding.UTF8.GetBytes(ValidFile("a\tint\t1\n", version: 2)) },
            { "not our file", Encoding.UTF8.GetBytes("[settings]\nmusic=1\n") },
            // The rest carry a correct checksum, so only the parser can catch them.
            { "partial last line", Encoding.UTF8.GetBytes(ValidFile("a\tint\t1\nb\tint\t2")) },
            { "blank line", Encoding.UTF8.GetBytes(ValidFile("a\tint\t1\n\nb\tint\t2\n")) },
            { "bad escape", Encoding.UTF8.GetBytes(ValidFile("a\tstring\tx\\q\n")) },
            { "not an integer", Encoding.UTF8.GetBytes(ValidFile("a\tint\t1.5\n")) },
            { "unknown type", Encoding.UTF8.GetBytes(ValidFile("a\tbool\ttrue\n")) },
            { "missing field", Encoding.UTF8.GetBytes(ValidFile("a\tint\n")) },
            { "duplicate key", Encoding.UTF8.GetBytes(ValidFile("a\tint\t1\na\tint\t2\n")) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileStartsFromTheDefaultsKeepsTheFileAsideAndWarnsOnce(string name, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);
        var log = new Log();

        var store = new PreferenceStore(new FilePreferenceFile(PrefsPath), log);

        Assert.NotNull(store.LoadWarning);
        // Comparing the whole list of warnings proves two things at once: there is exactly one,
        // and its text is the same as LoadWarning.
        Assert.Equal([store.LoadWarning], log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        // Loading is all or nothing: several rows hold a perfectly good entry for a before the
        // damage, and even that one must not be taken over.
        Assert.False(store.HasKey("a"), name);
        Assert.Equal(0, store.GetInt("a"));

        // A single file in the folder means the bad one was moved, not copied, and that no new
        // file was written during the load.
        var kept = Assert.Single(folder.FileNames());
        Assert.StartsWith("preferences.txt.corrupt-", kept, StringComparison.Ordinal);
        Assert.Equal(contents, File.ReadAllBytes(folder.Combine(kept)));
        // The warning has to name the kept file, so that a reader of the message can find it.
        Assert.Contains(kept, store.LoadWarning, StringComparison.Ordinal);

        // The next save starts a clean file, and the start after that is quiet.
        store.SetInt("a", 4);
        // The same log is passed on, so the count of one warning at the end also shows that this
        // second load added none.
        var restarted = new PreferenceStore(new FilePreferenceFile(PrefsPath), log);
        Assert.Null(restarted.LoadWarning);
        Assert.Equal(4, restarted.GetInt("a"));
        Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void ABadFileSetAsideTwiceInTheSameSecondKeepsBothCopies()
    {
        // The name given to a file set aside must differ even when two are made within one second,
        // or the second move would collide with the first copy.
        File.WriteAllText(PrefsPath, "first bad");
        _ = new PreferenceStore(new FilePreferenceFile(PrefsPath));
        File.WriteAllText(PrefsPath, "second bad");
        _ = new PreferenceStore(new FilePreferenceFile(PrefsPath));

        var kept = folder.FileNames();
        Assert.Equal(2, kept.Length);
        // The contents are sorted before comparing, because the order of the names need not follow
        // the order in which the copies were made.
        Assert.Equal(["first bad", "second bad"], kept.Select(k => File.ReadAllText(folder.Combine(k))).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ATemporaryFileLeftByACrashIsIgnoredAndRemoved()
    {
        new PreferenceStore(new FilePreferenceFile(PrefsPath)).SetInt("level", 2);

        // A write that was killed before its rename: a complete newer copy, and a torn one.
        var newer = new MemoryPreferenceFile();
        // Saving to memory yields contents that are valid in every way but say 3. A store that
        // wrongly picked up the temporary file would therefore read 3 instead of 2.
        new PreferenceStore(newer).SetInt("level", 3);
        File.WriteAllText(PrefsPath + AtomicFile.TempMarker + "0badf00d", newer.Contents);
        File.WriteAllBytes(PrefsPath + AtomicFile.TempMarker + "deadbeef", [0x74, 0x68, 0x72]);

        var log = new Log();
        var store = new PreferenceStore(new FilePreferenceFile(PrefsPath), log);

        Assert.Equal(2, store.GetInt("level"));
        Assert.Null(store.LoadWarning);
        Assert.Empty(log.Snapshot());
        // No value was set on this store, so the leftovers were removed by opening it and not by a
        // later save.
        Assert.Equal(["preferences.txt"], folder.FileNames());
    }

    [Fact]
    public void SettingTheValueAKeyAlreadyHoldsWritesNothing()
    {
        var file = new MemoryPreferenceFile();
        var store = new PreferenceStore(file);
        store.SetInt("muted", 1);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ann");
        // Each Set that changes something saves at once: three values, three writes.
        Assert.Equal(3, file.Writes);

        store.SetInt("muted", 1);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ann");
        Assert.Equal(3, file.Writes);

        // The same text under another kind is a change.
        store.SetString("muted", "1");
        Assert.Equal(4, file.Writes);
        Assert.Equal(string.Empty, store.GetString("missing"));
    }

    [Fact]
    public void AFailedSaveWarnsWithoutThrowingAndTheNextSetRetries()
    {
        var file = new FailingOnceFile();
        var log = new Log();
        var store = new PreferenceStore(file, log);

        store.SetInt("muted", 1);
        // The new value stays in force in memory even though the save failed.
        Assert.Equal(1, store.GetInt("muted"));
        Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("disk full", StringComparison.Ordinal));

        // Same value, but it never reached the disk: it must be written now.
        store.SetInt("muted", 1);
        // The first write threw before it stored anything, so contents here prove that a second
        // write took place.
        Assert.NotNull(file.Contents);
        Assert.Equal(1, new PreferenceStore(new MemoryPreferenceFile { Contents = file.Contents }).GetInt("muted"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwrittenAndOneWarningSaysSo()
    {
        // An intact file that could not be read (no permission, say) may hold a stored flag: saving the
        // defaults over it would lose that for good.
        var file = new UnreadableFile();
        var log = new Log();
        var store = new PreferenceStore(file, log);

        // Two different values are set, so a store that warned at each refused save would log more
        // than one warning.
        store.SetInt("GAME_RATED", 1);
        store.SetString("name", "Ann");

        Assert.Equal(0, file.Writes);
        // The values still work for the rest of the session; they just do not reach the file.
        Assert.Equal(1, store.GetInt("GAME_RATED"));
        var warning = Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning);
        Assert.Equal(store.LoadWarning, warning.Message);
        Assert.Contains("not saved", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADamagedFileThatCannotBeMovedAsideIsNotOverwrittenEither()
    {
        // Here reading succeeds but the text does not parse, and moving it aside throws. The
        // damaged file is then the only copy, so it must stay untouched.
        var file = new UnreadableFile { Contents = "damaged", CanSetAside = false };
        var store = new PreferenceStore(file);

        store.SetInt("a", 1);

        Assert.Equal(0, file.Writes);
        Assert.Contains("not saved", store.LoadWarning, StringComparison.Ordinal);
    }

    // A pipe in the file's place is the program's opener's to refuse (see the desktop's RegularFileOpenerTests).
    [Fact]
    public void AFolderInItsPlaceIsSetAside()
    {
        Directory.CreateDirectory(PrefsPath);

        var log = new Log();
        var store = new PreferenceStore(new FilePreferenceFile(PrefsPath), log);
        Assert.Contains("not a regular file", store.LoadWarning, StringComparison.Ordinal);
        Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning);
        store.SetInt("a", 4);
        // With the folder out of the way the path is free again, so saving and reloading work as
        // usual.
        Assert.Equal(4, new PreferenceStore(new FilePreferenceFile(PrefsPath)).GetInt("a"));
        // What was set aside is a directory, which GetFiles would not list, hence the search over
        // all file system entries.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path), e => Path.GetFileName(e).StartsWith("preferences.txt.corrupt-", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("key", "lone high \\ud800 surrogate")]
    [InlineData("key", "lone low \\udc00 surrogate")]
    [InlineData("reversed \\udc00\\ud800 pair", "")]
    public void TextThatIsNotValidUnicodeIsRefused(string key, string value)
    {
        var file = new MemoryPreferenceFile();
        var store = new PreferenceStore(file);
        // The rows spell the surrogates as plain escape text and are converted only here, because
        // attribute strings are stored as UTF-8, which cannot hold a lone surrogate.
        key = System.Text.RegularExpressions.Regex.Unescape(key);
        value = System.Text.RegularExpressions.Regex.Unescape(value);

        Assert.Throws<ArgumentException>(() => store.SetString(key, value));
        // The same bad text is tried as the key of an int. The third row has an empty value, so
        // there its key, the reversed pair, is used again.
        Assert.Throws<ArgumentException>(() => store.SetInt(value.Length > 0 ? value : key, 1));
        Assert.Equal(0, file.Writes);

        // A refusal leaves the store usable, and a correctly ordered surrogate pair, which this
        // emoji is in UTF-16, passes.
        store.SetString("thread", "🧵");
        Assert.Equal("🧵", new PreferenceStore(file).GetString("thread"));
    }

    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("", 0u)]
    public void TheChecksumIsTheCommonCrc32(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// The checksum covers only the UTF-8 bytes after the header line, so a file of version 2 can
    /// still carry a correct one. It is written as eight lowercase hex digits, padded with zeros.
    /// The body is used as given: the caller supplies the final newline, or leaves it out to make a
    /// bad file.
    /// </summary>
    private static string ValidFile(string body, int version = 1) =>
        $"threadly-preferences {version} crc32={Crc32.Compute(Encoding.UTF8.GetBytes(body)):x8}\n{body}";

    /// <summary>
    /// Plays a disk that refuses the first save and accepts later ones. Read returns null, which
    /// the store takes as no file yet, so the only warning comes from the save.
    /// </summary>
    private sealed class FailingOnceFile : IPreferenceFile
    {
        private bool failed;

        public string? Contents { get; private set; }

        public string? Read() => null;

        public void Write(string contents)
        {
            if (!failed)
            {
                // Set before throwing, so that the next call gets through.
                failed = true;
                throw new IOException("disk full");
            }

            Contents = contents;
        }
    }

    /// <summary>A stored file that cannot be read: no permission, or (with contents) damaged.</summary>
    private sealed class UnreadableFile : IPreferenceFile
    {
        public string? Contents { get; init; }

        public bool CanSetAside { get; init; } = true;

        public int Writes { get; private set; }

        /// <summary>
        /// Without contents the read itself fails; with contents it succeeds and leaves the store
        /// to find the damage.
        /// </summary>
        public string? Read() => Contents ?? throw new UnauthorizedAccessException("permission denied");

        /// <summary>
        /// Only the call is counted and the text is dropped, since the tests need to know just
        /// whether a save was tried.
        /// </summary>
        public void Write(string contents) => Writes++;

        public string? SetAside() => CanSetAside ? "aside" : throw new IOException("read-only folder");
    }
}

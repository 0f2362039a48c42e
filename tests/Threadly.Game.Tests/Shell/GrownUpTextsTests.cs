/*
 * Guards the translated texts from file to screen. One group of tests loads each language's table
 * and compares it with English, with the keys the scenes and code use, and with the desktop entry
 * and metainfo files under packaging. Another starts the game in German or French and reads the
 * words off labels, the mail address and the share message. The rest cover how UserLanguage.Choose
 * picks a language from environment variables or a display language, and how TextTable.Load treats
 * bad input, using throwaway files in a temporary folder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Threadly.Engine.Hosting;
using Threadly.Engine.Texts;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Dressup;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests.Shell;

/// <summary>The grown-ups' words in every language: all there, used by the screens, and chosen as the system says.</summary>
public sealed partial class GrownUpTextsTests
{
    /// <summary>
    /// Listed by hand because SceneTextKeys reads only the JSON under Screens. A key that code
    /// alone asks for has to be added here to be checked. The range adds one key for each digit
    /// from 0 to 9.
    /// </summary>
    private static readonly string[] KeysOfCode =
    [
        "gate.tap", "feedback.subject", "feedback.body", "feedback.sentFrom", "share.message",
        .. Enumerable.Range(0, 10).Select(GrownUpsGate.DigitKey),
    ];

    /// <summary>
    /// Taken from the table's own list, so a newly added language becomes a test case without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Languages => [.. TextTable.Languages];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_text_with_the_same_places_for_the_numbers_and_names(string language)
    {
        var english = TextTable.Load(GameHost.AssetsRoot, TextTable.English);
        var texts = TextTable.Load(GameHost.AssetsRoot, language);
        // Compares the whole key sets, so a missing key and a surplus one both fail. This matters
        // because a missing key silently reads as the English text at run time.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
        foreach (var key in english.Keys)
        {
            Assert.False(string.IsNullOrWhiteSpace(texts[key]), $"{language}: '{key}' is empty");
            // Placeholders come back sorted, so a translation may reorder them but not drop, add
            // or repeat one: "{1} of {0}" matches "{0} of {1}", while "{0}" alone does not.
            Assert.Equal(Placeholders(english[key]), Placeholders(texts[key]));
        }

        Assert.All(KeysOfCode.Concat(SceneTextKeys()), key => Assert.True(texts.Has(key), $"{language} lacks '{key}'"));
    }

    [Fact]
    public void The_screens_show_the_texts_of_the_language_they_were_started_in()
    {
        using var game = new GameHost(language: "de");
        var body = game.Host.FindActive("Consent/Dialog/Body")!.GetComponent<Label>()!;
        Assert.StartsWith("Threadly speichert", body.Text, StringComparison.Ordinal);

        game.Run("""
            tap AgreeButton
            wait 1.1
            tap FeedbackButton
            wait 0.5
            tap RateButton
            """);
        var gate = game.Host.FindActive("GrownUpsGate")!.GetComponent<GrownUpsGate>()!;
        string[] words = ["null", "eins", "zwei", "drei", "vier", "fünf", "sechs", "sieben", "acht", "neun"];
        // The question is dealt anew, so the expected sentence is built from the gate's own
        // answer, with each digit as an index into the words: 3, 0, 7 gives "Tippen Sie drei,
        // null, sieben".
        Assert.Equal("Tippen Sie " + string.Join(", ", gate.Answer.Select(d => words[d])), game.Host.FindActive("GrownUpsGate/Dialog/Question/Words")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_feedback_mail_and_the_share_message_speak_the_language_and_name_the_real_system()
    {
        using var game = new GameHost(language: "fr");
        game.Run("""
            tap AgreeButton
            wait 1.1
            tap FeedbackButton
            wait 0.5
            tap MailButton
            answer
            """);
        var mail = Assert.Single(game.Host.Platform.OpenedUrls);
        // Accented letters and the no-break space before the exclamation mark are escaped as their
        // UTF-8 bytes in lowercase hex: é becomes %c3%a9 and the no-break space %c2%a0.
        Assert.Contains("?subject=Am%c3%a9liorations%20pour%20Threadly&body=Bonjour%c2%a0%21%20", mail, StringComparison.Ordinal);
        Assert.EndsWith($"%0aEnvoy%c3%a9%20depuis%20Threadly%20{AppInfo.Version}%20sous%20{AppInfo.SystemName}", mail, StringComparison.Ordinal);
        Assert.DoesNotContain("Android", mail, StringComparison.Ordinal);
        Assert.Matches(@"^\d+\.\d+\.\d+", AppInfo.Version);

        var share = NativeShareTest.InstanceIn(game.Host.Scene)!;
        Assert.Equal("Découvre Threadly, un super jeu de couture, tout simplement génial\u00a0!\n" + AppInfo.StorePage, share.ShareMessage);
    }

    [Fact]
    public void The_menu_entry_and_the_software_centre_carry_the_same_texts_in_every_language()
    {
        var packaging = Path.Combine(GameHost.RepositoryRoot(), "packaging");
        var entry = File.ReadAllLines(Path.Combine(packaging, "org.threadly.Threadly.desktop"));
        var metainfo = XDocument.Load(Path.Combine(packaging, "org.threadly.Threadly.metainfo.xml"));
        XNamespace xml = "http://www.w3.org/XML/1998/namespace";
        foreach (var language in TextTable.Languages)
        {
            var texts = TextTable.Load(GameHost.AssetsRoot, language);
            // Desktop entries hold the default text under the bare key and translations under a
            // bracketed one: Comment= for English, Comment[de]= for German.
            var suffix = language == TextTable.English ? "" : $"[{language}]";
            Assert.Contains($"GenericName{suffix}={texts["desktop.genericName"]}", entry);
            Assert.Contains($"Comment{suffix}={texts["desktop.comment"]}", entry);
            Assert.Contains($"Keywords{suffix}={texts["desktop.keywords"]}", entry);

            // The cast yields null when an element has no xml:lang attribute, which is how the
            // English elements are recognised in the next line.
            string? In(XElement e) => (string?)e.Attribute(xml + "lang");
            bool Mine(XElement e) => In(e) == (language == TextTable.English ? null : language);
            var root = metainfo.Root!;
            Assert.Equal([texts["metainfo.summary"]], root.Elements("summary").Where(Mine).Select(e => e.Value));
            var description = root.Element("description")!.Descendants().Where(e => e.Name.LocalName is "p" or "li").Where(Mine).Select(e => e.Value);
            // Turns each paragraph and list item back into the key whose text it equals, then
            // compares the keys in document order. Single throws if a text matches no metainfo key
            // or more than one, so a changed word fails as surely as a swapped paragraph.
            Assert.Equal(["metainfo.p1", "metainfo.p2", "metainfo.li1", "metainfo.li2", "metainfo.li3", "metainfo.li4"], description.Select(v => texts.Keys.Single(k => k.StartsWith("metainfo.", StringComparison.Ordinal) && texts[k] == v)));
        }
    }

    /// <summary>
    /// Each row is a space-separated list of variables and the language expected from it. LC_ALL
    /// beats LC_MESSAGES, which beats LANG. LANGUAGE is then tried from left to right, so it:fr:de
    /// gives fr because Italian is not spoken, and it:pt falls back to the locale's es. A C or
    /// POSIX locale gives English whatever LANGUAGE says.
    /// </summary>
    public static TheoryData<string, string> Settings => new()
    {
        { "LANG=de_DE.UTF-8", "de" },
        { "LANG=fr_CA.UTF-8@euro", "fr" },
        { "LANG=es", "es" },
        { "LANG=it_IT.UTF-8", "en" },
        { "", "en" },
        { "LANG=de_DE.UTF-8 LC_MESSAGES=es_ES.UTF-8", "es" },
        { "LC_MESSAGES=es_ES.UTF-8 LC_ALL=fr_FR.UTF-8", "fr" },
        { "LANG=de_DE.UTF-8 LANGUAGE=it:fr:de", "fr" },
        { "LANG=es_ES.UTF-8 LANGUAGE=it:pt", "es" },
        { "LC_ALL=C LANGUAGE=de", "en" },
        { "LANG=C.UTF-8 LANGUAGE=fr", "en" },
        { "LANG=POSIX", "en" },
        { "LANG=it_IT.UTF-8 LANGUAGE=", "en" },
        { "LANG=DE-de", "de" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_language_follows_the_system_settings_as_gettext_reads_them(string variables, string language)
    {
        // Splitting at the first equals sign only keeps "LANGUAGE=" as a variable set to an empty
        // value, distinct from one not set. The empty row yields an empty dictionary, so every
        // variable reads as null.
        var values = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(language, UserLanguage.Choose(values.GetValueOrDefault));
    }

    /// <summary>
    /// The variable look-up answers French to whatever it is asked, so a result of de or en shows
    /// that a given display language overrules the environment, even when it is empty or not
    /// spoken.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("", "en")]
    [InlineData("ja", "en")]
    public void On_windows_the_display_language_decides(string display, string language) =>
        Assert.Equal(language, UserLanguage.Choose(_ => "fr_FR.UTF-8", display));

    [Fact]
    public void A_language_the_game_does_not_speak_or_a_broken_file_is_refused_with_its_name()
    {
        Assert.Throws<ArgumentException>(() => TextTable.Load(GameHost.AssetsRoot, "it"));
        var folder = Directory.CreateTempSubdirectory("threadly-texts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, TextTable.Folder));
            File.WriteAllText(Path.Combine(folder, TextTable.Folder, "en.json"), """{ "a": "A" }""");
            File.WriteAllText(Path.Combine(folder, TextTable.Folder, "de.json"), """{ "a": 1 }""");
            // The value is the number 1, not a string. The message must name both the file and the
            // key, so a translator can find the spot.
            Assert.Contains("Texts/de.json: 'a' is not a text", Assert.Throws<InvalidDataException>(() => TextTable.Load(folder, "de")).Message, StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(folder, TextTable.Folder, "de.json"), """{ "a": "A", "a": "B" }""");
            Assert.Contains("given twice", Assert.Throws<InvalidDataException>(() => TextTable.Load(folder, "de")).Message, StringComparison.Ordinal);
            // No fr.json was written to this folder: a missing file is reported as invalid data
            // naming the file, the same exception type as for a malformed one.
            Assert.Contains("Texts/fr.json", Assert.Throws<InvalidDataException>(() => TextTable.Load(folder, "fr")).Message, StringComparison.Ordinal);

            // A key a language lacks reads as English's, one English lacks as the key.
            File.WriteAllText(Path.Combine(folder, TextTable.Folder, "es.json"), "{}");
            var spanish = TextTable.Load(folder, "es");
            Assert.Equal(("A", "b"), (spanish["a"], spanish["b"]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every text key a label of the scene data names.</summary>
    internal static IEnumerable<string> SceneTextKeys() =>
        Directory.EnumerateFiles(Path.Combine(GameHost.AssetsRoot, "Screens"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => TextKeyPattern().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct();

    /// <summary>
    /// Keeps duplicates and sorts them, so two texts compare equal only when each placeholder
    /// occurs equally often in both.
    /// </summary>
    private static string[] Placeholders(string text) => [.. PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Matches bare numbered places such as {0}; one with a format, such as {0:N0}, would not be
    /// seen.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Group 1 captures the key. It needs at least one character, so labels with an empty TextKey
    /// are passed over.
    /// </summary>
    [GeneratedRegex("\"TextKey\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex TextKeyPattern();
}

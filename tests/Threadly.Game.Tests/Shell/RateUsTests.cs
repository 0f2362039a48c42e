/*
 * Plays the rating popup from the main menu: opening and dismissing it, choosing stars, and
 * leaving through the grown-ups' gate to the store page or a feedback mail. Most tests start a
 * fresh GameHost, run the shared ToRateUs script to reach the popup, add their own taps, then
 * check the opened addresses, the stored GAME_RATED flag and the live objects. Nothing is really
 * opened; the host's platform records the addresses. Two tests look closer at the gate, and one
 * checks the mail escaping without a game.
 */
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests.Shell;

public sealed class RateUsTests
{
    /// <summary>
    /// Walks through consent and the menu to the open popup. A raw string has no newline at its
    /// end, so a script appended to it must begin with one; that is why the continuations start
    /// with an empty line or "\n".
    /// </summary>
    private const string ToRateUs = """
        tap AgreeButton
        wait 1.1
        tap FeedbackButton
        wait 0.5
        expect top RateUsPopUp
        """;

    /// <summary>
    /// A constant because it also serves as an InlineData argument, which has to be known at
    /// compile time.
    /// </summary>
    private const string Subject = "Deficiencies%20in%20Threadly";
    // The given first line, then the real system and version in place of "Sent from Android".
    private static readonly string Body = "Hello%21%20Following%20is%20what%20is%20think%20can%20improve%20the%20game%20Threadly%0aSent%20from%20Threadly%20" + AppInfo.Version + "%20on%20" + AppInfo.SystemName;

    [Fact]
    public void The_feedback_button_opens_the_popup_over_the_menu_every_time_and_not_now_closes_it()
    {
        using var game = new GameHost();
        game.Run(ToRateUs + """

            expect stack GDPRConsentPopup,MainMenuPanel,RateUsPopUp
            expect active PlayButton
            tap NotNowButton
            expect top MainMenuPanel
            expect inactive NotNowButton
            tap FeedbackButton
            wait 0.5
            expect top RateUsPopUp
            """);
        // Dismissing the popup must not count as rating: neither the stored preference nor the
        // manager's flag is set.
        Assert.False(game.Host.Preferences.HasKey("GAME_RATED"));
        Assert.False(game.Manager.isRate);
    }

    /// <summary>
    /// The last tap decides, downwards as well as upwards: after 3 and then 1, only one star is
    /// full.
    /// </summary>
    [Theory]
    [InlineData("3,1", 1)]
    [InlineData("5", 5)]
    [InlineData("2,4,2", 2)]
    public void Stars_fill_up_to_the_last_one_tapped(string taps, int filled)
    {
        using var game = new GameHost();
        game.Run(ToRateUs);
        var popup = (RateScript)game.Controller.LiveCopyOf(GameState.RateUsPopUp)!;
        // Before any tap the count is already 1, yet all five stars are drawn empty, so the
        // pictures alone do not tell the starting value.
        Assert.Equal(1, popup.currentStars);
        Assert.All(Stars(game), s => Assert.Equal("UI/StarEmpty", s));

        foreach (var star in taps.Split(','))
        {
            game.Run($"tap Stars/{star}");
        }

        Assert.Equal(filled, popup.currentStars);
        // Full stars come first, then empty ones up to five: 2 gives two full and three empty.
        Assert.Equal([.. Enumerable.Repeat("UI/StarFull", filled), .. Enumerable.Repeat("UI/StarEmpty", 5 - filled)], Stars(game));

        // The hand moves on to what the choice asks next: the store page after four or five stars, else the e-mail.
        var asked = filled >= 4 ? popup.rateButton! : popup.mailButton!;
        // The hand must be less than one unit from its offset on the button right after the last
        // tap, with no wait in the script.
        Assert.True(System.Numerics.Vector3.Distance(asked.LocalPosition + RateScript.HandOnButton, popup.hand!.LocalPosition) < 1f);
    }

    /// <summary>
    /// The empty case adds a blank line to the script, which the runner has to accept. With one
    /// star the store page still opens, so the star count does not steer this button.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tap Stars/1")]
    public void Rate_past_the_gate_closes_the_popup_stores_the_flag_and_opens_the_store_page_whatever_the_stars(string star)
    {
        using var game = new GameHost();
        game.Run(ToRateUs + "\n" + star + """

            tap RateButton
            expect active GrownUpsGate
            expect top RateUsPopUp
            answer
            expect inactive GrownUpsGate
            expect top MainMenuPanel
            expect pref GAME_RATED 1
            """);
        Assert.True(game.Manager.Game_Rated);
        Assert.Equal(["appstream://org.threadly.Threadly"], game.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void The_feedback_e_mail_goes_out_escaped_byte_for_byte_and_the_popup_stays()
    {
        using var game = new GameHost();
        game.Run(ToRateUs + """

            tap MailButton
            answer
            expect top RateUsPopUp
            expect active NotNowButton
            """);

        // One address and no stored flag: sending feedback, unlike rating, leaves the popup open
        // and the game unrated.
        Assert.Equal([$"mailto:feedback@threadly.org?subject={Subject}&body={Body}"], game.Host.Platform.OpenedUrls);
        Assert.False(game.Host.Preferences.HasKey("GAME_RATED"));
    }

    /// <summary>
    /// Letters, digits and - _ . ~ * ( ) stay as they are. Other characters become a percent sign
    /// and two lowercase hex digits for each UTF-8 byte, so a space is %20, a newline %0a, and é
    /// takes two groups, %c3%a9.
    /// </summary>
    [Theory]
    [InlineData("Deficiencies in Threadly", Subject)]
    [InlineData("Hello! Following is what is think can improve the game Threadly\n", "Hello%21%20Following%20is%20what%20is%20think%20can%20improve%20the%20game%20Threadly%0a")]
    [InlineData("a+b/c", "a%2bb%2fc")]
    [InlineData("café", "caf%c3%a9")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("keep-these_.~*()09AZaz", "keep-these_.~*()09AZaz")]
    [InlineData("tab\there\u007f", "tab%09here%7f")]
    [InlineData("", "")]
    public void Text_for_a_mail_address_is_escaped_with_lowercase_hex_and_spaces_as_percent_twenty(string text, string escaped)
    {
        // Built without a scene or an owner, so the escaping must not come to depend on either.
        Assert.Equal(escaped, new RateScript().MyEscapeURL(text));
    }

    [Fact]
    public void A_wrong_answer_or_the_close_button_leaves_the_popup_as_it_was_and_opens_nothing()
    {
        using var game = new GameHost();
        game.Run(ToRateUs + "\ntap RateButton");
        var gate = game.Host.FindActive("GrownUpsGate")!.GetComponent<GrownUpsGate>()!;
        var answer = gate.Answer.ToArray();
        // The lowest digit that differs from the third one asked for: 0, or 1 when the third is 0.
        // It may equal one of the first two digits, which still makes the answer wrong.
        var wrong = Enumerable.Range(0, 10).First(d => d != answer[2]);

        // Two right keys and a wrong third: the gate waits for all three before it judges, then counts down.
        game.Run($"""
            tap GateDigit{answer[0]}
            tap GateDigit{answer[1]}
            expect active GrownUpsGate
            tap GateDigit{wrong}
            expect active GrownUpsGate/Dialog/Waiting
            expect inactive GateDigit{wrong}
            expect top RateUsPopUp
            tap GateCloseButton
            expect inactive GrownUpsGate
            tap MailButton
            tap GateCloseButton
            expect inactive GrownUpsGate
            expect active MailButton
            """);

        Assert.Empty(game.Host.Platform.OpenedUrls);
        Assert.False(game.Host.Preferences.HasKey("GAME_RATED"));
        // RunScenario is called directly because a failure is wanted here: with the gate closed,
        // the answer step must report that and nothing else.
        var closed = game.Host.RunScenario("answer");
        Assert.Equal(["line 1: answer: no grown-ups' gate is open"], closed.Failures);
    }

    [Fact]
    public void The_gate_names_its_three_digits_in_words_and_deals_the_keys_anew_each_time()
    {
        using var game = new GameHost();
        game.Run(ToRateUs);
        string[] words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
        var layouts = new HashSet<string>();
        var answers = new HashSet<string>();
        for (var i = 0; i < 4; i++)
        {
            game.Run("tap RateButton");
            var gateObject = game.Host.FindActive("GrownUpsGate")!;
            var gate = gateObject.GetComponent<GrownUpsGate>()!;
            // The three digits asked for differ from one another, so no key has to be tapped
            // twice.
            Assert.Equal(3, gate.Answer.Distinct().Count());
            Assert.Equal("Tap " + string.Join(", ", gate.Answer.Select(d => words[d])), game.Host.FindActive("GrownUpsGate/Dialog/Question/Words")!.GetComponent<Label>()!.Text);
            var places = gate.keys.Select(k => k.LocalPosition).ToList();
            // Ten distinct positions show that shuffling never puts two keys in the same place.
            Assert.Equal(10, places.Distinct().Count());
            layouts.Add(string.Join(";", places));
            answers.Add(string.Join(",", gate.Answer));
            game.Run("tap GateCloseButton");
        }

        // Four openings need to give only two different layouts and two different answers, so a
        // chance repeat does not fail the test.
        Assert.True(layouts.Count > 1 && answers.Count > 1, "the keypad and the words should change between openings");
    }

    /// <summary>
    /// Reads the picture names from star 1 to star 5, so the list's order is the order in which
    /// they fill.
    /// </summary>
    private static List<string> Stars(GameHost game) =>
        [.. Enumerable.Range(1, 5).Select(i => game.Host.FindActive($"Stars/{i}")!.GetComponent<Picture>()!.PictureName)];
}

using System.Globalization;
using System.Text;
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>
/// The rate-us popup, an overlay: a row of stars that fill up to the tapped one, not now, rate (the
/// store page) and a feedback e-mail. The store page and the e-mail pass the grown-ups' gate first,
/// which the scene places in front of their bindings.
/// </summary>
public sealed class RateScript : BasePanel
{
    /// <summary>The feedback e-mail's subject, in the grown-up's language.</summary>
    public string FeedbackSubject => Scene.Services.Texts["feedback.subject"];

    /// <summary>The feedback e-mail's body: its first line, then where it was sent from ("Sent from Threadly 1.2.0 on Linux").</summary>
    public string FeedbackBody
    {
        get
        {
            var texts = Scene.Services.Texts;
            return texts["feedback.body"] + "\n" + string.Format(CultureInfo.InvariantCulture, texts["feedback.sentFrom"], AppInfo.Version, AppInfo.SystemName);
        }
    }

    // Besides letters and digits these bytes pass through unchanged; the rest of printable ASCII is escaped.
    private const string Escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Picture of an unfilled star.</summary>
    public string emptyStar = "";

    /// <summary>Picture of a filled star.</summary>
    public string fullStar = "";

    /// <summary>The star objects in display order: the children of <see cref="starsRoot"/>, named "1", "2", ...</summary>
    public List<SceneObject> stars = [];

    public SceneObject? starsRoot;

    /// <summary>The app's page in the store, built from the app's identifier.</summary>
    public string rateUsURL = AppInfo.StoreLink;

    /// <summary>The number of stars last chosen.</summary>
    public int currentStars = 1;

    /// <summary>The pointing hand: over the stars at first, then at what a choice asks next.</summary>
    public SceneObject? hand;

    /// <summary>Where the hand points after four or five stars (the store page) and after fewer (the feedback e-mail).</summary>
    public SceneObject? rateButton;

    public SceneObject? mailButton;

    /// <summary>The name every pointing hand of the game goes by.</summary>
    public const string HandName = "Hand";

    // The hands of the screen beneath, resting while the popup is open: one hand at a time.
    private readonly List<SceneObject> handsBeneath = [];

    /// <summary>From a button's centre to where the hand rests on it, and how far its beat carries it.</summary>
    public static readonly System.Numerics.Vector3 HandOnButton = new(40f, -60f, 0f);

    private static readonly System.Numerics.Vector3 HandBeat = new(-25f, 30f, 0f);

    protected override void Start()
    {
        stars = [];
        foreach (var star in (starsRoot ?? throw new InvalidOperationException("the rate-us popup's starsRoot is not set")).Children)
        {
            stars.Add(star);
        }

        currentStars = 1;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        handsBeneath.Clear();
        if (GameNavigationController.Instance is not { } navigation)
        {
            return;
        }

        var stack = navigation.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i] != state)
            {
                if (navigation.LiveCopyOf(stack[i]) is { } beneath)
                {
                    CollectHands(beneath.Owner);
                }

                break;
            }
        }

        foreach (var other in handsBeneath)
        {
            other.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        foreach (var other in handsBeneath)
        {
            if (!other.IsDestroyed)
            {
                other.SetActive(true);
            }
        }

        handsBeneath.Clear();
        base.OnDisable();
    }

    private void CollectHands(SceneObject obj)
    {
        foreach (var child in obj.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            if (child.Name == HandName)
            {
                handsBeneath.Add(child);
            }
            else
            {
                CollectHands(child);
            }
        }
    }

    public void btnStarClicked(SceneObject star)
    {
        ArgumentNullException.ThrowIfNull(star);
        var n = int.Parse(star.Name, NumberStyles.None, CultureInfo.InvariantCulture);
        Enable(n);
        currentStars = n;
        PointAt(n >= 4 ? rateButton : mailButton);
    }

    /// <summary>The hand moves on to <paramref name="button"/> and beats there.</summary>
    private void PointAt(SceneObject? button)
    {
        if (hand is null || button is null || hand.GetComponent<TweenPosition>() is not { } beat)
        {
            return;
        }

        var at = button.LocalPosition + HandOnButton;
        hand.LocalPosition = at;
        beat.From = at;
        beat.To = at + HandBeat;
        beat.ResetToBeginning();
        beat.PlayForward();
    }

    public void btnNotNow() => Navigation.PopMenu();

    /// <summary>Closes the popup, remembers that the game was rated and opens the store page, whatever the stars say.</summary>
    public void btnRate()
    {
        Navigation.PopMenu();
        GameManager.Required.Game_Rated = true;
        Scene.Services.Platform.OpenUrl(rateUsURL);
    }

    /// <summary>Opens a feedback e-mail to the developer; the popup stays open.</summary>
    public void SendEmail()
    {
        var url = "mailto:" + AppInfo.FeedbackAddress + "?subject=" + MyEscapeURL(FeedbackSubject) + "&body=" + MyEscapeURL(FeedbackBody);
        Scene.Services.Platform.OpenUrl(url);
    }

    /// <summary>Fills the first <paramref name="count"/> stars and empties the rest.</summary>
    public void Enable(int count)
    {
        DisableAll();
        for (var i = 0; i < count; i++)
        {
            Look(stars[i]).PictureName = fullStar;
        }
    }

    public void DisableAll()
    {
        foreach (var star in stars)
        {
            Look(star).PictureName = emptyStar;
        }
    }

    /// <summary>
    /// Escapes text for a mail address: UTF-8 bytes, a space as "+", control bytes, bytes above 0x7E
    /// and a set of punctuation as "%" and two lowercase hex digits; then every "+" becomes "%20".
    /// A literal plus was escaped before that, so only spaces turn into "%20".
    /// </summary>
    public string MyEscapeURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(url))
        {
            if (b == ' ')
            {
                escaped.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || Escaped.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append((char)b);
            }
        }

        return escaped.Replace("+", "%20").ToString();
    }

    private static Picture Look(SceneObject star) =>
        star.GetComponent<Picture>() ?? throw new InvalidOperationException($"the star '{star.Name}' has no picture");
}

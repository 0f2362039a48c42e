using System.Globalization;
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Hosting;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;
using Threadly.Game.Data;

namespace Threadly.Game.Shell;

/// <summary>
/// The grown-ups' gate: before anything leaves the game (the store page, the feedback e-mail, a share),
/// an overlay names three digits in words ("Tap seven, two, five") on a keypad of the ten digits in a
/// new random order. The right three keys close the gate and run the guarded operation; the close button
/// closes it and leaves the screen as it was. After a wrong answer the keypad gives way to a countdown
/// (an hourglass over a bar that empties) for a wait that grows with each wrong answer in a row (see
/// <see cref="GateWait"/>), and then a new question comes. The words and the order change with every question.
/// </summary>
public sealed class GrownUpsGate : Behaviour, IGrownUpsGate, IUpdate
{
    public const int AnswerLength = 3;

    /// <summary>The name of the gate's object in the scene data (Screens/Pieces/GrownUpsGate.json).</summary>
    public const string ObjectName = "GrownUpsGate";

    private const int Digits = 10;

    /// <summary>The keys of the digits 0 to 9, in digit order, named "GateDigit0" to "GateDigit9".</summary>
    public SceneObject[] keys = [];

    /// <summary>The instruction for the grown-up.</summary>
    public Label? words;

    /// <summary>The words and the keypad, shown while a question is asked.</summary>
    public SceneObject? question;

    /// <summary>The countdown, shown instead of the question while the gate waits after a wrong answer.</summary>
    public SceneObject? waiting;

    /// <summary>The countdown's bar, whose fill is the part of the wait still to come.</summary>
    public Widget? waitFill;

    private readonly GateWait ownWait = new();

    private readonly List<int> answer = [];
    private readonly List<int> entered = [];
    private Vector3[]? places;
    private GrownUpsGuard? asking;

    /// <summary>The answer of the gate now open, as digits; empty while it is closed.</summary>
    public IReadOnlyList<int> Answer => answer;

    public IReadOnlyList<string> ExpectedKeys
    {
        get
        {
            var paths = new List<string>();
            for (var i = entered.Count; i < answer.Count; i++)
            {
                paths.Add(PathFromGate(keys[answer[i]]));
            }

            return paths;
        }
    }

    /// <summary>Whether the gate is counting down to its next question.</summary>
    public bool IsWaiting => Wait.IsWaiting(Now);

    /// <summary>The run's wait, kept by the game manager across screens (its own only as the game closes).</summary>
    private GateWait Wait => GameManager.InstanceIn(Scene)?.gateWait ?? ownWait;

    private double Now => Scene.Clock.UnscaledTime;

    /// <summary>Opens the gate for <paramref name="guard"/>, whose operation runs on the right answer.</summary>
    public void Open(GrownUpsGuard guard)
    {
        ArgumentNullException.ThrowIfNull(guard);
        if (keys.Length != Digits)
        {
            throw new InvalidOperationException($"the gate needs ten keys, not {keys.Length}");
        }

        asking = guard;
        if (IsWaiting)
        {
            ShowWaiting();
        }
        else
        {
            Ask();
        }

        Owner.SetActive(true);
        Log.Info("GrownUpsGate: open");
    }

    /// <summary>While waiting, empties the countdown's bar, and asks the next question once the wait is over.</summary>
    public void Update(in FrameTime time)
    {
        if (waiting is not { ActiveSelf: true })
        {
            return;
        }

        if (IsWaiting)
        {
            waitFill?.FillAmount = Wait.Remaining(Now);
        }
        else
        {
            Ask();
        }
    }

    /// <summary>A new question: three digits in words, and the keys dealt out anew.</summary>
    private void Ask()
    {
        entered.Clear();
        answer.Clear();
        var random = Scene.Random;
        while (answer.Count < AnswerLength)
        {
            var digit = random.Next(Digits);
            if (!answer.Contains(digit))
            {
                answer.Add(digit);
            }
        }

        // The keypad keeps its places and deals the keys out over them anew.
        places ??= [.. keys.Select(k => k.LocalPosition)];
        var order = Enumerable.Range(0, keys.Length).ToArray();
        random.Shuffle(order);
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i].LocalPosition = places[order[i]];
        }

        if (words is not null)
        {
            // The digits' words go into the language's sentence, in the order it puts them.
            var texts = Scene.Services.Texts;
            words.Text = string.Format(CultureInfo.InvariantCulture, texts["gate.tap"], texts[DigitKey(answer[0])], texts[DigitKey(answer[1])], texts[DigitKey(answer[2])]);
        }

        question?.SetActive(true);
        waiting?.SetActive(false);
    }

    private void ShowWaiting()
    {
        entered.Clear();
        answer.Clear();
        question?.SetActive(false);
        waiting?.SetActive(true);
        waitFill?.FillAmount = Wait.Remaining(Now);
    }

    /// <summary>A key of the keypad: its name ends with its digit.</summary>
    public void OnKeyClicked(SceneObject key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (asking is null || answer.Count == 0)
        {
            return;
        }

        entered.Add(DigitOf(key));
        if (entered.Count < answer.Count)
        {
            return;
        }

        if (!entered.SequenceEqual(answer))
        {
            Wait.Wrong(Now);
            Log.Info($"GrownUpsGate: wrong answer; the next question in {Wait.Length:0} s");
            ShowWaiting();
            return;
        }

        var guard = asking;
        Wait.Right();
        Close();
        Log.Info("GrownUpsGate: answered");
        guard.OnAllowed.Invoke(Scene);
    }

    /// <summary>Closes the gate; the guarded operation does not run.</summary>
    public void Close()
    {
        asking = null;
        entered.Clear();
        answer.Clear();
        Owner.SetActive(false);
    }

    /// <summary>The key of a digit's word in the texts ("digit.7").</summary>
    public static string DigitKey(int digit) => "digit." + digit.ToString(CultureInfo.InvariantCulture);

    private static int DigitOf(SceneObject key)
    {
        var name = key.Name;
        return name.Length > 0 && int.TryParse(name.AsSpan(name.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var digit)
            ? digit
            : throw new InvalidOperationException($"the gate's key '{name}' does not end with its digit");
    }

    private string PathFromGate(SceneObject key)
    {
        var names = new List<string>();
        for (var o = key; o is not null && o != Owner; o = o.Parent)
        {
            names.Add(o.Name);
        }

        names.Add(Owner.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

/*
 * Tests the scenario language from text to outcome. Scenario.Parse and Scenario.Load turn lines
 * into numbered steps or refuse them, and ScenarioRunner then carries the steps out against a
 * host, one Update a frame. Whole-game runs boot a host through HostingScenes and judge the result
 * of RunScenario, while timing, stored values and queued input are checked on a ManualHost, which
 * records input as text events. A run ends at its first failing step, but parsing gathers the
 * errors of the whole text before it throws.
 */
using Threadly.Engine.Hosting;
using Threadly.Engine.Tests.Data;

namespace Threadly.Engine.Tests.Hosting;

public sealed class ScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so these assets belong to one test
    /// and are disposed when it ends.
    /// </summary>
    private readonly TestAssets assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void Lines_parse_into_steps_with_comments_and_blank_lines_skipped()
    {
        var scenario = Scenario.Parse("""
            # a comment line

            wait 0.25   # a trailing comment
            drag Menu/Chalk -1500 1500.5 2
            rub Chalk Cloth 1.5
            expect stack Boot, MainMenu
            expect pref Name Ada Lovelace
            expect log played from Menu
            expect log colour #ff0000
            """);

        var steps = scenario.Steps;
        Assert.Equal([3, 4, 5, 6, 7, 8, 9], steps.Select(s => s.Line));
        Assert.Equal((ScenarioCommand.Wait, 0.25f), (steps[0].Command, steps[0].Seconds));
        Assert.Equal(("Menu/Chalk", new System.Numerics.Vector2(-1500, 1500.5f), 2f), (steps[1].Subject, steps[1].Point, steps[1].Seconds));
        Assert.Equal(("Chalk", "Cloth", 1.5f), (steps[2].Subject, steps[2].Target, steps[2].Seconds));
        // The text has a space after the comma, so this also holds that list items are trimmed.
        Assert.Equal(["Boot", "MainMenu"], steps[3].Items);
        Assert.Equal(("Name", "Ada Lovelace"), (steps[4].Subject, steps[4].Value));
        Assert.Equal("played from Menu", steps[5].Subject);
        // The hash survives because text follows it directly, whereas the hash and space after the
        // wait step began a comment.
        Assert.Equal("colour #ff0000", steps[6].Subject);
    }

    [Fact]
    public void Every_bad_line_is_reported_with_its_number()
    {
        // The first line is valid and must add no error, so fifteen messages come from sixteen
        // lines. One exception carries them in line order, which means a bad line must not stop
        // the parsing of those after it.
        var e = Assert.Throws<ScenarioParseException>(() => Scenario.Parse("""
            tap Button
            jump Button
            wait soon
            wait -1
            drag Chalk 1 2
            rub Chalk 1
            expect pref Played
            expect colour red
            release now
            expect log
            expect pref Name "Ada
            wait 86401
            shot /tmp/anywhere.png
            shot shots/../../up.png
            expect file ../preferences.txt
            expect file ~/notes.txt
            """, "menu.scenario"));

        Assert.Equal(
            [
                "menu.scenario: line 2: jump Button: unknown step 'jump'",
                "menu.scenario: line 3: wait soon: 'soon' is not a number",
                "menu.scenario: line 4: wait -1: '-1' is not a length of time (seconds, 0 or more)",
                "menu.scenario: line 5: drag Chalk 1 2: expected drag PATH X Y SECONDS",
                "menu.scenario: line 6: rub Chalk 1: expected rub PATH TARGET SECONDS",
                "menu.scenario: line 7: expect pref Played: expected expect pref KEY VALUE",
                "menu.scenario: line 8: expect colour red: unknown expectation 'colour'",
                "menu.scenario: line 9: release now: expected release",
                "menu.scenario: line 10: expect log: expected expect log TEXT",
                """menu.scenario: line 11: expect pref Name "Ada: the quoted value "Ada has no closing quote""",
                "menu.scenario: line 12: wait 86401: '86401' seconds is longer than a day (86400 s), the longest a step may take",
                "menu.scenario: line 13: shot /tmp/anywhere.png: '/tmp/anywhere.png' must be a path relative to the data folder",
                "menu.scenario: line 14: shot shots/../../up.png: 'shots/../../up.png' leaves the data folder ('..' is not allowed)",
                "menu.scenario: line 15: expect file ../preferences.txt: '../preferences.txt' leaves the data folder ('..' is not allowed)",
                "menu.scenario: line 16: expect file ~/notes.txt: '~/notes.txt' must be a path relative to the data folder",
            ],
            e.Errors);
    }

    [Fact]
    public void A_scenario_file_is_read_only_when_it_is_an_ordinary_file_of_bounded_utf8_text()
    {
        var file = Path.Combine(assets.Root, "long.scenario");
        // The filler is one long comment, so the text would parse. Only its size, seven bytes over
        // MaxFileBytes because of the wait line, can cause the refusal.
        File.WriteAllText(file, "wait 1\n" + new string('#', (int)Scenario.MaxFileBytes));
        Assert.Throws<InvalidDataException>(() => Scenario.Load(file));

        // The bytes 0xff and 0xfe never occur in UTF-8, so decoding has to be strict; replacing
        // them with a substitute character would let the file through to the parser.
        File.WriteAllBytes(file, [(byte)'w', 0xff, 0xfe]);
        Assert.Throws<InvalidDataException>(() => Scenario.Load(file));
        Assert.Throws<FileNotFoundException>(() => Scenario.Load(Path.Combine(assets.Root, "missing.scenario")));

        // A day exactly is still allowed, while 86401 is refused by the parser: the upper bound is
        // inclusive.
        File.WriteAllText(file, "wait 86400\n");
        Assert.Equal(86400f, Assert.Single(Scenario.Load(file).Steps).Seconds);
    }

    [Fact]
    public void A_scenario_drives_the_game_and_every_expectation_holds()
    {
        var host = HostingScenes.Boot(assets, assets.DataDirectory);
        // RunScenario gets the path of a file here and the scenario text itself in the failure
        // tests; it accepts both.
        var path = Path.Combine(assets.Root, "menu.scenario");
        File.WriteAllText(path, """
            expect top MainMenu
            expect inactive Hidden
            expect inactive Game/Nothing
            tap PlayButton
            expect top Workshop
            expect stack Boot,MainMenu,Workshop
            expect pref Played 1
            expect file preferences.txt
            expect log played from Menu
            expect active Menu/PlayButton
            key Escape
            press Chalk
            release
            wait 0.5
            shot end.png
            expect log shot end.png
            """);

        var result = host.RunScenario(path);

        Assert.True(result.Passed, result.ToString());
        Assert.Empty(result.Failures);
        // The count covers expectations as well as actions, so adding or removing a line in the
        // text above changes it.
        Assert.Equal(16, result.StepsRun);
        Assert.Single(host.Scene.Find("Game")!.GetComponent<KeyWatcher>()!.BackFrames);
        // The shot is confirmed by its log line alone: end.png is not among the files written.
        Assert.Equal(["preferences.txt"], host.FilesWritten);
    }

    [Theory]
    [InlineData("expect top Workshop", "top is MainMenu")]
    [InlineData("expect stack Boot", "stack is Boot,MainMenu")]
    [InlineData("expect active Hidden", "no active object matches 'Hidden'")]
    [InlineData("expect inactive PlayButton", "'Menu/PlayButton' is active")]
    [InlineData("expect pref Played 1", "'Played' is missing")]
    [InlineData("expect file preferences.txt", "no such file")]
    [InlineData("expect log played", "no log line contains it")]
    [InlineData("tap Nobody", "no active object matches 'Nobody'")]
    [InlineData("rub Chalk Nobody 1", "no active object matches 'Nobody'")]
    public void A_failure_is_reported_with_its_line_and_stops_the_run(string line, string found)
    {
        var host = HostingScenes.Boot(assets, assets.DataDirectory);

        var result = host.RunScenario($"""
            # before the failure
            wait 0.1
            {line}
            tap PlayButton
            """);

        Assert.False(result.Passed);
        // Only the start is compared, since the message may go on after the part given in the test
        // data.
        Assert.StartsWith($"line 3: {line}: {found}", Assert.Single(result.Failures), StringComparison.Ordinal);
        // The wait is the one step counted; the step that failed is not.
        Assert.Equal(1, result.StepsRun);
        Assert.Equal(["Boot", "MainMenu"], host.Scene.Services.Navigation!.Stack);
    }

    /// <summary>
    /// The way a value is written picks its type: bare 1 is an integer, 1.0 a float and "1" a
    /// string, and a stored value of another type does not match. Text that is no number needs no
    /// quotes, as Ada Lovelace shows. Floats compare by value, so 1.50 matches 1.5.
    /// </summary>
    [Theory]
    [InlineData("Consent 1", null)]
    [InlineData("Consent \"1\"", "'Consent' is the integer 1")]
    [InlineData("Consent 1.0", "'Consent' is the integer 1")]
    [InlineData("Consent 2", "'Consent' is the integer 1")]
    [InlineData("Text \"1\"", null)]
    [InlineData("Text 1", "'Text' is the string \"1\"")]
    [InlineData("Volume 1.50", null)]
    [InlineData("Volume 2.5", "'Volume' is the float 1.5")]
    [InlineData("Name Ada Lovelace", null)]
    [InlineData("Name \"Ada Lovelace\"", null)]
    [InlineData("Absent 1", "'Absent' is missing")]
    public void A_preference_expectation_holds_only_for_the_value_stored_as_its_type(string expectation, string? found)
    {
        var host = new ManualHost();
        host.Preferences.SetInt("Consent", 1);
        host.Preferences.SetString("Text", "1");
        host.Preferences.SetFloat("Volume", 1.5f);
        host.Preferences.SetString("Name", "Ada Lovelace");
        var runner = new ScenarioRunner(Scenario.Parse($"expect pref {expectation}"));

        host.RunFrames(runner, frameTime: 0.025);

        // A null in the test data means that the expectation holds, so no failure may be reported.
        Assert.Equal(found is null ? [] : [$"line 1: expect pref {expectation}: {found}"], runner.Result.Failures);
    }

    [Fact]
    public void Without_a_navigation_stack_a_stack_expectation_fails()
    {
        // This host is built directly, without the scenes that Boot sets up, so nothing registers
        // navigation. The expectation has to fail with a message and not throw.
        var host = new HeadlessHost(assets.Root, null, []);

        var result = host.RunScenario("expect top MainMenu");

        Assert.Equal(["line 1: expect top MainMenu: no navigation stack is registered"], result.Failures);
    }

    [Fact]
    public void The_runner_needs_one_update_a_frame_and_waits_count_game_time()
    {
        var host = new ManualHost();
        var runner = new ScenarioRunner(Scenario.Parse("""
            wait 0.1
            key Escape
            wait 0
            """));

        // A wait of 0.1 s takes four frames of 0.025 s. With a total of five, the key and the zero
        // wait together add no more than one update.
        Assert.Equal(5, host.RunFrames(runner, frameTime: 0.025));
        Assert.True(runner.Result.Passed);
        Assert.Equal(["key Escape"], host.Events);
        // Updating a finished runner again still answers that it is done.
        Assert.True(runner.Update(host));
    }

    [Fact]
    public void A_tap_and_a_drag_queue_input_frame_by_frame()
    {
        var host = new ManualHost();
        // The object's place supplies the pointer position for the tap and the starting point of
        // the drag.
        host.Scene.CreateObject("Chalk").LocalPosition = new System.Numerics.Vector3(-100, 0, 0);
        var runner = new ScenarioRunner(Scenario.Parse("""
            tap Chalk
            drag Chalk 100 40 0.1
            release
            """));

        host.RunFrames(runner, frameTime: 0.025);

        // The drag lasts 0.1 s, four frames of 0.025 s, so the way from -100,0 to 100,40 is cut
        // into four moves of 50,10 each. The bare release at the end names no place and uses the
        // last pointer position, hence the second release at 100,40.
        Assert.Equal(
            [
                "press -100,0", "release -100,0",
                "press -100,0", "move -50,10", "move 0,20", "move 50,30", "move 100,40", "release 100,40",
                "release 100,40",
            ],
            host.Events);
    }
    [Fact]
    public void Answer_taps_the_keys_the_open_gate_names_and_fails_without_an_open_gate()
    {
        // The gate is found by what it is, whatever the game calls it; of two open, the frontmost answers.
        var host = new ManualHost();
        // Created first, so it lies behind the Lock gate. Its key sits at -90,0, a place that
        // would show up in the events if the wrong gate were answered.
        var behind = host.Scene.CreateObject("Behind");
        behind.AddComponent<AnsweringGate>().Keys = ["Behind/Nine"];
        host.Scene.CreateObject("Nine", behind).LocalPosition = new System.Numerics.Vector3(-90, 0, 0);
        var gate = host.Scene.CreateObject("Lock");
        gate.AddComponent<AnsweringGate>().Keys = ["Lock/Seven", "Lock/Two"];
        host.Scene.CreateObject("Seven", gate).LocalPosition = new System.Numerics.Vector3(70, 0, 0);
        host.Scene.CreateObject("Two", gate).LocalPosition = new System.Numerics.Vector3(20, -5, 0);
        var runner = new ScenarioRunner(Scenario.Parse("answer\nwait 0"));

        host.RunFrames(runner, frameTime: 0.025);

        Assert.True(runner.Result.Passed);
        // Seven is tapped before Two, the order in which the gate lists its keys, and each press
        // is released before the next begins.
        Assert.Equal(["press 70,0", "release 70,0", "press 20,-5", "release 20,-5"], host.Events);

        // Both gates must be switched off: with only the front one inactive, the one behind would
        // answer.
        gate.SetActive(false);
        behind.SetActive(false);
        var closed = new ScenarioRunner(Scenario.Parse("answer"));
        host.RunFrames(closed, frameTime: 0.025);
        Assert.Equal(["line 1: answer: no grown-ups' gate is open"], closed.Result.Failures);
        // The step takes no argument, because the keys come from the gate itself; a number after
        // it is a parse error.
        Assert.Throws<ScenarioParseException>(() => Scenario.Parse("answer 725"));
    }

    /// <summary>
    /// A stand-alone gate whose keys the test sets through Keys and the runner reads through
    /// ExpectedKeys. Entries are object paths, such as Lock/Seven, and the runner taps them in list
    /// order.
    /// </summary>
    private sealed class AnsweringGate : Behaviour, IGrownUpsGate
    {
        public IReadOnlyList<string> Keys { get; set; } = [];

        public IReadOnlyList<string> ExpectedKeys => Keys;
    }
}

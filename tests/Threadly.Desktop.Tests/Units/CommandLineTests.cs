/*
 * Checks how command line arguments become options, how mistakes are reported, and which size the
 * first window gets. Parsing is tested directly through the options it returns or the
 * FormatException it throws, and once through the program's entry point, where a mistake becomes
 * exit code 2 and a line on the error stream. Only that last test touches state of the whole
 * process, the console's error writer, and it puts it back.
 */
namespace Threadly.Desktop.Tests.Units;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // --monkey takes two values, and the first may be negative, so "-7" must not be taken for
        // an option.
        var options = CommandLine.Parse([
            "--data-dir", "/tmp/d", "--script", "s.txt", "--frames", "120", "--screenshot", "shot.png",
            "--fixed-dt", "0.02", "--windowed", "800x600", "--fullscreen", "--mute", "--stats", "--demo",
            "--monkey", "-7", "300", "--verbose", "--language", "fr",
        ]);

        // The whole object is compared, so a property that parsing sets without being asked fails
        // here too. WindowGiven has no option of its own; parsing derives it from the others.
        Assert.Equal(
            new DesktopOptions
            {
                DataDir = "/tmp/d", Script = "s.txt", Frames = 120, Screenshot = "shot.png", FixedDt = 0.02f,
                WindowWidth = 800, WindowHeight = 600, FullScreen = true, Mute = true, Stats = true, Demo = true,
                Monkey = (-7, 300), Verbose = true, Language = "fr", WindowGiven = true,
            },
            options);
    }

    [Fact]
    public void Without_options_the_window_fits_the_screen_and_runs_until_closed()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal((0, null), (options.Frames, options.FixedDt));
        Assert.False(options.WindowGiven || options.WindowRemembered);
        Assert.Null(options.Language);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "whole number above 0")]
    [InlineData("--frames 1.5", "whole number above 0")]
    [InlineData("--fixed-dt -1", "seconds above 0")]
    [InlineData("--fixed-dt NaN", "seconds above 0")]
    [InlineData("--fixed-dt 2", "at most 1")]
    [InlineData("--windowed 1280", "such as 1280x720")]
    [InlineData("--windowed 0x0", "such as 1280x720")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--language it", "one of en, de, fr, es, not 'it'")]
    [InlineData("--language de_DE", "not 'de_DE'")]
    [InlineData("--dat-dir x", "unknown option '--dat-dir'")]
    [InlineData("--monkey 3", "--monkey needs a value")]
    [InlineData("--monkey 3 0", "events above 0")]
    [InlineData("--monkey 3 -5", "events above 0")]
    [InlineData("--monkey x 300", "not 'x 300'")]
    [InlineData("--monkey 3 1e3", "not '3 1e3'")]
    [InlineData("--monkey 99999999999 300", "not '99999999999 300'")]
    [InlineData("--data-dir /tmp/\uFFFDfolder", "--data-dir needs a folder name of valid UTF-8 text")]
    public void A_mistake_is_named(string line, string message)
    {
        // The line is split at single spaces, so a case cannot hold an argument with a space in
        // it. Values that parse but lie out of range, such as 0 frames or a step of 2 seconds,
        // must fail just like text that is no number; 99999999999 is refused because it does not
        // fit the number's type.
        var error = Assert.Throws<FormatException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--monkey", "3", "zero")]
    [InlineData("--frames", "0")]
    public void A_bad_command_line_exits_2_before_anything_opens(params string[] args)
    {
        using var error = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is kept and restored in
        // the finally block even when the assertion fails.
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            Console.SetError(before);
        }

        // args[0] is the option at fault in both cases, so the message must name it after the
        // program's name.
        Assert.Contains($"Threadly: {args[0]} needs", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_names_every_option()
    {
        // This list is kept by hand: a new option has to be added here as well before its help
        // text is checked.
        foreach (var option in (string[])["--data-dir", "--script", "--frames", "--screenshot", "--fixed-dt", "--windowed", "--fullscreen", "--mute", "--stats", "--demo", "--monkey", "--verbose", "--language", "--help"])
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 1600, 900)]
    [InlineData(2560, 1440, 1920, 1080)]
    [InlineData(3840, 2160, 2560, 1440)]
    [InlineData(1366, 768, 1216, 684)]
    [InlineData(1080, 1920, 960, 540)]
    [InlineData(0, 0, 1280, 720)]
    public void The_first_window_is_the_largest_16_9_size_that_leaves_room_on_the_screen(int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), Threadly.Desktop.Window.DesktopWindow.FittingSize(screenW, screenH, 1280, 720));
}

namespace Threadly.Desktop.Tests.Units;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLine.Parse([
            "--data-dir", "/tmp/d", "--script", "s.txt", "--frames", "120", "--screenshot", "shot.png",
            "--fixed-dt", "0.02", "--windowed", "800x600", "--fullscreen", "--mute", "--stats", "--demo",
        ]);

        Assert.Equal(
            new DesktopOptions
            {
                DataDir = "/tmp/d", Script = "s.txt", Frames = 120, Screenshot = "shot.png", FixedDt = 0.02f,
                WindowWidth = 800, WindowHeight = 600, FullScreen = true, Mute = true, Stats = true, Demo = true,
            },
            options);
    }

    [Fact]
    public void Without_options_the_window_is_1280x720_and_runs_until_closed()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal((1280, 720, 0, null), (options.WindowWidth, options.WindowHeight, options.Frames, options.FixedDt));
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
    [InlineData("--dat-dir x", "unknown option '--dat-dir'")]
    public void A_mistake_is_named(string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_names_every_option()
    {
        foreach (var option in (string[])["--data-dir", "--script", "--frames", "--screenshot", "--fixed-dt", "--windowed", "--fullscreen", "--mute", "--stats", "--demo", "--help"])
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
    }
}

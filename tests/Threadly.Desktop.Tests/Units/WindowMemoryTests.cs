/*
 * Covers the remembered window from text to disk: parsing, fitting a size to a monitor, then
 * writing and reading the file. Parsing is all or nothing, giving either a complete placement or
 * null. Only the last test touches the disk, in a temporary folder that it deletes even when an
 * assertion fails.
 */
using Threadly.Desktop.Platform;
using Threadly.Desktop.Window;

namespace Threadly.Desktop.Tests.Units;

public sealed class WindowMemoryTests
{
    [Theory]
    [InlineData("width=1600\nheight=900\nfullscreen=0\n", 1600, 900, false)]
    [InlineData("fullscreen=1\r\nwidth=1280\r\nheight=720", 1280, 720, true)]
    public void A_remembered_window_is_read_back(string text, int width, int height, bool fullScreen) =>
        Assert.Equal(new WindowPlacement(width, height, fullScreen), WindowMemory.Parse(text));

    [Theory]
    [InlineData("")]
    [InlineData("width=1600\nheight=900")]
    [InlineData("width=1600\nheight=900\nfullscreen=2")]
    [InlineData("width=100\nheight=900\nfullscreen=0")]
    [InlineData("width=99999\nheight=900\nfullscreen=0")]
    [InlineData("width=-5\nheight=900\nfullscreen=0")]
    [InlineData("width=1600\nheight=900\nfullscreen=0\ncolour=3")]
    [InlineData("width 1600\nheight=900\nfullscreen=0")]
    [InlineData("\0\0\0")]
    public void A_damaged_file_is_as_good_as_none(string text) => Assert.Null(WindowMemory.Parse(text));

    /// <summary>
    /// Only a size that exceeds the monitor shrinks, and then to 90% of it: 1000x1400 on 1366x768
    /// is scaled by 691.2 / 1400, giving 493.7 x 691.2, cut down to 493x691. A monitor of 0x0
    /// leaves the size as it is.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(2560, 1440, 1920, 1080, 1728, 972)]
    [InlineData(3000, 2000, 1920, 1080, 1458, 972)]
    [InlineData(1000, 1400, 1366, 768, 493, 691)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_size_too_large_for_the_screen_is_brought_inside_it_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), WindowMemory.FitInside(width, height, monitorWidth, monitorHeight));

    [Fact]
    public void The_file_is_written_whole_and_read_back_and_a_pipe_in_its_place_is_not_waited_for()
    {
        var folder = Directory.CreateTempSubdirectory("threadly-window-memory-").FullName;
        try
        {
            var files = new RegularFileOpener();
            Assert.Null(WindowMemory.Read(folder, files));
            WindowMemory.Write(folder, new WindowPlacement(1366, 700, true));
            Assert.Equal(new WindowPlacement(1366, 700, true), WindowMemory.Read(folder, files));
            // The folder must hold the one file and no leftover from writing it.
            Assert.Equal([WindowMemory.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));

            File.Delete(Path.Combine(folder, WindowMemory.FileName));
            if (!OperatingSystem.IsWindows())
            {
                // The device behind this link yields bytes without end, so simply reading to the
                // end would never return.
                File.CreateSymbolicLink(Path.Combine(folder, WindowMemory.FileName), "/dev/zero");
                Assert.Null(WindowMemory.Read(folder, files));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

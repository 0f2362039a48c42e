using Threadly.Desktop.Platform;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Tests.Units;

/// <summary>Whether a shared picture has anywhere to go on Linux, as the share itself would choose.</summary>
public sealed class ShareTargetTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-share-").FullName;

    [LinuxTheory]
    // The programs found, then the handlers xdg-mime knows ("type=handler").
    [InlineData("xdg-email xdg-open xdg-mime", "x-scheme-handler/mailto=thunderbird.desktop", true)]
    [InlineData("xdg-email xdg-open xdg-mime", "inode/directory=nautilus.desktop", false)] // the share takes the mail composer, which has no mail program
    [InlineData("xdg-open xdg-mime", "inode/directory=nautilus.desktop", true)]
    [InlineData("xdg-open xdg-mime", "", false)]
    [InlineData("xdg-mime", "inode/directory=nautilus.desktop", false)]
    [InlineData("", "", false)]
    public void A_picture_goes_somewhere_only_where_the_chosen_helper_has_a_program_behind_it(string programs, string handlers, bool shares)
    {
        var launcher = new Handlers(programs, handlers);
        Assert.Equal(shares, new DesktopPlatform(UserFolders.Under(folder), new Log(), launcher).SharesPictures);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Handlers(string programs, string handlers) : IProcessLauncher
    {
        private readonly HashSet<string> found = [.. programs.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        private readonly Dictionary<string, string> by = handlers.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(h => h.Split('=')).ToDictionary(h => h[0], h => h[1]);

        public int Run(string program, IReadOnlyList<string> arguments) => 0;

        public string? Output(string program, IReadOnlyList<string> arguments) =>
            program == "xdg-mime" && arguments is ["query", "default", var type] ? by.GetValueOrDefault(type, "") + "\n" : null;

        public void OpenWithSystemHandler(string target)
        {
        }

        public bool Exists(string program) => found.Contains(program);
    }
}

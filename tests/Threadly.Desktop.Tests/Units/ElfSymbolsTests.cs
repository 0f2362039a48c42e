using Threadly.Desktop.Platform;

namespace Threadly.Desktop.Tests.Units;

/// <summary>Quick clicks count only while raylib's library keeps the symbol of GLFW's button-callback setter.</summary>
public sealed class ElfSymbolsTests
{
    private static readonly string[] Wanted = ["glfwSetMouseButtonCallback", "GetWindowHandle"];

    [Fact]
    public void The_shipped_raylib_library_names_the_button_callback_setter()
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.NotNull(Library);
        var functions = ElfSymbols.Functions(File.ReadAllBytes(Library), Wanted);

        // Both sides are sorted because the order of the keys does not matter; equality means both
        // names were found and nothing else.
        Assert.Equal(Wanted.Order(), functions.Keys.Order());
        // Two different functions must not share a value, which would mean that one entry was read
        // for both.
        Assert.NotEqual(functions[Wanted[0]], functions[Wanted[1]]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    [InlineData(4096)]
    public void A_cut_or_foreign_file_names_nothing(int keep)
    {
        // Where the library is missing, zero bytes take its place, so the test needs no particular
        // system.
        var bytes = Library is { } path ? File.ReadAllBytes(path) : new byte[8192];
        var cut = bytes.AsSpan(0, Math.Min(keep, bytes.Length)).ToArray();

        Assert.Empty(ElfSymbols.Functions(cut, Wanted));
        Assert.Empty(ElfSymbols.Functions("not a library at all, just text"u8, Wanted));
    }

    /// <summary>
    /// The folder for the running processor architecture is tried first, then the program's own;
    /// null when neither has the library.
    /// </summary>
    private static string? Library =>
        new[]
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-" + System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant(), "native", "libraylib.so"),
            Path.Combine(AppContext.BaseDirectory, "libraylib.so"),
        }
            .FirstOrDefault(File.Exists);
}

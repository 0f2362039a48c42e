using System.Runtime.InteropServices;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The Windows program is a windowed one, so that no console window opens beside the game; Windows gives
/// such a program no console. Started from a command prompt, it attaches to that prompt's console so that
/// --help, a scenario's result and the log are printed there. Output already sent somewhere (a pipe or a
/// file, as tests and scripts do) is left where it goes.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareWrite = 0x2;
    private const uint OpenExisting = 3;

    /// <summary>Call first in Main, before anything touches <see cref="Console"/>; does nothing elsewhere than on Windows.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        var outputMissing = !Usable(GetStdHandle(StdOutput));
        var errorMissing = !Usable(GetStdHandle(StdError));
        if ((!outputMissing && !errorMissing) || !AttachConsole(AttachParentProcess))
        {
            return;
        }

        // Attaching does not hand out the console's handles; the console's own output device is opened by name.
        var console = CreateFileW("CONOUT$", GenericWrite, ShareWrite, 0, OpenExisting, 0, 0);
        if (!Usable(console))
        {
            return;
        }

        if (outputMissing)
        {
            _ = SetStdHandle(StdOutput, console);
        }

        if (errorMissing)
        {
            _ = SetStdHandle(StdError, console);
        }

        // The prompt printed itself before the program's first line: start that line on a line of its own.
        Console.Error.WriteLine();
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}

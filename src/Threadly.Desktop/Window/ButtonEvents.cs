using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threadly.Desktop.Platform;

namespace Threadly.Desktop.Window;

/// <summary>One press or release of a mouse button, where the pointer was then (window pixels).</summary>
internal readonly record struct ButtonEvent(MouseButton Button, bool Down, Vector2 Position);

/// <summary>
/// Every press and release of the mouse's buttons, in order, as the window system reports them. raylib keeps
/// only each button's level now and before the frame's events, so a click that goes down and up between two
/// frames (a touchpad's tap, a quick child's tap, a click sent by a tool) leaves no trace there at all.
/// raylib is built over GLFW, which reports each event to a callback as it comes; raylib exports none of
/// GLFW's functions, but its Linux library keeps their symbols, so the function that sets that callback is
/// found by name in the library's symbol table. Ours records the event and passes it on to raylib's.
/// Where the symbol cannot be found (another system, a stripped library), raylib's levels are all there is.
/// Main thread only: GLFW calls back from inside raylib's event polling.
/// </summary>
internal static unsafe class ButtonEvents
{
    /// <summary>More than this many events between two frames are dropped (nobody clicks that fast).</summary>
    private const int Capacity = 64;

    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";

    private static readonly List<ButtonEvent> Pending = new(Capacity);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    /// <summary>Whether events are being followed (after a successful <see cref="TryFollow"/>).</summary>
    public static bool Following { get; private set; }

    private static Task<(nint Setter, string? Problem)>? finding;

    /// <summary>
    /// Starts looking for GLFW's callback setter in raylib's library on a worker, so that <see cref="TryFollow"/>
    /// finds it ready: reading the library's symbol table takes a few milliseconds that the window's opening
    /// hides. Call once raylib's library is loaded.
    /// </summary>
    public static void FindAhead() => finding ??= Task.Run(FindSetter);

    /// <summary>Starts following the open window's button events; the problem, or null when it worked.</summary>
    public static string? TryFollow()
    {
        if (Following)
        {
            return null;
        }

        var (setter, problem) = (finding ?? Task.FromResult(FindSetter())).GetAwaiter().GetResult();
        if (problem is not null)
        {
            return problem;
        }

        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
        raylibCallback = set((nint)Raylib.GetWindowHandle(), &OnButton);
        Following = true;
        return null;
    }

    /// <summary>Where <see cref="Setter"/> lies in this process, found from raylib's symbol table; or why it cannot be found.</summary>
    private static (nint Setter, string? Problem) FindSetter()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (0, "raylib's button callback is only found on Linux");
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, Anchor);
            if (LibraryPath(anchor) is not { } path)
            {
                return (0, "raylib's library is not among this process's mappings");
            }

            var functions = ElfSymbols.Functions(File.ReadAllBytes(path), [Setter, Anchor]);
            return functions.TryGetValue(Setter, out var setter) && functions.TryGetValue(Anchor, out var anchorValue)
                ? (anchor - (nint)anchorValue + (nint)setter, null)
                : (0, $"{path} lists no {Setter} (a stripped library?)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return (0, e.Message);
        }
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(Pending);
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (raylibCallback is not null)
        {
            raylibCallback(window, button, action, mods);
        }

        // GLFW's actions: 0 released, 1 pressed. raylib has taken the event in, so the position is the event's.
        if (Pending.Count < Capacity && action is 0 or 1)
        {
            Pending.Add(new ButtonEvent((MouseButton)button, action == 1, Raylib.GetMousePosition()));
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? LibraryPath(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if (at >= start && at < end)
            {
                return line[slash..];
            }
        }

        return null;
    }
}

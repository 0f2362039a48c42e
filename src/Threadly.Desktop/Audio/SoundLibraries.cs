using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Audio;

/// <summary>
/// The system's sound libraries that raylib's sound device tries in turn on Linux print their own errors to the
/// terminal when there is no sound device: ALSA one line for every device name it cannot open, JACK a few about
/// its server. Here their messages become debug lines in the game's log instead; the game's one warning
/// ("no sound device; playing silently") is what a user sees. Best effort: a library that is not installed is
/// not in the way either.
/// </summary>
internal static unsafe partial class SoundLibraries
{
    private static Log? target;
    private static bool done;

    /// <summary>Call before the sound device opens.</summary>
    public static void SendMessagesTo(Log log)
    {
        target = log;
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }

        done = true;
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setAlsa))
        {
            _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setAlsa)(&OnAlsaError);
        }

        if (NativeLibrary.TryLoad("libjack.so.0", out var jack))
        {
            foreach (var setter in (ReadOnlySpan<string>)["jack_set_error_function", "jack_set_info_function"])
            {
                if (NativeLibrary.TryGetExport(jack, setter, out var set))
                {
                    ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, void>, void>)set)(&OnJackMessage);
                }
            }
        }
    }

    /// <summary>
    /// ALSA's handler is declared with a printf-style tail of arguments; those are left unread (the format is
    /// logged as it stands), which the C calling conventions of the systems ALSA runs on allow.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        Write($"ALSA: {Text(function)}: {Text(format)} (error {error})");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnJackMessage(sbyte* message) => Write($"JACK: {Text(message)}");

    private static void Write(string message)
    {
        try
        {
            target?.Debug(message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may unwind into the library's C code.
        }
    }

    private static string Text(sbyte* text) => text is null ? "" : new string(text);
}

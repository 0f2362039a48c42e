using System.Runtime.InteropServices;

namespace Threadly.Desktop.Platform;

/// <summary>The home folder the system's user database gives the user running the game (getpwuid_r), for where HOME is no use.</summary>
internal static partial class PasswordDatabase
{
    /// <summary>The home folder, or null when the database has none for this user or cannot be asked.</summary>
    public static string? Home()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return null;
        }

        try
        {
            var buffer = new byte[16 * 1024];
            var entry = default(Entry);
            var user = EffectiveUser();
            unsafe
            {
                // The entry's texts lie in the buffer, so they are read while it is pinned.
                fixed (byte* room = buffer)
                {
                    var result = nint.Zero;
                    return LookUp(user, ref entry, room, (nuint)buffer.Length, ref result) != 0 || result == 0 || entry.Home == 0
                        ? null
                        : Marshal.PtrToStringUTF8(entry.Home);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>struct passwd on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Entry
    {
        public nint Name;
        public nint Password;
        public uint User;
        public uint Group;
        public nint Comment;
        public nint Home;
        public nint Shell;
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint EffectiveUser();

    [LibraryImport("libc", EntryPoint = "getpwuid_r")]
    private static unsafe partial int LookUp(uint user, ref Entry entry, byte* buffer, nuint length, ref nint result);
}

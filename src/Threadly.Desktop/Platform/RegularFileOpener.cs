using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Platform;

/// <summary>
/// Opens the files the game reads back (its preferences, its scene data) only when they are ordinary files.
/// Opening a named pipe for reading waits, in the system's open call, for a writer that may never come; a
/// device can answer forever. So on Linux the file is opened without waiting and its type looked at before a
/// single byte is read; elsewhere, or with a C library that lacks the calls, it is opened the plain way.
/// </summary>
internal sealed partial class RegularFileOpener : IFileOpener
{
    private bool unavailable = !OperatingSystem.IsLinux();

    public Stream? OpenRead(string path)
    {
        PlainFileOpener.CheckPath(path);
        if (!unavailable && OpenWithoutWaiting(path) is { } opened)
        {
            return opened.Handle is null ? null : new FileStream(opened.Handle, FileAccess.Read, bufferSize: 0);
        }

        return PlainFileOpener.Instance.OpenRead(path);
    }

    /// <summary>The opened file (a null handle: no such file), or null when the system calls are not to be had.</summary>
    private Opened? OpenWithoutWaiting(string path)
    {
        int fd;
        try
        {
            fd = Linux.Open(path, Linux.NonBlocking | Linux.CloseOnExec | Linux.NoControllingTerminal);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }

        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                Linux.NoSuchEntry or Linux.NotAFolder => new Opened(null),

                // What a socket in the file's place answers.
                Linux.NoDeviceOrAddress => throw new NotRegularFileException(path),
                Linux.AccessDenied or Linux.NotPermitted => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => throw new IOException($"'{path}' could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }

        // Disposed below if the file is refused; otherwise it passes to the caller inside Opened.
#pragma warning disable CA2000
        var handle = new SafeFileHandle(fd, ownsHandle: true);
#pragma warning restore CA2000
        try
        {
            var status = default(Linux.Statx);
            int examined;
            try
            {
                examined = Linux.FileStatus(fd, "", Linux.EmptyPath, Linux.StatxType, ref status);
            }
            catch (EntryPointNotFoundException)
            {
                // A C library from before statx (2018): the file is opened the plain way.
                unavailable = true;
                handle.Dispose();
                return null;
            }

            if (examined != 0)
            {
                throw new IOException($"'{path}' could not be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            }

            if ((status.Mode & Linux.TypeMask) != Linux.TypeRegular)
            {
                throw new NotRegularFileException(path);
            }
        }
        catch
        {
            handle.Dispose();
            throw;
        }

        return new Opened(handle);
    }

    private readonly record struct Opened(SafeFileHandle? Handle);

    private static partial class Linux
    {
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;
        public const int NoControllingTerminal = 0x100;
        public const int EmptyPath = 0x1000;
        public const uint StatxType = 0x1;
        public const int TypeMask = 0xF000;
        public const int TypeRegular = 0x8000;

        public const int NoSuchEntry = 2;
        public const int NotAFolder = 20;
        public const int NoDeviceOrAddress = 6;
        public const int AccessDenied = 13;
        public const int NotPermitted = 1;

        // Without O_CREAT the mode argument of open is never read, so the two-argument form is safe to call.
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int FileStatus(int dirfd, string path, int flags, uint mask, ref Statx status);

        /// <summary>The start of the kernel's statx record, whose layout is the same on every architecture; 256 bytes in all.</summary>
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        public struct Statx
        {
            public uint Mask;
            public uint BlockSize;
            public ulong Attributes;
            public uint Links;
            public uint Uid;
            public uint Gid;
            public ushort Mode;
        }
    }
}

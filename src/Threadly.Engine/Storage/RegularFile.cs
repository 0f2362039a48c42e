using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Threadly.Engine.Storage;

/// <summary>A file that was expected to be an ordinary file on disk but is something else (a pipe, a device, a folder).</summary>
public sealed class NotRegularFileException(string path)
    : IOException($"'{path}' is not a regular file");

/// <summary>
/// Opens files the game reads back (its preferences, its cached pictures) only when they are ordinary files.
/// Opening a named pipe for reading waits, in the system's open call, for a writer that may never come; a
/// device can answer forever. So on Linux the file is opened without waiting and its type looked at before a
/// single byte is read; elsewhere it is opened the usual way.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The file's bytes, or null when there is no such file.</summary>
    /// <exception cref="NotRegularFileException">Something that is not an ordinary file stands at <paramref name="path"/>.</exception>
    /// <exception cref="InvalidDataException">The file is longer than <paramref name="maxLength"/>.</exception>
    /// <exception cref="IOException">It could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[]? ReadAllBytes(string path, long maxLength)
    {
        using var stream = OpenRead(path);
        if (stream is null)
        {
            return null;
        }

        var length = stream.Length;
        if (length > maxLength)
        {
            throw new InvalidDataException($"the file is {length} bytes long, more than the {maxLength} expected");
        }

        var bytes = new byte[length];
        try
        {
            stream.ReadExactly(bytes);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the file shrank while it was being read");
        }

        return bytes;
    }

    /// <summary>The file opened for reading, or null when there is no such file; throws as <see cref="ReadAllBytes"/>.</summary>
    public static FileStream? OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            // The system would read the name only up to the NUL, which is another file.
            throw new ArgumentException("a file name cannot contain a NUL character", nameof(path));
        }

        if (OperatingSystem.IsLinux() && Linux.OpenRead(path) is { } opened)
        {
            return opened.Handle is null ? null : new FileStream(opened.Handle, FileAccess.Read, bufferSize: 0);
        }

        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static partial class Linux
    {
        private const int NonBlocking = 0x800;
        private const int CloseOnExec = 0x80000;
        private const int NoControllingTerminal = 0x100;
        private const int EmptyPath = 0x1000;
        private const uint StatxType = 0x1;
        private const int TypeMask = 0xF000;
        private const int TypeRegular = 0x8000;

        private const int NoSuchEntry = 2;
        private const int NotAFolder = 20;
        private const int NoDeviceOrAddress = 6;
        private const int AccessDenied = 13;
        private const int NotPermitted = 1;

        private static bool unavailable;

        /// <summary>The opened file (a null handle: no such file), or null when the system calls are not to be had.</summary>
        public static Opened? OpenRead(string path)
        {
            if (unavailable)
            {
                return null;
            }

            int fd;
            try
            {
                fd = Open(path, NonBlocking | CloseOnExec | NoControllingTerminal);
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
                    NoSuchEntry or NotAFolder => new Opened(null),

                    // What a socket in the file's place answers.
                    NoDeviceOrAddress => throw new NotRegularFileException(path),
                    AccessDenied or NotPermitted => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                    _ => throw new IOException($"'{path}' could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
                };
            }

            // Disposed below if the file is refused; otherwise it passes to the caller inside Opened.
#pragma warning disable CA2000
            var handle = new SafeFileHandle(fd, ownsHandle: true);
#pragma warning restore CA2000
            try
            {
                var status = default(Statx);
                int examined;
                try
                {
                    examined = FileStatus(fd, "", EmptyPath, StatxType, ref status);
                }
                catch (EntryPointNotFoundException)
                {
                    // A C library from before statx (2018): the file is opened the ordinary way.
                    unavailable = true;
                    handle.Dispose();
                    return null;
                }

                if (examined != 0)
                {
                    throw new IOException($"'{path}' could not be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                }

                if ((status.Mode & TypeMask) != TypeRegular)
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

        // Without O_CREAT the mode argument of open is never read, so the two-argument form is safe to call.
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int FileStatus(int dirfd, string path, int flags, uint mask, ref Statx status);

        public readonly record struct Opened(SafeFileHandle? Handle);

        /// <summary>The start of the kernel's statx record, whose layout is the same on every architecture; 256 bytes in all.</summary>
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        private struct Statx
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

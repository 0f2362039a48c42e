using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The program's one rule for opening files (see <see cref="IFileOpener"/>): on Linux a file is opened
/// without waiting (a pipe or a device cannot hold the game up), without following a symbolic link at the
/// last step of the path in the game's own folders, and its type looked at before a single byte moves;
/// anything but an ordinary file is refused. Elsewhere, or with a C library that lacks the calls, the
/// managed checks of <see cref="PlainFileOpener"/> stand in.
/// </summary>
internal sealed partial class RegularFileOpener : IFileOpener
{
    private readonly bool followLinks;
    private bool unavailable = !OperatingSystem.IsLinux();

    /// <param name="followLinks">
    /// True for the user's own files the game is pointed at (a scenario, the user's folder settings), which may
    /// well be links; false (the default) for everything of the game's own, where a link would send a write, or
    /// a read, wherever it points.
    /// </param>
    public RegularFileOpener(bool followLinks = false) => this.followLinks = followLinks;

    public Stream? OpenRead(string path)
    {
        PlainFileOpener.CheckPath(path);
        if (!unavailable && Open(path, Linux.ReadOnly, create: false) is { } opened)
        {
            return opened.Handle is null ? null : new FileStream(opened.Handle, FileAccess.Read, bufferSize: 0);
        }

        if (!followLinks && new FileInfo(path).LinkTarget is not null)
        {
            throw new NotRegularFileException(path);
        }

        return PlainFileOpener.Instance.OpenRead(path);
    }

    public Stream OpenAppend(string path)
    {
        PlainFileOpener.CheckPath(path);
        if (!unavailable && Open(path, Linux.WriteOnly | Linux.Append, create: true) is { Handle: { } handle })
        {
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }

        return PlainFileOpener.Instance.OpenAppend(path);
    }

    public void SyncFolder(string folder)
    {
        if (unavailable)
        {
            return;
        }

        try
        {
            var fd = Linux.Open(folder, Linux.ReadOnly | Linux.Directory | Linux.CloseOnExec | Linux.NoControllingTerminal, 0);
            if (fd >= 0)
            {
                _ = Linux.FileSync(fd);
                _ = Linux.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    /// <summary>
    /// Takes an advisory lock on <paramref name="path"/> (made when missing) for as long as the handle is open;
    /// the system lets it go when the process ends, however it ends. Null when another process holds it.
    /// </summary>
    /// <exception cref="NotRegularFileException">Something other than an ordinary file stands at the path.</exception>
    /// <exception cref="IOException">The lock file could not be opened or locked.</exception>
    public SafeFileHandle? TryLock(string path)
    {
        PlainFileOpener.CheckPath(path);
        if (!unavailable && Open(path, Linux.ReadWrite, create: true) is { Handle: { } handle })
        {
            if (Linux.Lock(handle.DangerousGetHandle().ToInt32(), Linux.LockExclusive | Linux.LockNonBlocking) == 0)
            {
                return handle;
            }

            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return errno == Linux.WouldBlock ? null : throw new IOException($"'{path}' could not be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
        }

        // Elsewhere a file opened unshared is the lock (on Windows the system's own; on macOS .NET takes flock).
        try
        {
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>The opened file (a null handle: no such file), or null when the system calls are not to be had.</summary>
    private Opened? Open(string path, int access, bool create)
    {
        var flags = access | Linux.NonBlocking | Linux.CloseOnExec | Linux.NoControllingTerminal
            | (followLinks ? 0 : Linux.NoFollow) | (create ? Linux.Create : 0);
        int fd;
        try
        {
            fd = Linux.Open(path, flags, create ? Linux.OwnerReadWrite : 0);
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
                Linux.NoSuchEntry or Linux.NotAFolder when !create => new Opened(null),

                // What a socket, or a pipe with no reader, answers; and what a link answers when it may not be followed.
                Linux.NoDeviceOrAddress or Linux.TooManyLinks => throw new NotRegularFileException(path),
                Linux.IsAFolder => throw new NotRegularFileException(path),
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
        public const int ReadOnly = 0;
        public const int WriteOnly = 1;
        public const int ReadWrite = 2;
        public const int Create = 0x40;
        public const int NoControllingTerminal = 0x100;
        public const int Append = 0x400;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;
        public const int EmptyPath = 0x1000;
        public const uint StatxType = 0x1;
        public const int TypeMask = 0xF000;
        public const int TypeRegular = 0x8000;
        public const int OwnerReadWrite = 0x180; // 0600
        public const int LockExclusive = 2;
        public const int LockNonBlocking = 4;

        public const int NotPermitted = 1;
        public const int NoSuchEntry = 2;
        public const int NoDeviceOrAddress = 6;
        public const int WouldBlock = 11;
        public const int AccessDenied = 13;
        public const int NotAFolder = 20;
        public const int IsAFolder = 21;
        public const int TooManyLinks = 40;

        // The two flags whose numbers differ between the architectures .NET runs Linux on.
        private static readonly bool ArmNumbers = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

        public static int Directory => ArmNumbers ? 0x4000 : 0x10000;

        public static int NoFollow => ArmNumbers ? 0x8000 : 0x20000;

        // open is variadic; its mode travels as the third word, read only with O_CREAT.
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int FileSync(int fd);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static partial int Lock(int fd, int operation);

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

namespace Threadly.Desktop.Platform;

/// <summary>
/// Room kept on the disk. The files the game cannot do without (its preferences, the child's photos, the
/// share picture) may use the disk down to <see cref="EssentialReserve"/>, so that the preferences always
/// have room left to be saved; files it could do without (the log, caches, thumbnails) stop below
/// <see cref="OptionalReserve"/>, leaving that much to the others.
/// </summary>
internal static class DiskRoom
{
    public const long EssentialReserve = 4L << 20;
    public const long OptionalReserve = 256L << 20;

    /// <summary>Whether <paramref name="bytes"/> more fit on the disk of <paramref name="folder"/> above <paramref name="reserve"/>; true where the room cannot be known.</summary>
    public static bool Fits(string folder, long bytes, long reserve) => Fits(FreeBytes(folder), bytes, reserve);

    /// <summary>Whether <paramref name="bytes"/> more fit into <paramref name="free"/> bytes above <paramref name="reserve"/>; true when the room is unknown.</summary>
    public static bool Fits(long? free, long bytes, long reserve) => free is not { } known || known - bytes >= reserve;

    /// <summary>Free bytes for this user on the disk of <paramref name="folder"/> (or its nearest folder that exists), or null when unknown.</summary>
    public static long? FreeBytes(string folder)
    {
        try
        {
            var existing = Path.GetFullPath(folder);
            while (!Directory.Exists(existing))
            {
                existing = Path.GetDirectoryName(existing);
                if (existing is null)
                {
                    return null;
                }
            }

            return new DriveInfo(existing).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}

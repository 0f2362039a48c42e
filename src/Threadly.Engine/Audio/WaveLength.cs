using System.Buffers.Binary;

namespace Threadly.Engine.Audio;

/// <summary>Reads a WAV file's length from its header (the format and data chunks), without reading the samples.</summary>
public static class WaveLength
{
    /// <summary>The length in seconds, or false for a file that is not a readable RIFF/WAVE file.</summary>
    public static bool TryRead(string path, out float seconds)
    {
        seconds = 0f;
        try
        {
            using var stream = File.OpenRead(path);
            return TryRead(stream, out seconds);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool TryRead(Stream stream, out float seconds)
    {
        ArgumentNullException.ThrowIfNull(stream);
        seconds = 0f;
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12
            || !header[..4].SequenceEqual("RIFF"u8)
            || !header[8..12].SequenceEqual("WAVE"u8))
        {
            return false;
        }

        uint byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(format, 16, throwOnEndOfStream: false) < 16)
                {
                    return false;
                }

                // Format chunk: tag, channels, sample rate, then bytes per second.
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(format[8..]);
                size -= 16;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    return false;
                }

                seconds = (float)((double)size / byteRate);
                return true;
            }

            // Chunks are padded to an even size.
            var skip = size + (size & 1);
            if (!stream.CanSeek)
            {
                return false;
            }

            stream.Seek(skip, SeekOrigin.Current);
        }

        return false;
    }
}

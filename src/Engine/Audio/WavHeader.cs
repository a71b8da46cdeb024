using System.Buffers.Binary;

namespace Fletchline.Engine;

/// <summary>Reads what a RIFF/WAVE file says about itself: channels, sample rate and length.</summary>
public static class WavHeader
{
    public static bool TryRead(string path, out int channels, out int sampleRate, out float seconds) =>
        TryRead(path, out channels, out sampleRate, out seconds, out _);

    /// <summary>
    /// As <see cref="TryRead(string, out int, out int, out float)"/>; a file whose sound data is shorter
    /// than its header says is refused too, with <paramref name="cutShort"/> saying by how much.
    /// </summary>
    public static bool TryRead(string path, out int channels, out int sampleRate, out float seconds, out string? cutShort)
    {
        cutShort = null;
        channels = 0;
        sampleRate = 0;
        seconds = 0f;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            if (f.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            {
                return false;
            }

            int blockAlign = 0;
            long dataBytes = -1;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> fmt = stackalloc byte[16];
            while (f.Read(chunk) == 8)
            {
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                long next = f.Position + size + (size & 1);
                if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
                {
                    if (f.Read(fmt) != 16)
                    {
                        return false;
                    }

                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                    sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                    blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    // A streaming writer may leave the size unset; the rest of the file is the data then.
                    long rest = f.Length - f.Position;
                    if (size != 0 && size != uint.MaxValue && size > rest)
                    {
                        cutShort = $"its header announces {size} bytes of sound, the file holds {rest}";
                        return false;
                    }

                    dataBytes = size == 0 || size == uint.MaxValue ? rest : size;
                }

                if (dataBytes >= 0 && blockAlign > 0)
                {
                    break;
                }

                f.Position = next;
            }

            if (dataBytes < 0 || blockAlign <= 0 || sampleRate <= 0)
            {
                return false;
            }

            seconds = (float)((double)(dataBytes / blockAlign) / sampleRate);
            return true;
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
}

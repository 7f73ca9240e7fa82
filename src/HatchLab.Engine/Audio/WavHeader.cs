using System.Buffers.Binary;

namespace HatchLab.Engine.Audio;

/// <summary>
/// The format and size of a RIFF/WAVE file, read from its chunk headers without decoding any sample. <see cref="Problem"/>
/// says why a file whose headers read cannot be played all the same.
/// </summary>
internal readonly record struct WavHeader(int FormatTag, int Channels, int SampleRate, int BitsPerSample, int BlockAlign, long DataBytes, string? Problem = null)
{
    /// <summary>
    /// The encodings the decoder reads: PCM, Microsoft ADPCM, IEEE float, A-law, µ-law, IMA ADPCM and the extensible
    /// header that wraps them.
    /// </summary>
    private static readonly int[] DecodedFormats = [1, 2, 3, 6, 7, 0x11, 0xFFFE];

    /// <summary>Seconds of sound in the data chunk.</summary>
    public float Length => BlockAlign > 0 ? (float)((double)(DataBytes / BlockAlign) / SampleRate) : 0f;

    public static WavHeader Read(string file)
    {
        using var stream = File.OpenRead(file);
        return Read(stream);
    }

    /// <summary>Reads the header; a file that is not a readable WAVE throws <see cref="InvalidDataException"/>.</summary>
    public static WavHeader Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        bool haveFormat = false;
        int formatTag = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        while (ReadExactly(stream, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt)) throw new InvalidDataException("format chunk too short");
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (channels == 0 || rate == 0 || blockAlign == 0) throw new InvalidDataException("format chunk names no channels, rate or block size");
                haveFormat = true;
                Skip(stream, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                // Writers that stream often leave the size unset (0 or all ones); what the file holds is what plays.
                long remaining = stream.CanSeek ? stream.Length - stream.Position : size;
                bool unset = size == 0 || size == uint.MaxValue;
                long bytes = unset ? remaining : Math.Min(size, remaining);
                return new WavHeader(formatTag, channels, rate, bits, blockAlign, Math.Max(0, bytes),
                    Unplayable(formatTag, bits, unset || size <= remaining ? null : (Math.Max(0, remaining), size)));
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    // A decoder handed a cut file plays whatever memory follows the samples it found, so such a file stays silent.
    private static string? Unplayable(int formatTag, int bits, (long Held, long Declared)? cut)
    {
        if (Array.IndexOf(DecodedFormats, formatTag) < 0) return $"format tag {formatTag} is not an encoding the decoder reads";
        if (bits == 0) return "0 bits per sample";
        if (cut is var (held, declared)) return $"the data is cut short: {held} of its {declared} bytes are there";
        return null;
    }

    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return read == buffer.Length;
    }

    private static void Skip(Stream stream, long bytes)
    {
        if (bytes <= 0) return;
        if (stream.CanSeek)
        {
            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }
        Span<byte> sink = stackalloc byte[256];
        while (bytes > 0)
        {
            int n = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n == 0) return;
            bytes -= n;
        }
    }
}

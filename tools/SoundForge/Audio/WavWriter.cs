/*
 * Builds a complete WAV file in memory by writing each header field at its fixed offset and then
 * the samples from byte 44 on. All numbers are little-endian, and the sizes are derived from the
 * sample count, so nothing is patched afterwards.
 */
using System.Buffers.Binary;

namespace SoundForge.Audio;

/// <summary>Canonical 44-byte-header RIFF WAVE, PCM, 16-bit, mono.</summary>
public static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        const int headerSize = 44;
        const short channels = 1, bitsPerSample = 16;
        int blockAlign = channels * bitsPerSample / 8;
        int dataSize = samples.Length * blockAlign;
        var bytes = new byte[headerSize + dataSize];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        // Counts what follows this field: the 36 header bytes left plus the data. Two samples give
        // 40 in a 48-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format code 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + 2 * i)..], samples[i]);
        return bytes;
    }
}

/*
 * Builds a PCM WAVE file in memory chunk by chunk, with options that make the header disagree with
 * the samples so that readers can be tested on damaged input.
 */
using System.Text;

namespace HatchLab.Engine.Tests.Audio;

/// <summary>Writes small WAVE files with chosen headers; the samples are silence.</summary>
internal static class WavFiles
{
    public static byte[] Pcm(int rate, int channels, int bits, int frames, int? declaredDataBytes = null, bool extraChunkFirst = false,
        short formatTag = 1, short? bitsField = null)
    {
        int block = channels * bits / 8;
        int dataBytes = frames * block;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // A placeholder: the size is known only once everything is written.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunkFirst)
        {
            // An odd-sized chunk, padded to even length, as tag writers leave them.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(formatTag);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write(bitsField ?? (short)bits);
        w.Write("data"u8);
        w.Write(declaredDataBytes ?? dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own 8 leading bytes. Ten mono 16-bit frames make 44 + 20 =
        // 64 bytes, so 56 is stored.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }
}

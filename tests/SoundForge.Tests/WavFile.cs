/*
 * Decodes a WAV byte array into header fields and 16-bit samples, and measures levels with 32768
 * as full scale. Read checks the RIFF header, then walks the chunks in whatever order they come,
 * skipping ids it does not know, and builds the record once fmt and data have both been seen.
 * PeakDb and Levels work on the decoded samples; Percentile expects the ascending array that
 * SortedSteps returns.
 */
using System.Buffers.Binary;
using System.Text;

namespace SoundForge.Tests;

/// <summary>
/// A WAV reader written apart from the forge's writer, walking the chunks as a player would,
/// so a header mistake in the writer cannot hide behind a matching mistake in the reader.
/// </summary>
sealed record WavFile(int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, short[] Samples)
{
    public static WavFile Read(byte[] bytes)
    {
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF WAVE file");
        int riffSize = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        // The RIFF size leaves out its own 8 bytes of id and length, so a 48-byte file must state
        // exactly 40.
        if (riffSize != bytes.Length - 8) throw new InvalidDataException($"RIFF size {riffSize} for a file of {bytes.Length} bytes");

        int? format = null, channels = null, rate = null, byteRate = null, blockAlign = null, bits = null;
        short[]? samples = null;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (size < 0 || at + 8 + size > bytes.Length) throw new InvalidDataException($"chunk '{id}' runs past the end");
            var body = bytes.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (size % 2 != 0) throw new InvalidDataException("odd data size for 16-bit samples");
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            // Chunks are padded to an even length and the pad byte is not in the size, so a 5-byte
            // body moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        if (format is null || samples is null) throw new InvalidDataException("missing fmt or data chunk");
        return new WavFile(format.Value, channels!.Value, rate!.Value, byteRate!.Value, blockAlign!.Value, bits!.Value, samples);
    }

    /// <summary>
    /// The cast matters: Math.Abs on a short throws for -32768, while as an int it gives 32768 and
    /// so 0 dB. Samples must not be empty, or Max throws.
    /// </summary>
    public double PeakDb => Levels.Db(Samples.Max(s => Math.Abs((int)s)) / 32768.0);
}

static class Levels
{
    /// <summary>
    /// The floor keeps silence finite: 0 gives -180 dB instead of minus infinity.
    /// </summary>
    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));

    public static double RmsDb(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples) sum += (s / 32768.0) * (s / 32768.0);
        return Db(Math.Sqrt(sum / Math.Max(1, samples.Length)));
    }

    /// <summary>Absolute steps between neighbouring samples, sorted, in full-scale units.</summary>
    public static double[] SortedSteps(short[] samples)
    {
        var steps = new double[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]) / 32768.0;
        Array.Sort(steps);
        return steps;
    }

    /// <summary>
    /// Truncates to an existing element without interpolating: with 5 values, a share of 0.9 gives
    /// 3.6 and so index 3.
    /// </summary>
    public static double Percentile(double[] sorted, double share) => sorted[(int)(share * (sorted.Length - 1))];
}

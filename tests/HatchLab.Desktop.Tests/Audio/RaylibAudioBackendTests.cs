/*
 * Tests the raylib audio backend by what comes out of it: panning, looping, stopping, and music
 * whose file has vanished. ALSA is pointed at a device that records to a WAV, a generated tone is
 * played, and backend updates are pumped in real time. The first test then measures the left and
 * right channels of the recording. The sound card must be configured before the audio device
 * opens, and the recording is read only after the device has closed.
 */
using System.Runtime.InteropServices;
using HatchLab.Desktop.Audio;
using HatchLab.Desktop.Platform;
using HatchLab.Engine.Audio;

namespace HatchLab.Desktop.Tests.Audio;

/// <summary>
/// Plays through the real raylib device into ALSA's file plugin (a sound card that writes what it hears to a WAV),
/// so the test can tell which loudspeaker each voice reached.
/// </summary>
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-audio-" + Guid.NewGuid().ToString("N"));

    public RaylibAudioBackendTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A nonzero overwrite replaces an existing value. The change applies to the whole process and
    /// outlasts the test.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [SkippableFact]
    public void Voices_pan_to_the_side_they_are_on_and_loop_until_stopped()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the file-backed sound card is ALSA's, which only Linux has");
        var heard = Path.Combine(_folder, "heard.wav");
        UseFileSoundCard();
        // The tone is much shorter than the 0.5 s pumped after each play, so a voice still alive
        // then must have looped, and a one-shot must have ended.
        var clip = AudioClipLoader.Load(WriteTone(Path.Combine(_folder, "tone.wav"), seconds: 0.15f));

        var backend = new RaylibAudioBackend();
        Assert.True(AudioDevice.TryInit(), "the file-backed sound card opens");
        try
        {
            // Play is given the clip itself, so its handle has to be set first.
            clip.Handle = backend.LoadClip(clip);
            Assert.NotNull(clip.Handle);
            int left = backend.Play(clip, new VoiceParameters(1f, -1f, 1f), loop: true);
            Pump(backend, 0.5f);
            Assert.True(backend.IsPlaying(left), "a looping voice outlives its clip");
            backend.Stop(left);
            Assert.False(backend.IsPlaying(left));
            // This pause records the silence at which ChannelLevels separates the two voices.
            Pump(backend, 0.1f);
            int right = backend.Play(clip, new VoiceParameters(1f, 1f, 1f), loop: false);
            Pump(backend, 0.5f);
            Assert.False(backend.IsPlaying(right), "a one-shot voice ends with its clip");
            Assert.Equal(0, backend.ActiveCount);
        }
        finally
        {
            // The backend goes before the device its voices play on, and finally closes both even
            // when an assertion fails.
            backend.Dispose();
            AudioDevice.Close();
        }

        var (first, second) = ChannelLevels(heard);
        Assert.True(first.Left > 20 * first.Right, $"the first voice is on the left: {first}");
        Assert.True(second.Right > 20 * second.Left, $"the second voice is on the right: {second}");
    }

    [Fact]
    public void Music_that_fails_to_stream_says_so_once_and_stays_silent()
    {
        if (!OperatingSystem.IsLinux()) return;
        UseFileSoundCard();
        // Long enough to stream rather than load whole.
        var file = WriteTone(Path.Combine(_folder, "theme.wav"), seconds: RaylibAudioBackend.StreamAbove + 1);
        var clip = AudioClipLoader.Load(file);
        var warnings = new List<string>();
        // The log route is shared by the process, so the finally block points it back to standard
        // error.
        DesktopLog.Route(warnings.Add);
        var backend = new RaylibAudioBackend();
        Assert.True(AudioDevice.TryInit(), "the file-backed sound card opens");
        try
        {
            clip.Handle = backend.LoadClip(clip);
            Assert.NotNull(clip.Handle);
            // The file goes between the clip's loading and its first play, as on a disk that fails.
            File.Delete(file);

            // Both plays return 0, meaning no voice started, but only the first may warn.
            Assert.Equal(0, backend.Play(clip, new VoiceParameters(1f, 0f, 1f), loop: true));
            Assert.Equal(0, backend.Play(clip, new VoiceParameters(1f, 0f, 1f), loop: true));
            Assert.Equal(0, backend.ActiveCount);
        }
        finally
        {
            backend.Dispose();
            AudioDevice.Close();
            DesktopLog.Route(message => Console.Error.WriteLine(message));
        }

        Assert.Contains("theme.wav' cannot be streamed", Assert.Single(warnings));
    }

    private void UseFileSoundCard()
    {
        var config = Path.Combine(_folder, "alsa.conf");
        // With two dollar signs, single braces are literal ALSA syntax and double braces insert
        // the path.
        File.WriteAllText(config, $$"""
            pcm.!default { type file; slave.pcm { type null }; file "{{Path.Combine(_folder, "heard.wav")}}"; format "wav" }
            ctl.!default { type null }
            """);
        // alsa-lib reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("ALSA_CONFIG_PATH", config, 1);
    }

    /// <summary>
    /// Sleeps 10 ms for each 0.01 s step, so the device, which plays in real time, gets at least as
    /// long as the backend is told has passed. For 0.5 s that is about 50 updates.
    /// </summary>
    private static void Pump(RaylibAudioBackend backend, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.01f)
        {
            backend.Update(0.01f);
            Thread.Sleep(10);
        }
    }

    private static string WriteTone(string path, float seconds)
    {
        const int rate = 44100;
        int n = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals write raw tag bytes with no length prefix. The size field counts what
        // follows it: 36 header bytes plus two per sample, so 0.15 s gives 6615 samples and 36 +
        // 13230 = 13266.
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        // A 16-byte format block: PCM, mono, 44100 samples and 88200 bytes a second, 2 bytes a
        // frame, 16 bits a sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        // A 440 Hz sine peaking near half of full scale, well above the 0.01 loudness threshold
        // used on the recording.
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 16000));
        return path;
    }

    /// <summary>Summed loudness of each channel in the first and second half of the sound that was heard.</summary>
    private static ((double Left, double Right) First, (double Left, double Right) Second) ChannelLevels(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int fmt = IndexOf(bytes, "fmt "u8), data = IndexOf(bytes, "data"u8);
        // Offsets count from the tag: 8 bytes of tag and length, then the channel count 2 bytes in
        // and the bit depth 14 bytes in.
        int channels = BitConverter.ToInt16(bytes, fmt + 10);
        int bits = BitConverter.ToInt16(bytes, fmt + 22);
        Assert.True(channels == 2 && bits == 32, $"the device writes 32-bit stereo ({channels} channels, {bits} bits)");
        // miniaudio mixes in 32-bit floats whatever the header says.
        var samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(data + 8, (bytes.Length - data - 8) / 8 * 8)).ToArray();
        // Find where sound is, and split it at the longest silence: the gap between the two voices.
        int firstLoud = -1, lastLoud = -1;
        // Samples are interleaved, so even indices are left and odd ones right.
        for (int i = 0; i < samples.Length; i++)
            if (MathF.Abs(samples[i]) > 0.01f) { if (firstLoud < 0) firstLoud = i; lastLoud = i; }
        Assert.True(firstLoud >= 0, "something was heard");
        int middle = 0, longest = 0;
        for (int i = firstLoud, run = 0; i <= lastLoud; i++)
        {
            run = MathF.Abs(samples[i]) > 0.01f ? 0 : run + 1;
            // Ends up at the last sample of the longest quiet run, rounded down to a left sample.
            // The quiet channel of a panned voice makes no long run, because loud samples from the
            // other channel keep resetting it.
            if (run > longest) { longest = run; middle = i & ~1; }
        }
        (double, double) Levels(int from, int to)
        {
            double l = 0, r = 0;
            for (int i = from & ~1; i + 1 < to; i += 2) { l += MathF.Abs(samples[i]); r += MathF.Abs(samples[i + 1]); }
            return (l, r);
        }
        // Adding 2 keeps the last loud frame whole: for lastLoud 6 or 7, the pair 6 and 7 is
        // summed and the loop stops before 8.
        return (Levels(firstLoud, middle), Levels(middle, lastLoud + 2));
    }

    /// <summary>
    /// Gives the first match, or -1 when the tag is absent.
    /// </summary>
    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> tag) => bytes.AsSpan().IndexOf(tag);
}

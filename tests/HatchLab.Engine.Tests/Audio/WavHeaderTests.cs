/*
 * Checks that a clip's length, rate and channel count can be read from WAVE headers, including odd
 * but usable ones, and that broken files are refused. The header tests build bytes with WavFiles
 * and read them from memory; the last one goes through the content library with real files.
 */
using HatchLab.Engine.Audio;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Tests.Core;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Engine.Tests.Audio;

public class WavHeaderTests
{
    /// <summary>
    /// Length is the data bytes present divided by bytes per second. In the cut file 1,000,000
    /// bytes are declared but only 1000 follow, and at 2000 bytes per second that is 0.5 s.
    /// </summary>
    public static TheoryData<string, byte[], float, int, int> Files => new()
    {
        { "mono 16-bit", WavFiles.Pcm(22050, 1, 16, 22050 * 3 / 2), 1.5f, 22050, 1 },
        { "stereo 16-bit", WavFiles.Pcm(44100, 2, 16, 11025), 0.25f, 44100, 2 },
        { "8-bit after an odd-sized chunk", WavFiles.Pcm(8000, 1, 8, 4000, extraChunkFirst: true), 0.5f, 8000, 1 },
        { "declared size past the end of a cut file", WavFiles.Pcm(1000, 1, 16, 500, declaredDataBytes: 1_000_000), 0.5f, 1000, 1 },
        { "size left unset by a streaming writer", WavFiles.Pcm(1000, 1, 16, 250, declaredDataBytes: -1), 0.25f, 1000, 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Length_comes_from_the_header(string label, byte[] file, float seconds, int rate, int channels)
    {
        var header = WavHeader.Read(new MemoryStream(file));
        Assert.True(Math.Abs(header.Length - seconds) < 1e-4, $"{label}: {header.Length}");
        Assert.Equal(rate, header.SampleRate);
        Assert.Equal(channels, header.Channels);
    }

    [Theory]
    [InlineData("not RIFF")]
    [InlineData("no data")]
    [InlineData("empty")]
    public void Unreadable_files_are_rejected(string kind)
    {
        // The first 36 bytes are the RIFF header and the format chunk, so cutting there leaves a
        // valid start with no data chunk.
        var good = WavFiles.Pcm(8000, 1, 16, 10);
        byte[] bytes = kind switch
        {
            "not RIFF" => "ID3 some mp3 bytes that are not a wave"u8.ToArray(),
            "no data" => good[..36],
            _ => [],
        };
        Assert.Throws<InvalidDataException>(() => WavHeader.Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void Content_library_loads_wav_clips_by_name_and_skips_broken_ones()
    {
        using var content = new ContentFixture();
        var folder = Path.Combine(content.Root, "Sounds", "Effects");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Poof.wav"), WavFiles.Pcm(22050, 1, 16, 11025));
        File.WriteAllText(Path.Combine(folder, "Broken.wav"), "not a sound");
        var library = new ContentLibrary(content.Root);
        // Done before LoadAll, so that the library can turn .wav files into clips.
        AudioClipLoader.Register(library);
        using var log = new LogCapture();

        var clips = library.LoadAll<AudioClip>("Sounds/Effects");

        // The broken file must cost only itself: it is logged as an error and the good clip is
        // still returned.
        var poof = Assert.Single(clips);
        Assert.Equal("Poof", poof.Name);
        Assert.Equal(0.5f, poof.Length, 4);
        // Loading reads the header only as far as this test can see: no playback handle is
        // attached yet.
        Assert.Null(poof.Handle);
        Assert.True(log.Has(LogLevel.Error, "Broken.wav"));
    }
}

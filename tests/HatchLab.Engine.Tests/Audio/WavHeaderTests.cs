/*
 * Checks what WavHeader reads from WAVE bytes and how AudioClipLoader treats files that can't be
 * played. The bytes come from WavFiles.Pcm, whose options bend single header fields. The two
 * differ on short data: the header reader measures the samples that are there, while the loader
 * gives a clip with a Problem text that stays silent when played.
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
    /// Length is frames divided by rate, taken from the data present when the declared size is
    /// larger. The cut file claims 1,000,000 bytes but holds 500 frames at 1000 Hz, so it lasts 0.5
    /// s.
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
        var good = WavFiles.Pcm(8000, 1, 16, 10);
        // The first 36 bytes are the 12 of the RIFF header and the 24 of the "fmt " chunk, so the
        // cut falls just before "data".
        byte[] bytes = kind switch
        {
            "not RIFF" => "ID3 some mp3 bytes that are not a wave"u8.ToArray(),
            "no data" => good[..36],
            _ => [],
        };
        Assert.Throws<InvalidDataException>(() => WavHeader.Read(new MemoryStream(bytes)));
    }

    /// <summary>
    /// The cut file holds 100 mono 16-bit frames, which are the 200 bytes its message counts.
    /// </summary>
    public static TheoryData<string, byte[], string> UnplayableFiles => new()
    {
        { "not a WAVE file", "not a sound"u8.ToArray(), "not a RIFF/WAVE file" },
        { "an encoding the decoder lacks (MPEG)", WavFiles.Pcm(22050, 1, 16, 100, formatTag: 0x55), "format tag 85 is not an encoding the decoder reads" },
        { "0 bits per sample", WavFiles.Pcm(22050, 1, 16, 100, bitsField: 0), "0 bits per sample" },
        { "data cut short", WavFiles.Pcm(22050, 1, 16, 100, declaredDataBytes: 88200), "the data is cut short: 200 of its 88200 bytes are there" },
    };

    [Theory]
    [MemberData(nameof(UnplayableFiles))]
    public void A_file_that_cannot_play_loads_as_a_silent_clip_that_says_why(string label, byte[] bytes, string problem)
    {
        using var content = new ContentFixture();
        var folder = Path.Combine(content.Root, "Sounds", "Effects");
        Directory.CreateDirectory(folder);
        // A good file beside the bad one shows that the bad one does not stop the folder from
        // loading.
        File.WriteAllBytes(Path.Combine(folder, "Poof.wav"), WavFiles.Pcm(22050, 1, 16, 11025));
        File.WriteAllBytes(Path.Combine(folder, "Broken.wav"), bytes);
        var library = new ContentLibrary(content.Root);
        AudioClipLoader.Register(library);
        using var scene = new AudioScene();
        // Opened before loading, so messages from loading and from playing would both be caught.
        using var log = new LogCapture();

        var clips = library.LoadAll<AudioClip>("Sounds/Effects");
        var source = scene.Source(System.Numerics.Vector3.Zero);
        source.PlayOneShot(clips[0]);
        source.clip = clips[0];
        source.Play();

        // The clips come back in name order and not in the order written, so clips[0] is the
        // broken one.
        Assert.Equal(["Broken", "Poof"], clips.Select(c => c.Name));
        Assert.True(clips[0].Problem == problem, $"{label}: {clips[0].Problem}");
        Assert.Null(clips[1].Problem);
        Assert.Equal(0.5f, clips[1].Length, 4);
        // Both ways of playing, PlayOneShot and Play, have to stop short of the backend.
        Assert.Equal(0, scene.Backend.PlayCount);
        // The content check names the file at start; playing it says nothing more.
        Assert.Empty(log.Sink.Entries);
    }
}

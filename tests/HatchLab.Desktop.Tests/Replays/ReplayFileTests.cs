/*
 * Writes frames with ReplayWriter to a temporary file and reads them back with ReplayReader, with
 * no game running. One test compares the header, frames and typed text of a whole file; the other
 * cuts the file and expects the frames before the cut to be intact. FrameAt rebuilds any frame
 * from its index, so nothing written has to be kept for the comparison.
 */
using System.Numerics;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Replays;

namespace HatchLab.Desktop.Tests.Replays;

/// <summary>The replay file on its own: what goes in comes out, and a file cut short by a crash still reads.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "hatchlab-replayfile-" + Guid.NewGuid().ToString("N") + ".hlreplay");

    public void Dispose() => File.Delete(_path);

    private static readonly ReplayHeader Header = new()
    {
        GameVersion = "9.9.9",
        InputFrameSize = ReplayFormat.InputFrameSize,
        Seed = -42,
        Autoplay = true,
        Language = "German",
        DeviceKey = "abc",
        StartWallClockMs = 1_800_000_000_000,
        SaveFiles = new() { ["prefs.json"] = "{\"MONEY1\": 5}"u8.ToArray() },
    };

    /// <summary>
    /// Depends on the index alone. Fields change at different frames, so a value carried over
    /// wrongly shows: the screen turns at 200, the network drops at 250. At frame 150 the clock
    /// reads 2400 - 5000, which is 2600 ms before the start, and the next frame is back at 2416.
    /// </summary>
    private static ReplayFrame FrameAt(int i) => new()
    {
        Input = new InputFrame
        {
            Held = i % 7 == 0 ? GameKeys.Up | GameKeys.Submit : GameKeys.None,
            Pointer = new Vector2(i, 720 - i),
            PointerDown = i % 3 == 0,
            PointerInside = true,
            Gamepad = new Vector2(0.5f, i % 2 == 0 ? -1 : 0),
        },
        DeltaSeconds = 1f / (50 + i % 20),
        InBackground = i is > 100 and < 120,
        ScreenWidth = i < 200 ? 1280 : 800,
        ScreenHeight = i < 200 ? 720 : 1280,
        // The wall clock may step back (a clock set by hand): the file keeps it as it was.
        WallClockMs = Header.StartWallClockMs + i * 16 - (i == 150 ? 5000 : 0),
        NetworkReachable = i < 250,
    };

    [Fact]
    public void Frames_header_and_typed_text_come_back_as_written()
    {
        // The writer is disposed when the loop ends, before the reader opens the same file.
        using (var writer = ReplayWriter.TryCreate(_path, Header)!)
            for (int i = 0; i < 300; i++) writer.Write(FrameAt(i), i == 42 ? "Hé!" : "");

        using var reader = ReplayReader.Open(_path);
        Assert.Equal(Header.Seed, reader.Header.Seed);
        Assert.Equal("German", reader.Header.Language);
        Assert.Equal(Header.SaveFiles["prefs.json"], reader.Header.SaveFiles["prefs.json"]);
        for (int i = 0; i < 300; i++)
        {
            Assert.True(reader.Next(), $"frame {i}");
            Assert.Equal(FrameAt(i), reader.Current);
            Assert.Equal(i == 42 ? "Hé!" : "", reader.Typed.ToString());
        }
        // The end of the file is an ordinary false, not an exception.
        Assert.False(reader.Next());
    }

    [Fact]
    public void A_file_cut_short_reads_up_to_its_last_whole_frame()
    {
        using (var writer = ReplayWriter.TryCreate(_path, Header)!)
            for (int i = 0; i < 600; i++) writer.Write(FrameAt(i), "");
        var bytes = File.ReadAllBytes(_path);
        File.WriteAllBytes(_path, bytes[..(bytes.Length * 2 / 3)]);

        using var reader = ReplayReader.Open(_path);
        int frames = 0;
        while (reader.Next())
        {
            Assert.Equal(FrameAt(frames), reader.Current);
            frames++;
        }
        // The lower bound fails a reader that gives up early, which the loop alone would let pass;
        // the upper one proves that the cut cost at least one frame.
        Assert.InRange(frames, 60, 599);
    }
}

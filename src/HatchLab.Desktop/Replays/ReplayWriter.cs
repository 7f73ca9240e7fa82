/*
 * Encodes a session as a header followed by one record a frame, storing input and screen size only
 * when they change and the clock as a step from the frame before. TryCreate opens the file and the
 * constructor writes the header; Write then appends frames in play order and updates the _last
 * fields, the baseline for the next comparison. ReplayReader rebuilds the same baseline, so the
 * order and width of the fields must match in both. After a write fault or Dispose, further frames
 * are ignored.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.Json;
using HatchLab.Desktop.Input;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Desktop.Replays;

/// <summary>
/// Writes a session's frames as they happen. The compressed stream is flushed every second of frames, so a session
/// that ends in a crash still leaves a replay of all but its last moments. A disk fault stops the recording with one
/// warning; the game plays on.
/// </summary>
internal sealed class ReplayWriter : IDisposable
{
    private const int FlushEvery = 60;
    private FileStream? _file;
    private GZipStream? _zip;
    private BinaryWriter? _out;
    private InputFrame _lastInput;
    private int _lastWidth, _lastHeight;
    private long _lastWall;
    private int _frames;

    public string Path { get; }

    private ReplayWriter(string path, FileStream file, ReplayHeader header)
    {
        Path = path;
        _file = file;
        _zip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: false);
        _out = new BinaryWriter(_zip);
        _out.Write(System.Text.Encoding.ASCII.GetBytes(ReplayFormat.Magic));
        _out.Write(ReplayFormat.Version);
        var json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayJson.Default.ReplayHeader);
        _out.Write(json.Length);
        _out.Write(json);
        _lastWall = header.StartWallClockMs;
        // Pushes the header through the compressor to the file before any frame arrives.
        _out.Flush();
    }

    /// <summary>Starts a replay file at <paramref name="path"/>, or says why it cannot (null, with one warning).</summary>
    public static ReplayWriter? TryCreate(string path, ReplayHeader header)
    {
        try
        {
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
            // Create empties an existing file at this path, and other programs may read it while
            // it is written.
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new ReplayWriter(path, file, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The session is not recorded: {path} cannot be written ({e.Message}).");
            return null;
        }
    }

    public void Write(in ReplayFrame frame, ReadOnlySpan<char> typed)
    {
        if (_out is null) return;
        try
        {
            // The flags lead the record, so all are settled before anything is written. A quiet
            // frame 16 ms after the last takes 6 bytes before compression: one of flags, four of
            // time step, one of clock.
            byte flags = 0;
            var input = frame.Input;
            // Compares raw bytes, the same form the file stores. The first frame always carries
            // its input and screen size, so decoding never depends on an empty baseline.
            bool inputChanged = _frames == 0 || !MemoryMarshal.AsBytes(new ReadOnlySpan<InputFrame>(in input))
                .SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<InputFrame>(in _lastInput)));
            if (inputChanged) flags |= ReplayFormat.InputChanged;
            if (_frames == 0 || frame.ScreenWidth != _lastWidth || frame.ScreenHeight != _lastHeight) flags |= ReplayFormat.ScreenChanged;
            if (frame.InBackground) flags |= ReplayFormat.InBackground;
            if (!typed.IsEmpty) flags |= ReplayFormat.HasTyped;
            if (frame.NetworkReachable) flags |= ReplayFormat.NetworkReachable;
            if (frame.Quit) flags |= ReplayFormat.Quit;
            _out.Write(flags);
            _out.Write(frame.DeltaSeconds);
            ReplayFormat.WriteSigned(_out, frame.WallClockMs - _lastWall);
            if (inputChanged) _out.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<InputFrame>(in input)));
            if ((flags & ReplayFormat.ScreenChanged) != 0)
            {
                _out.Write(frame.ScreenWidth);
                _out.Write(frame.ScreenHeight);
            }
            if (!typed.IsEmpty)
            {
                _out.Write7BitEncodedInt(typed.Length);
                // Stored as 16-bit units because BinaryWriter's own char overload encodes text and
                // rejects lone surrogate halves.
                foreach (char c in typed) _out.Write((ushort)c);
            }
            _lastInput = input;
            _lastWidth = frame.ScreenWidth;
            _lastHeight = frame.ScreenHeight;
            _lastWall = frame.WallClockMs;
            // Counts the frame only once it is written; the flush comes at frames 60, 120 and so
            // on.
            if (++_frames % FlushEvery == 0) _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Recording stopped: {Path} could not be written ({e.Message}).");
            // Clears _out, so later calls of Write return at once.
            Close();
        }
    }

    public int Frames => _frames;

    private void Close()
    {
        try
        {
            // Disposing the writer also finishes the gzip stream and closes the file beneath it,
            // in that order.
            _out?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The end of the replay {Path} could not be written ({e.Message}).");
        }
        finally
        {
            // Releases the file even if finishing the stream threw; closing it twice does no harm.
            _file?.Dispose();
        }
        // With the fields cleared, a second Close, such as Dispose after a write fault, does
        // nothing.
        _out = null;
        _zip = null;
        _file = null;
    }

    public void Dispose() => Close();
}

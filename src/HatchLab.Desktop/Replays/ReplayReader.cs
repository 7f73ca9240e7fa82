/*
 * Decodes a recorded session: Open runs the private constructor, which checks the file and reads
 * its header, and each call of Next then decodes one record. Records hold differences, so _current
 * carries the state the next frame builds on, and frames can only be read forwards. After Next
 * returns true, Current and Typed describe that frame. Damage in the header throws, while damage
 * or an early end among the frames ends the replay.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.Json;
using HatchLab.Desktop.Input;

namespace HatchLab.Desktop.Replays;

/// <summary>
/// Reads a replay file: its header at once, its frames one at a time. A file cut short (a session that crashed)
/// ends at its last whole frame.
/// </summary>
internal sealed class ReplayReader : IDisposable
{
    private readonly BinaryReader _in;
    private ReplayFrame _current;
    private char[] _typed = new char[16];
    private int _typedCount;
    private readonly byte[] _inputBytes;
    private bool _ended;

    public ReplayHeader Header { get; }
    public int FramesRead { get; private set; }

    private ReplayReader(Stream stream)
    {
        _in = new BinaryReader(new GZipStream(stream, CompressionMode.Decompress));
        byte[] magic;
        // Decompression starts at the first read, so a file that is not gzip fails here and not
        // when the stream is built.
        try
        {
            magic = _in.ReadBytes(ReplayFormat.Magic.Length);
        }
        catch (InvalidDataException)
        {
            throw new InvalidDataException("not a HatchLab replay");
        }
        if (System.Text.Encoding.ASCII.GetString(magic) != ReplayFormat.Magic) throw new InvalidDataException("not a HatchLab replay");
        int version = _in.ReadInt32();
        if (version != ReplayFormat.Version) throw new InvalidDataException($"replay format {version}, this build reads {ReplayFormat.Version}");
        int length = _in.ReadInt32();
        // The length is checked before ReadBytes allocates by it; the upper limit is 64 MiB.
        if (length is <= 0 or > 64 << 20) throw new InvalidDataException("the replay's header is damaged");
        Header = JsonSerializer.Deserialize(_in.ReadBytes(length), ReplayJson.Default.ReplayHeader)
            ?? throw new InvalidDataException("the replay's header is empty");
        if (Header.InputFrameSize != ReplayFormat.InputFrameSize)
            throw new InvalidDataException($"recorded by HatchLab {Header.GameVersion}, whose input this build cannot read");
        _inputBytes = new byte[Header.InputFrameSize];
        // The first record's clock step counts from the start time: from 1000, steps of 16 and -3
        // give 1016, then 1013.
        _current.WallClockMs = Header.StartWallClockMs;
    }

    /// <summary>Opens <paramref name="path"/>; throws <see cref="InvalidDataException"/> or an I/O exception with the reason.</summary>
    public static ReplayReader Open(string path)
    {
        var file = File.OpenRead(path);
        try
        {
            return new ReplayReader(file);
        }
        catch
        {
            // A throwing constructor leaves no reader to dispose, so the file is closed here.
            file.Dispose();
            throw;
        }
    }

    public ReplayFrame Current => _current;
    /// <summary>
    /// A view of a buffer that Next reuses: take the characters before the following call.
    /// </summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>Moves to the next frame; false at the end of the file.</summary>
    public bool Next()
    {
        if (_ended) return false;
        try
        {
            byte flags = _in.ReadByte();
            // Fields are decoded into a copy, so a record cut short leaves _current at the last
            // whole frame, and fields whose flag is unset keep the previous frame's values.
            var f = _current;
            f.DeltaSeconds = _in.ReadSingle();
            f.WallClockMs += ReplayFormat.ReadSigned(_in);
            f.InBackground = (flags & ReplayFormat.InBackground) != 0;
            f.NetworkReachable = (flags & ReplayFormat.NetworkReachable) != 0;
            f.Quit = (flags & ReplayFormat.Quit) != 0;
            if ((flags & ReplayFormat.InputChanged) != 0)
            {
                ReadExactly(_inputBytes);
                f.Input = MemoryMarshal.Read<InputFrame>(_inputBytes);
            }
            if ((flags & ReplayFormat.ScreenChanged) != 0)
            {
                f.ScreenWidth = _in.ReadInt32();
                f.ScreenHeight = _in.ReadInt32();
            }
            _typedCount = 0;
            if ((flags & ReplayFormat.HasTyped) != 0)
            {
                int count = _in.Read7BitEncodedInt();
                if (count is < 0 or > 1 << 16) throw new InvalidDataException("a frame's typed text is damaged");
                if (count > _typed.Length) _typed = new char[count];
                for (int i = 0; i < count; i++) _typed[i] = (char)_in.ReadUInt16();
                _typedCount = count;
            }
            _current = f;
            FramesRead++;
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException)
        {
            // The stream may now stand in the middle of a record, so reading cannot resume.
            _ended = true;
            return false;
        }
    }

    private void ReadExactly(Span<byte> into)
    {
        // A decompressing stream may return fewer bytes than asked for, so reading goes on until
        // the span is full; zero bytes means the end.
        while (!into.IsEmpty)
        {
            int n = _in.Read(into);
            if (n == 0) throw new EndOfStreamException();
            into = into[n..];
        }
    }

    public void Dispose() => _in.Dispose();
}

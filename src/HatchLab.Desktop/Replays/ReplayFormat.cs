using System.Runtime.CompilerServices;
using HatchLab.Desktop.Input;

namespace HatchLab.Desktop.Replays;

/// <summary>
/// The replay file: "HLREPLAY", a format number, the header as length-prefixed JSON, then one record a frame, all
/// gzip-compressed. A frame record starts with a byte of flags saying what it carries beyond its time step and clock:
/// an input that differs from the frame before, a new screen size, typed characters.
/// </summary>
internal static class ReplayFormat
{
    public const string Magic = "HLREPLAY";
    public const int Version = 2;
    public const string Extension = ".hlreplay";

    public const byte InputChanged = 1;
    public const byte ScreenChanged = 2;
    public const byte InBackground = 4;
    public const byte HasTyped = 8;
    public const byte NetworkReachable = 16;
    public const byte Quit = 32;

    public static int InputFrameSize => Unsafe.SizeOf<InputFrame>();

    /// <summary>Zig-zag varint: small steps of the wall clock take a byte or two whichever way it moves.</summary>
    public static void WriteSigned(BinaryWriter w, long value) => w.Write7BitEncodedInt64((value << 1) ^ (value >> 63));

    public static long ReadSigned(BinaryReader r)
    {
        long z = r.Read7BitEncodedInt64();
        return (long)((ulong)z >> 1) ^ -(z & 1);
    }
}

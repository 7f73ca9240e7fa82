/*
 * Decodes a PNG file into packed pixels so that tests can look at a screenshot's colours. Read
 * walks the chunks, takes the size and format from IHDR and joins the IDAT data, then inflates it
 * and hands it to Unfilter. Unfilter rebuilds the rows from the top down, since each is stored as
 * differences from its neighbours. Formats it does not handle throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace HatchLab.Desktop.Tests.Support;

/// <summary>Reads the 8-bit RGB and RGBA, non-interlaced PNGs the game writes, enough to look at their pixels.</summary>
internal static class PngReader
{
    /// <summary>
    /// Pixels run row by row from the top left, at y * Width + x, each as 0xRRGGBB; alpha is
    /// dropped.
    /// </summary>
    public sealed record Image(int Width, int Height, uint[] Pixels);

    public static Image Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
            throw new InvalidDataException($"{path} is not a PNG.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read.");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"Colour type {data[9]} is not read.") };
            }
            else if (type == "IDAT")
            {
                // The chunks are pieces of one zlib stream, split at any byte, so they can only be
                // inflated once joined.
                idat.Write(data);
            }
            // Twelve is the length, type and checksum around the data, 4 bytes each; the checksum
            // is not verified. IHDR holds 13 bytes, so the next chunk starts at 8 + 25 = 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Image(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static uint[] Unfilter(byte[] data, int width, int height, int channels)
    {
        int stride = width * channels;
        // Starts as zeros, which is what PNG takes as the row above the first.
        var previous = new byte[stride];
        var line = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            // A filter byte precedes each row: 4 RGB pixels make a stride of 12, with rows 13
            // bytes apart.
            int filter = data[y * (stride + 1)];
            var source = data.AsSpan(y * (stride + 1) + 1, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel back, taken from bytes already
                // rebuilt, and count as 0 before the first pixel.
                int left = i >= channels ? line[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                line[i] = (byte)(source[i] + predicted);
            }
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                pixels[y * width + x] = (uint)(line[o] << 16 | line[o + 1] << 8 | line[o + 2]);
            }
            (previous, line) = (line, previous);
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c: for 10, 20 and 12 that is 18, so b wins. Ties
        // go to a, then b, and the order must stay so to match the encoder.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

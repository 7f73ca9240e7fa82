/*
 * Draws into a byte array in memory and writes it out as a PNG. Lines and outlines become quads
 * for FillPolygon, and text becomes small squares for FillRect. The polygon, circle and rectangle
 * fills clip themselves to the picture and pass each pixel to Blend, which checks no bounds, so
 * new drawing code must clip first. Later shapes lie over earlier ones.
 */
using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.MapPictures;

/// <summary>An RGBA picture to draw filled polygons, outlines, dots and pixel text on, with alpha blending.</summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four bytes a pixel in the order red, green, blue, alpha, row after row: pixel (x, y) starts
    /// at (y * Width + x) * 4.
    /// </summary>
    public byte[] Pixels { get; }

    public Canvas(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        // The background's own alpha is replaced by 1, so later blending works over an opaque
        // base.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Put(x, y, background with { A = 1f });
    }

    public void Save(string path) => PngFile.Write(path, Width, Height, Pixels);

    /// <summary>Fills a polygon by the even-odd rule, sampled at pixel centres.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Color color)
    {
        if (points.Count < 3) return;
        float minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        var crossings = new List<float>(8);
        for (int y = Math.Max(0, (int)MathF.Floor(minY)); y <= Math.Min(Height - 1, (int)MathF.Ceiling(maxY)); y++)
        {
            float sy = y + 0.5f;
            crossings.Clear();
            for (int i = 0; i < points.Count; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];
                // One end counts as inclusive and the other as exclusive, so an outline passing
                // through a vertex exactly on the sample line is counted once, and crossings stay
                // paired. Horizontal edges never match, which also rules out a division by zero.
                // The edge (0,0) to (10,10) crosses row 4, sampled at 4.5, at X 4.5.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    crossings.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            crossings.Sort();
            // Fills between each pair of crossings the pixels whose centres lie inside: crossings
            // at 2 and 5 fill pixels 2, 3 and 4.
            for (int k = 0; k + 1 < crossings.Count; k += 2)
                for (int x = Math.Max(0, (int)MathF.Ceiling(crossings[k] - 0.5f)); x <= Math.Min(Width - 1, (int)MathF.Floor(crossings[k + 1] - 0.5f)); x++)
                    Blend(x, y, color);
        }
    }

    public void StrokePolygon(IReadOnlyList<Vector2> points, Color color, float thickness)
    {
        for (int i = 0; i < points.Count; i++) Line(points[i], points[(i + 1) % points.Count], color, thickness);
    }

    /// <summary>A line of the given thickness, as a filled quad.</summary>
    public void Line(Vector2 a, Vector2 b, Color color, float thickness)
    {
        var d = b - a;
        // Normalizing a zero vector gives NaN, so a line shorter than a thousandth of a pixel
        // draws nothing.
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness * 0.5f);
        // Lengthens both ends by half the thickness, which closes the corners of outlines. From
        // (10,10) to (20,10) with thickness 4, the quad covers X 8 to 22 and Y 8 to 12.
        var along = Vector2.Normalize(d) * (thickness * 0.5f);
        FillPolygon([a - n - along, b - n + along, b + n + along, a + n - along], color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        // The loops cover only the clipped bounding square; the distance of each pixel's centre
        // decides.
        for (int y = Math.Max(0, (int)(center.Y - radius)); y <= Math.Min(Height - 1, (int)(center.Y + radius) + 1); y++)
            for (int x = Math.Max(0, (int)(center.X - radius)); x <= Math.Min(Width - 1, (int)(center.X + radius) + 1); x++)
                if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), center) <= radius * radius) Blend(x, y, color);
    }

    /// <summary>Pixel text with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>), each font pixel <paramref name="scale"/> wide.</summary>
    public void Text(string text, int x, int y, int scale, Color color)
    {
        for (int i = 0; i < text.Length; i++)
            for (int gy = 0; gy < PixelFont.Height; gy++)
                for (int gx = 0; gx < PixelFont.Width; gx++)
                    if (PixelFont.IsSet(text[i], gx, gy))
                        FillRect(x + (i * PixelFont.Advance + gx) * scale, y + gy * scale, scale, scale, color);
    }

    /// <summary>Text centred on <paramref name="at"/>, on a plate of <paramref name="plate"/> so it reads over anything.</summary>
    public void Label(string text, Vector2 at, int scale, Color color, Color plate)
    {
        int w = PixelFont.MeasureWidth(text, scale), h = PixelFont.Height * scale;
        int x = (int)MathF.Round(at.X - w / 2f), y = (int)MathF.Round(at.Y - h / 2f);
        // The plate reaches scale + 1 pixels beyond the text on each side, 3 at scale 2. It must
        // be drawn before the text or it would cover it.
        FillRect(x - scale - 1, y - scale - 1, w + 2 * scale + 2, h + 2 * scale + 2, plate);
        Text(text, x, y, scale, color);
    }

    public void FillRect(int x, int y, int w, int h, Color color)
    {
        // Parts outside the picture are cut off, and a zero or negative size draws nothing.
        for (int py = Math.Max(0, y); py < Math.Min(Height, y + h); py++)
            for (int px = Math.Max(0, x); px < Math.Min(Width, x + w); px++)
                Blend(px, py, color);
    }

    private void Blend(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A, 0f, 1f);
        Pixels[i] = Mix(Pixels[i], c.R, a);
        Pixels[i + 1] = Mix(Pixels[i + 1], c.G, a);
        Pixels[i + 2] = Mix(Pixels[i + 2], c.B, a);
        Pixels[i + 3] = 255;
    }

    /// <summary>
    /// Weighs the stored byte against the new colour, which runs from 0 to 1: 200 under 0.5 at
    /// alpha 0.25 gives 150 + 31.875, rounded to 182.
    /// </summary>
    private static byte Mix(byte under, float over, float a) => (byte)Math.Clamp(MathF.Round(under * (1f - a) + Math.Clamp(over, 0f, 1f) * 255f * a), 0f, 255f);

    private void Put(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        // Overwrites without blending, and the cast cuts off the fraction: 0.5 becomes 127.
        Pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        Pixels[i + 3] = 255;
    }
}

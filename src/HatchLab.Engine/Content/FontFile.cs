using System.Buffers.Binary;

namespace HatchLab.Engine.Content;

/// <summary>
/// A sanity check of a TrueType or OpenType font before the renderer hands it to its rasteriser, which trusts the
/// file and may crash on a damaged one: the header, a table directory that lies inside the file, and the tables a
/// glyph lookup needs.
/// </summary>
public static class FontFile
{
    private static readonly string[] NeededTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Null when the font looks usable, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length) return "its table directory is cut short";
        var found = new HashSet<string>(StringComparer.Ordinal);
        bool outlines = false;
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)font.Length) return $"its '{tag}' table lies past the end of the file";
            found.Add(tag);
            outlines |= tag is "glyf" or "CFF ";
        }
        foreach (string needed in NeededTables)
            if (!found.Contains(needed)) return $"it has no '{needed}' table";
        if (!outlines) return "it has no glyph outlines";
        if (found.Contains("glyf") && !found.Contains("loca")) return "it has no 'loca' table";
        return null;
    }
}

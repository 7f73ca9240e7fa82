using System.Globalization;

namespace HatchLab.Desktop.Text;

/// <summary>
/// Reads the list of characters the bundled font carries: one code point ("U+20AC") or range
/// ("U+0400-04FF") a line, '#' starting a comment. The font subsetting script reads the same file.
/// </summary>
internal static class CodepointList
{
    /// <summary>Returns the code points in ascending order without repeats; lines that do not parse are reported and skipped.</summary>
    public static int[] Parse(string text, Action<string>? reportBadLine = null)
    {
        var set = new SortedSet<int>();
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            line = line.Trim();
            if (line.Length == 0)
                continue;
            if (!TryParseRange(line, out int first, out int last))
            {
                reportBadLine?.Invoke($"Font code point list, line {lineNumber}: '{rawLine.Trim()}' is not a code point or range.");
                continue;
            }
            for (int cp = first; cp <= last; cp++)
                set.Add(cp);
        }
        return [.. set];
    }

    private static bool TryParseRange(string item, out int first, out int last)
    {
        first = last = 0;
        int dash = item.IndexOf('-');
        var left = dash < 0 ? item : item[..dash];
        var right = dash < 0 ? item : item[(dash + 1)..];
        return TryParseCodepoint(left, out first) && TryParseCodepoint(right, out last) && first <= last;
    }

    private static bool TryParseCodepoint(string s, out int value)
    {
        s = s.Trim();
        if (s.StartsWith("U+", StringComparison.OrdinalIgnoreCase))
            s = s[2..];
        return int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value)
            && value >= 0 && value <= 0x10FFFF;
    }
}

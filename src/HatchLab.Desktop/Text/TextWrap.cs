namespace HatchLab.Desktop.Text;

/// <summary>Breaks text into rows no wider than a width, writing the result into a buffer kept between frames.</summary>
internal sealed class TextWrap
{
    private char[] _buffer = new char[256];

    /// <summary>
    /// <paramref name="text"/> with new lines put in at spaces (or inside a word longer than a row) so no row is
    /// wider than <paramref name="width"/> at <paramref name="size"/>; the span lives until the next call.
    /// </summary>
    public ReadOnlySpan<char> Wrap(FontLibrary fonts, ReadOnlySpan<char> text, float size, float width)
    {
        if (_buffer.Length < text.Length * 2) _buffer = new char[text.Length * 2];
        int n = 0, rowStart = 0, lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            _buffer[n++] = c;
            if (c == '\n')
            {
                rowStart = n;
                lastSpace = -1;
                continue;
            }
            if (c == ' ') lastSpace = n - 1;
            if (fonts.Advance(_buffer.AsSpan(rowStart, n - rowStart), size) <= width || n - rowStart == 1) continue;
            if (lastSpace >= rowStart)
            {
                // Break at the last space of the row: it becomes the new line.
                _buffer[lastSpace] = '\n';
                rowStart = lastSpace + 1;
                lastSpace = -1;
            }
            else
            {
                // One word wider than the row: cut it before this character.
                _buffer[n - 1] = '\n';
                _buffer[n++] = c;
                rowStart = n - 1;
            }
        }
        return _buffer.AsSpan(0, n);
    }
}

/*
 * Converts a letter, an optional # or b and an octave from 0 to 9 into equal-tempered hertz,
 * counting semitones from A4. TryParse does the work and Parse turns its failure into a
 * FormatException.
 */
using System.Globalization;

namespace SoundForge.Presets;

/// <summary>Scientific pitch names ("A4" = 440 Hz, "C#5", "Bb3") to frequencies.</summary>
public static class NoteName
{
    public static bool TryParse(string text, out double hz)
    {
        hz = 0;
        if (text.Length < 2) return false;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue) return false;
        int i = 1;
        // Only the second character can be an accidental, so "bb3" is B flat; "A#" leaves no
        // octave text and fails below.
        if (text[i] == '#') { semitone++; i++; }
        else if (text[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            return false;
        if (octave is < 0 or > 9) return false;
        // C5 is -9 + 12 * 1 = 3 semitones above A4, about 523.25 Hz.
        hz = 440.0 * Math.Pow(2, (semitone + 12 * (octave - 4)) / 12.0);
        return true;
    }

    public static double Parse(string text) =>
        TryParse(text, out double hz) ? hz : throw new FormatException($"'{text}' is not a note name");
}

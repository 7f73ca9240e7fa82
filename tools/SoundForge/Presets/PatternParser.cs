/*
 * Reads pattern lines token by token against one running step counter, which carries over from
 * line to line, so a hold may continue a note from the line before. Each note or chord adds an
 * entry and "-" lengthens the last one. "C4 - E4 . | x" gives notes at steps 0 (two long), 2 and
 * 4, and a step count of 5.
 */
namespace SoundForge.Presets;

/// <summary>One sounding step of a pattern: when it starts, how many steps it lasts, its pitches.</summary>
public readonly record struct PatternNote(int Step, int Steps, double[] Frequencies);

/// <summary>Turns "C4 - E4 . | G4+B4 x" into notes, one per sounding step, holds folded into their note.</summary>
public static class PatternParser
{
    /// <param name="ownPitch">Frequency used for "x" steps.</param>
    public static List<PatternNote> Parse(IEnumerable<string> lines, double ownPitch) => Parse(lines, ownPitch, out _);

    /// <summary>
    /// The step count includes rests and holds, so it can reach past the end of the last note.
    /// </summary>
    public static List<PatternNote> Parse(IEnumerable<string> lines, double ownPitch, out int stepCount)
    {
        var notes = new List<PatternNote>();
        int step = 0;
        foreach (var line in lines)
        {
            foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                switch (token)
                {
                    case "|":
                        // Goes on to the next token without reaching step++, so a bar line takes
                        // no time; the breaks below do reach it.
                        continue;
                    case ".":
                        break;
                    case "-":
                        // The last note must end exactly at this step. In "C4 . -" it ends at 1
                        // while the step is 2, so the hold is refused.
                        if (notes.Count == 0 || notes[^1].Step + notes[^1].Steps != step)
                            throw new FormatException($"step {step}: '-' holds nothing");
                        notes[^1] = notes[^1] with { Steps = notes[^1].Steps + 1 };
                        break;
                    case "x":
                        notes.Add(new PatternNote(step, 1, [ownPitch]));
                        break;
                    default:
                        var parts = token.Split('+');
                        var freqs = new double[parts.Length];
                        for (int i = 0; i < parts.Length; i++)
                            if (!NoteName.TryParse(parts[i], out freqs[i]))
                                throw new FormatException($"step {step}: '{token}' is not a note, chord, 'x', '-' or '.'");
                        notes.Add(new PatternNote(step, 1, freqs));
                        break;
                }
                step++;
            }
        }
        stepCount = step;
        return notes;
    }
}

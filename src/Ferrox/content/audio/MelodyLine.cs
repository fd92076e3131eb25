namespace Ferrox.Content;

/// <summary>
/// A line of notes written as text, one bar after another: tokens like <c>E5:2</c> (a note name, sharp or flat, its
/// octave, and its length in steps) and <c>r:2</c> for a rest; "|" between bars is only for reading. C4 is MIDI 60.
/// </summary>
internal static class MelodyLine
{
    /// <summary>A note of a line: its first step, its length in steps and its MIDI pitch.</summary>
    public readonly record struct Note(int Step, int Steps, int Midi);

    /// <exception cref="FormatException">A token that is not a note or a rest.</exception>
    public static List<Note> Parse(string text)
    {
        var notes = new List<Note>();
        int step = 0;
        foreach (string token in text.Split([' ', '|', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), out int steps) || steps <= 0)
            {
                throw new FormatException("not a note: " + token);
            }

            string name = token[..colon];
            if (name != "r") notes.Add(new Note(step, steps, Midi(name)));
            step += steps;
        }

        return notes;
    }

    /// <summary>The MIDI number of a name such as "C4", "F#3" or "Bb5".</summary>
    public static int Midi(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException("not a note name: " + name),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { pc++; i++; }
        else if (i < name.Length && name[i] == 'b') { pc--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException("no octave in " + name);
        return 12 * (octave + 1) + pc;
    }
}

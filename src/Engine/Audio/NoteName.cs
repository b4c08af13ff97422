using System.Globalization;

namespace Pavo.Engine;

/// <summary>Note names of generated tunes: a letter, an optional # or b, an octave ("A4" is 440 Hz); "-" is a rest.</summary>
public static class NoteName
{
    public const string Rest = "-";

    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <summary>The frequency of <paramref name="note"/> in Hz, 0 for a rest; false when it is no note.</summary>
    public static bool TryFrequency(string? note, out float hz)
    {
        hz = 0f;
        if (note is null)
            return false;
        note = note.Trim();
        if (note == Rest)
            return true;
        if (note.Length < 2)
            return false;
        char letter = char.ToUpperInvariant(note[0]);
        if (letter < 'A' || letter > 'G')
            return false;
        int semitone = Semitones[letter - 'A'];
        int at = 1;
        if (note[at] == '#')
        {
            semitone++;
            at++;
        }
        else if (note[at] == 'b')
        {
            semitone--;
            at++;
        }
        if (!int.TryParse(note.AsSpan(at), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8)
            return false;
        int fromA4 = semitone - 9 + (octave - 4) * 12;
        hz = 440f * MathF.Pow(2f, fromA4 / 12f);
        return true;
    }
}

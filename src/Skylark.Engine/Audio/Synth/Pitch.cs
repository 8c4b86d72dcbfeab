/*
 * Turns note names into MIDI numbers and those into hertz. TryMidi does the parsing and reports
 * failure as false; Midi turns that into a FormatException, which Frequency(string) therefore also
 * throws.
 */
using System.Globalization;

namespace Skylark.Engine.Audio;

/// <summary>Note names and MIDI numbers to hertz (equal temperament, A4 = 440 Hz, C4 = 60).</summary>
public static class Pitch
{
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Parses "C4", "F#3", "Bb2" (sharps '#', flats 'b'); throws on anything else.</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi)) throw new FormatException($"'{name}' is not a note name like C4, F#3 or Bb2");
        return midi;
    }

    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name)) return false;
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semis < 0) return false;
        int i = 1;
        // Accidentals stack, and only a lower-case 'b' after the letter is a flat.
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < -1 || octave > 9) return false;
        // "Bb2" gives 11 - 1 = 10, then 3 * 12 + 10 = 46. Semitones may cross the octave: "Cb4" is
        // 59, the same as "B3".
        midi = (octave + 1) * 12 + semis;
        return true;
    }

    public static float Frequency(string name) => Frequency(Midi(name));
}

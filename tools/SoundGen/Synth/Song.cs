using System.Globalization;
using GenKit;

namespace SoundGen.Synth;

/// <summary>
/// Music from note lines: parts played by instruments over a fixed number of bars at a tempo. The render is one
/// loop: notes that ring past the end come round to the start, so the file plays on without a seam.
///
/// A note line is tokens separated by spaces: a pitch and its length in beats, "C4:1", "F#3:0.5", "Bb2:2" (the
/// length defaults to 1); a chord joins pitches with "+", "C4+E4+G4:2"; "r" is a rest, "x" a hit at middle C
/// for drums; "|" marks a bar and is skipped; a token ending in "!" is played louder (an accent).
/// </summary>
public sealed class Song(double bpm, int bars, int beatsPerBar = 4)
{
    private readonly List<(IInstrument Instrument, double Beat, double Beats, double Hz, double Velocity)> _notes = new();

    public double Bpm { get; } = bpm;
    public int Bars { get; } = bars;
    public int BeatsPerBar { get; } = beatsPerBar;
    public double Beats => Bars * BeatsPerBar;
    public double Seconds => Beats * 60 / Bpm;

    /// <summary>Adds a part from <paramref name="line"/> starting at <paramref name="fromBeat"/>; a line shorter
    /// than the song can be repeated with <paramref name="times"/>.</summary>
    public Song Part(IInstrument instrument, string line, double gain = 1, double fromBeat = 0, int times = 1)
    {
        var notes = Notation.Parse(line);
        double length = notes.Count == 0 ? 0 : notes[^1].Beat + notes[^1].Beats;
        for (int r = 0; r < times; r++)
            foreach (var n in notes)
                foreach (var hz in n.Hz)
                    _notes.Add((instrument, fromBeat + r * length + n.Beat, n.Beats, hz, gain * n.Velocity));
        return this;
    }

    /// <summary>The loop, <paramref name="length"/> samples long (by default the song's own length).</summary>
    public Sound Render(int rate, int? length = null)
    {
        var loop = new Sound(rate, length ?? Sound.Frames(Seconds, rate));
        double samplesPerBeat = (double)loop.Length / Beats;
        foreach (var (instrument, beat, beats, hz, velocity) in _notes)
        {
            if (beat >= Beats) continue;
            var note = instrument.Play(hz, beats * 60 / Bpm, velocity, rate);
            loop.MixAt(note, (int)Math.Round(beat * samplesPerBeat), wrap: true);
        }
        return loop;
    }
}

/// <summary>Reads note lines (see <see cref="Song"/>).</summary>
public static class Notation
{
    public readonly record struct Note(double Beat, double Beats, double[] Hz, double Velocity);

    public static List<Note> Parse(string line)
    {
        var notes = new List<Note>();
        double beat = 0;
        foreach (var raw in line.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            var token = raw;
            double velocity = 0.8;
            if (token.EndsWith('!'))
            {
                velocity = 1;
                token = token[..^1];
            }
            var parts = token.Split(':');
            double beats = 1;
            if (parts.Length > 2 || parts.Length == 2 && !(double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) && beats > 0))
                throw new ArgumentException($"bad note \"{raw}\" in \"{line}\": a length is a positive number of beats");
            if (parts[0] != "r")
                notes.Add(new Note(beat, beats, parts[0] == "x" ? [Frequency("C4")] : parts[0].Split('+').Select(Frequency).ToArray(), velocity));
            beat += beats;
        }
        return notes;
    }

    /// <summary>Equal temperament, A4 = 440 Hz: "C4" is middle C, "F#3", "Bb2".</summary>
    public static double Frequency(string pitch)
    {
        int at = 0;
        int semitone = pitch.Length > 0 ? char.ToUpperInvariant(pitch[at++]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -100,
        } : -100;
        if (at < pitch.Length && pitch[at] == '#') { semitone++; at++; }
        else if (at < pitch.Length && pitch[at] == 'b') { semitone--; at++; }
        if (semitone < -1 || !int.TryParse(pitch.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9)
            throw new ArgumentException($"bad pitch \"{pitch}\": a letter A-G, # or b, then an octave 0-9 (C4 is middle C)");
        int midi = (octave + 1) * 12 + semitone;
        return 440 * DetMath.Exp2((midi - 69) / 12.0);
    }
}

using System.Text;
using GenKit;
using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>
/// The battle's playlists: a start track, two day tracks, two night tracks and the spare-energy
/// research's own night track. Each is a loop of chords, a melody, a bass and light drums, in
/// keys and tempos that set the mood: bright and easy by day, low and driven at night.
/// </summary>
public sealed class BattleMusic : ISoundFamily
{
    public IEnumerable<SoundAsset> Assets()
    {
        yield return Track("BattleStart", StartSong());
        yield return Track("Day1", Meadow());
        yield return Track("Day2", BuildersMarch());
        yield return Track("Night1", Watchfire());
        yield return Track("Night2", Horde());
        yield return Track("Luxifa", Lightning());
    }

    // A loop with a little room around it: the echo runs round the loop's end to its start.
    private static SoundAsset Track(string name, Song song) =>
        new("Audio/Music/" + name, (rate, length) => song.Render(rate, length).Echo(0.27, 0.28, 0.22, wrap: true).Normalize(0.82))
        {
            Loop = true,
            LoopFrames = rate => Sound.Frames(song.Seconds, rate),
        };

    /// <summary>A breathy flute: sine and a touch of triangle, slow vibrato.</summary>
    private static readonly IInstrument Flute = new Instruments.Of((hz, s, v, rate) =>
    {
        double tail = 0.18;
        var tone = Osc.Tone(Waveform.Sine, s + tail, hz, rate, vibratoHz: 5, vibratoDepth: 0.005)
            .Mix(Osc.Tone(Waveform.Triangle, s + tail, hz * 2, rate), gain: 0.12);
        var breath = Osc.Noise(s + tail, rate, (uint)(hz * 7)).Filter(FilterKind.BandPass, hz * 2, 2).Gain(0.05);
        return tone.Mix(breath).Shape(Envelope.Adsr(0.05, 0.12, 0.8, tail, s + tail)).LowPass(3200).Gain(0.42 * v);
    });

    /// <summary>Strings: three detuned saws, softened, slow to swell.</summary>
    private static readonly IInstrument Strings = new Instruments.Of((hz, s, v, rate) =>
    {
        double tail = 0.5;
        var a = Osc.Tone(Waveform.Saw, s + tail, hz, rate);
        a.Mix(Osc.Tone(Waveform.Saw, s + tail, hz * 1.004, rate, phase: 0.3), gain: 0.8);
        a.Mix(Osc.Tone(Waveform.Saw, s + tail, hz * 0.996, rate, phase: 0.6), gain: 0.8);
        return a.Filter(FilterKind.LowPass, 1500, 0.8).Shape(Envelope.Adsr(0.35, 0.3, 0.75, tail, s + tail)).Gain(0.16 * v);
    });

    /// <summary>A marimba: a sine and its fourth harmonic, knocked and quickly gone.</summary>
    private static readonly IInstrument Marimba = new Instruments.Of((hz, s, v, rate) =>
    {
        var body = Osc.Tone(Waveform.Sine, 0.6, hz, rate).Shape(Envelope.Strike(0.002, 0.22));
        var knock = Osc.Tone(Waveform.Sine, 0.1, hz * 4, rate).Shape(Envelope.Strike(0.001, 0.02));
        return body.Mix(knock, gain: 0.35).Gain(0.5 * v);
    });

    /// <summary>A soft, round bass: a sine with a little of its octave.</summary>
    private static readonly IInstrument SoftBass = new Instruments.Of((hz, s, v, rate) =>
        Osc.Tone(Waveform.Sine, s + 0.06, hz, rate).Mix(Osc.Tone(Waveform.Triangle, s + 0.06, hz * 2, rate), gain: 0.25)
            .Shape(Envelope.Adsr(0.01, 0.15, 0.7, 0.06, s + 0.06)).Gain(0.75 * v));

    /// <summary>A hard, filtered saw bass for the nights.</summary>
    private static readonly IInstrument DriveBass = new Instruments.Of((hz, s, v, rate) =>
        Osc.Tone(Waveform.Saw, s + 0.03, hz, rate).Mix(Osc.Tone(Waveform.Square, s + 0.03, hz * 0.5, rate, duty: 0.5), gain: 0.4)
            .Filter(FilterKind.LowPass, 520, 2.2).Shape(Envelope.Adsr(0.004, 0.08, 0.55, 0.03, s + 0.03)).Drive(1.4).Gain(0.55 * v));

    /// <summary>A low drum struck by hand, softer than the kick.</summary>
    private static readonly IInstrument Tom = new Instruments.Of((_, _, v, rate) =>
        Osc.Tone(Waveform.Sine, 0.45, 95, rate, toHz: 60).Shape(Envelope.Strike(0.003, 0.14)).Gain(0.8 * v));

    /// <summary>A shaker: a wisp of bright noise.</summary>
    private static readonly IInstrument Shaker = new Instruments.Of((_, _, v, rate) =>
        Osc.Noise(0.08, rate, 23).Filter(FilterKind.BandPass, 7000, 1.2).Shape(Envelope.Points((0, 0), (0.015, 1), (0.08, 0))).Gain(0.35 * v));

    // Start: morning in the camp. D major, 100 bpm, steady and hopeful.
    private static Song StartSong()
    {
        string[] chords = ["D3 F#3 A3", "A2 C#3 E3", "B2 D3 F#3", "G2 B2 D3", "D3 F#3 A3", "A2 C#3 E3", "G2 B2 D3", "A2 C#3 E3",
                           "B2 D3 F#3", "F#2 A2 C#3", "G2 B2 D3", "D3 F#3 A3", "E3 G3 B3", "A2 C#3 E3"];
        var song = new Song(100, chords.Length);
        song.Part(Flute, """
            F#5:1 A5:1 D6:1.5 C#6:0.5 | B5:1 A5:1 E5:2 | F#5:1 D5:0.5 E5:0.5 F#5:1 B5:1 | A5:1.5 G5:0.5 F#5:1 E5:1 |
            F#5:1 A5:1 D6:1 E6:1 | C#6:1.5 B5:0.5 A5:2 | B5:1 A5:1 G5:1 F#5:1 | E5:3 r:1 |
            D5:1 F#5:1 B5:1.5 A5:0.5 | A5:1 F#5:1 C#6:2 | B5:1 D6:1 C#6:1 B5:1 | A5:2 F#5:1 A5:1 |
            G5:1 B5:1 E6:1 D6:1 | C#6:2 E5:1 A5:1
            """, gain: 0.9);
        song.Part(Instruments.Pluck, Arpeggio(chords, 12, [0, 1, 2, 3, 2, 1, 0, 2]), gain: 0.45);
        song.Part(Strings, Chords(chords, 12, 4), gain: 0.7);
        song.Part(SoftBass, RootsAndFifths(chords, -12), gain: 0.8);
        song.Part(Instruments.Kick, "x:1 r:1 x:1 r:1", gain: 0.5, times: chords.Length);
        song.Part(Instruments.Snare, "r:1 x:1 r:1 x:1", gain: 0.18, times: chords.Length);
        song.Part(Shaker, "x:0.5", gain: 0.7, times: chords.Length * 8);
        return song;
    }

    // Day 1: a quiet meadow. G major, 88 bpm, flute over harp and a warm bed, no drums but a shaker.
    private static Song Meadow()
    {
        string[] chords = ["G2 B2 D3", "E2 G2 B2", "C3 E3 G3", "D3 F#3 A3", "G2 B2 D3", "B2 D3 F#3", "C3 E3 G3", "D3 F#3 A3",
                           "E2 G2 B2", "C3 E3 G3", "A2 C3 E3", "D3 F#3 A3"];
        var song = new Song(88, chords.Length);
        song.Part(Flute, """
            D5:1.5 B4:0.5 G4:1 B4:1 | E5:2 D5:1 B4:1 | C5:1 E5:1 G5:1.5 E5:0.5 | F#5:2 A5:1 F#5:1 |
            G5:1.5 F#5:0.5 D5:2 | F#5:1 D5:1 B4:2 | E5:1 G5:1 C6:1 B5:1 | A5:3 r:1 |
            B5:1 G5:1 E5:1.5 F#5:0.5 | G5:1 E5:1 C5:2 | A4:1 C5:1 E5:1 A5:1 | F#5:2 D5:1 C5:1
            """, gain: 1);
        song.Part(Instruments.Pluck, Arpeggio(chords, 12, [0, 2, 1, 2, 3, 2, 1, 2]), gain: 0.5);
        song.Part(Instruments.Pad, Chords(chords, 12, 4), gain: 0.7);
        song.Part(SoftBass, RootsAndFifths(chords, -12), gain: 0.7);
        song.Part(Shaker, "r:0.5 x:0.5", gain: 0.6, times: chords.Length * 4);
        return song;
    }

    // Day 2: the builders at work. F major, 112 bpm, marimba tune over a bouncing bass and snare.
    private static Song BuildersMarch()
    {
        string[] chords = ["F2 A2 C3", "C3 E3 G3", "D3 F3 A3", "Bb2 D3 F3", "F2 A2 C3", "C3 E3 G3", "Bb2 D3 F3", "C3 E3 G3",
                           "D3 F3 A3", "A2 C3 E3", "Bb2 D3 F3", "F2 A2 C3", "G2 Bb2 D3", "C3 E3 G3", "F2 A2 C3", "C3 E3 G3"];
        var song = new Song(112, chords.Length);
        song.Part(Marimba, """
            A5:0.5 C6:0.5 A5:0.5 F5:0.5 G5:1 A5:1 | G5:1 E5:1 C5:2 | D5:0.5 F5:0.5 A5:1 D6:1 C6:1 | Bb5:1.5 A5:0.5 G5:2 |
            A5:0.5 C6:0.5 F6:1 E6:1 C6:1 | D6:1 C6:1 G5:2 | F5:1 G5:1 Bb5:1 D6:1 | C6:3 r:1 |
            F5:1 A5:1 D6:1.5 C6:0.5 | C6:1 A5:1 E5:2 | D5:1 F5:1 Bb5:1 A5:1 | A5:2 F5:2 |
            G5:1 Bb5:1 D6:1 C6:1 | Bb5:1 A5:1 G5:2 | A5:1 C6:1 F6:1.5 E6:0.5 | D6:1 C6:1 E5:1 G5:1
            """, gain: 1);
        song.Part(Flute, Chords(chords, 24, 4, top: true), gain: 0.25);
        song.Part(Instruments.Pad, Chords(chords, 12, 4), gain: 0.6);
        song.Part(SoftBass, Bounce(chords, -12), gain: 0.85);
        song.Part(Instruments.Kick, "x:1 r:1 x:1 r:1", gain: 0.55, times: chords.Length);
        song.Part(Instruments.Snare, "r:1 x:1 r:1 x:0.75 x:0.25", gain: 0.25, times: chords.Length);
        song.Part(Instruments.HiHat, "x:0.5", gain: 0.35, times: chords.Length * 8);
        return song;
    }

    // Night 1: the watch by the fire. A minor, 76 bpm, a bell over low strings and a heartbeat drum.
    private static Song Watchfire()
    {
        string[] chords = ["A2 C3 E3", "F2 A2 C3", "D3 F3 A3", "E2 G#2 B2", "A2 C3 E3", "F2 A2 C3", "G2 B2 D3", "E2 G#2 B2",
                           "A2 C3 E3", "E2 G#2 B2"];
        var song = new Song(76, chords.Length);
        song.Part(Instruments.Bell, """
            E5:2 A5:1 C6:1 | B5:1.5 A5:0.5 F5:2 | D5:2 F5:1 A5:1 | G#5:3 r:1 |
            A5:1 C6:1 E6:1.5 D6:0.5 | C6:2 A5:2 | B5:1 D6:1 G5:2 | E5:1 G#5:1 B5:2 |
            C6:1.5 B5:0.5 A5:2 | G#5:2 E5:2
            """, gain: 0.8);
        song.Part(Strings, Chords(chords, 0, 4), gain: 0.9);
        song.Part(Instruments.Pluck, Arpeggio(chords, 12, [0, 2, 1, 2, 0, 2, 1, 2]), gain: 0.3);
        song.Part(SoftBass, Roots(chords, -12, 4), gain: 0.8);
        song.Part(Tom, "x:0.75 x:0.25 r:3", gain: 0.7, times: chords.Length);
        song.Part(Shaker, "r:1 x:1", gain: 0.4, times: chords.Length * 2);
        return song;
    }

    // Night 2: the horde comes. D minor, 126 bpm, a driving bass, four to the floor and a hard lead.
    private static Song Horde()
    {
        string[] chords = ["D3 F3 A3", "D3 F3 A3", "Bb2 D3 F3", "C3 E3 G3", "D3 F3 A3", "D3 F3 A3", "G2 Bb2 D3", "A2 C#3 E3",
                           "Bb2 D3 F3", "C3 E3 G3", "D3 F3 A3", "Bb2 D3 F3", "G2 Bb2 D3", "A2 C#3 E3", "D3 F3 A3", "C3 E3 G3",
                           "Bb2 D3 F3", "A2 C#3 E3"];
        var song = new Song(126, chords.Length);
        song.Part(Instruments.Lead, """
            D5:1 F5:1 A5:1 D6:1 | C6:1.5 A5:0.5 F5:1 E5:1 | D5:1 F5:1 Bb5:2 | A5:1 G5:1 E5:2 |
            D6:1 A5:1 F5:1 A5:1 | E6:1.5 D6:0.5 C6:2 | Bb5:1 D6:1 G6:1 F6:1 | E6:2 C#6:2 |
            D6:1 Bb5:1 F5:2 | G5:1 C6:1 E6:2 | F6:1.5 E6:0.5 D6:2 | D6:1 C6:1 Bb5:2 |
            G5:1 Bb5:1 D6:1 C6:1 | C#6:2 E6:2 | D6:4 | E6:1 D6:1 C6:1 G5:1 | F5:1 Bb5:1 D6:1 C6:1 | A5:2 C#6:1 E6:1
            """, gain: 0.55);
        song.Part(Strings, Chords(chords, 12, 4), gain: 0.8);
        song.Part(DriveBass, Eighths(chords, -12), gain: 0.9);
        song.Part(Instruments.Kick, "x:1", gain: 0.75, times: chords.Length * 4);
        song.Part(Instruments.Snare, "r:1 x:1", gain: 0.45, times: chords.Length * 2);
        song.Part(Instruments.HiHat, "r:0.5 x:0.5", gain: 0.4, times: chords.Length * 4);
        return song;
    }

    // The spare-energy research's night: sparks in the dark. C minor, 118 bpm, a fast arpeggio under a bell.
    private static Song Lightning()
    {
        string[] chords = ["C3 Eb3 G3", "Ab2 C3 Eb3", "Eb3 G3 Bb3", "Bb2 D3 F3", "C3 Eb3 G3", "Ab2 C3 Eb3", "F2 Ab2 C3", "G2 B2 D3",
                           "Ab2 C3 Eb3", "Bb2 D3 F3", "C3 Eb3 G3", "Eb3 G3 Bb3", "F2 Ab2 C3", "G2 B2 D3", "C3 Eb3 G3", "G2 B2 D3"];
        var song = new Song(118, chords.Length);
        song.Part(Instruments.Bell, """
            G5:1 C6:1 Eb6:1 D6:1 | C6:2 Ab5:2 | Bb5:1 G5:1 Eb5:2 | D5:1 F5:1 Bb5:2 |
            C6:1 Eb6:1 G6:1.5 F6:0.5 | Eb6:2 C6:2 | Ab5:1 C6:1 F6:1 Eb6:1 | D6:2 B5:2 |
            C6:1 Eb6:1 Ab6:2 | F6:1 D6:1 Bb5:2 | G6:1.5 F6:0.5 Eb6:2 | G5:1 Bb5:1 Eb6:2 |
            F5:1 Ab5:1 C6:1 F6:1 | D6:1 F6:1 B5:2 | C6:4 | B5:1 D6:1 G6:2
            """, gain: 0.75);
        song.Part(Instruments.Pluck, Arpeggio(chords, 24, [0, 1, 2, 1, 0, 1, 2, 1, 0, 1, 2, 1, 0, 1, 2, 1], 0.25), gain: 0.35);
        song.Part(Instruments.Pad, Chords(chords, 12, 4), gain: 0.7);
        song.Part(DriveBass, Eighths(chords, -12), gain: 0.7);
        song.Part(Instruments.Kick, "x:1 r:0.5 x:0.5 r:1 x:1", gain: 0.6, times: chords.Length);
        song.Part(Instruments.Snare, "r:1 x:1 r:1 x:1", gain: 0.3, times: chords.Length);
        song.Part(Instruments.HiHat, "x:0.25", gain: 0.22, times: chords.Length * 16);
        return song;
    }

    // A chord's notes moved by semitones ("C3 E3 G3" up 12 is "C4 E4 G4").
    private static string[] Notes(string chord, int semitones) =>
        chord.Split(' ').Select(n => Transpose(n, semitones)).ToArray();

    private static readonly string[] Names = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];

    private static string Transpose(string pitch, int semitones)
    {
        double hz = Notation.Frequency(pitch) * DetMath.Exp2(semitones / 12.0);
        int midi = (int)Math.Round(69 + 12 * DetMath.Log2(hz / 440));
        return Names[midi % 12] + (midi / 12 - 1);
    }

    // Each bar's chord held as one block (or, with top, only its highest note).
    private static string Chords(string[] chords, int semitones, double beats, bool top = false)
    {
        var line = new StringBuilder();
        foreach (var chord in chords)
        {
            var notes = Notes(chord, semitones);
            line.Append(top ? notes[^1] : string.Join("+", notes)).Append(':').Append(beats).Append(' ');
        }
        return line.ToString();
    }

    // Each bar's chord broken into steps: indexes into the chord, 3 the root an octave up.
    private static string Arpeggio(string[] chords, int semitones, int[] pattern, double step = 0.5)
    {
        var line = new StringBuilder();
        foreach (var chord in chords)
        {
            var notes = Notes(chord, semitones);
            foreach (int i in pattern)
                line.Append(i < notes.Length ? notes[i] : Transpose(notes[0], 12)).Append(':').Append(step.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        }
        return line.ToString();
    }

    private static string Roots(string[] chords, int semitones, double beats)
    {
        var line = new StringBuilder();
        foreach (var chord in chords)
            line.Append(Notes(chord, semitones)[0]).Append(':').Append(beats).Append(' ');
        return line.ToString();
    }

    // Root for two beats, fifth for two.
    private static string RootsAndFifths(string[] chords, int semitones)
    {
        var line = new StringBuilder();
        foreach (var chord in chords)
        {
            var notes = Notes(chord, semitones);
            line.Append(notes[0]).Append(":2 ").Append(notes[2]).Append(":2 ");
        }
        return line.ToString();
    }

    // Root, its octave, fifth, octave: a walking bounce a beat each.
    private static string Bounce(string[] chords, int semitones)
    {
        var line = new StringBuilder();
        foreach (var chord in chords)
        {
            var notes = Notes(chord, semitones);
            line.Append($"{notes[0]}:1 {Transpose(notes[0], 12)}:1 {notes[2]}:1 {Transpose(notes[0], 12)}:1 ");
        }
        return line.ToString();
    }

    // Driving eighths on the root, the octave on the off-beats of beat 2 and 4.
    private static string Eighths(string[] chords, int semitones)
    {
        var line = new StringBuilder();
        foreach (var chord in chords)
        {
            string root = Notes(chord, semitones)[0], up = Transpose(root, 12);
            line.Append($"{root}:0.5 {root}:0.5 {root}:0.5 {up}:0.5 {root}:0.5 {root}:0.5 {root}:0.5 {up}:0.5 ");
        }
        return line.ToString();
    }
}

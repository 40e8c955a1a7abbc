using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>
/// The title screen: its music ("Login", a calm loop in D minor with a plucked melody over a pad) and the prize
/// wheel's spin, a bright run of ticks slowing to a bell (kept under the music folder, where the wheel looks for it).
/// </summary>
public sealed class TitleSounds : ISoundFamily
{
    public IEnumerable<SoundAsset> Assets()
    {
        var song = new Song(bpm: 84, bars: 8)
            .Part(Instruments.Pad, "D3+F3+A3:4 | Bb2+D3+F3:4 | F3+A3+C4:4 | C3+E3+G3:4 |"
                + " D3+F3+A3:4 | Bb2+D3+F3:4 | G2+Bb2+D3:4 | A2+C#3+E3:4", gain: 0.5)
            .Part(Instruments.Bass, "D2:2 A2:2 | Bb1:2 F2:2 | F2:2 C3:2 | C2:2 G2:2 | D2:2 A2:2 | Bb1:2 F2:2 | G1:2 D2:2 | A1:2 E2:2", gain: 0.55)
            .Part(Instruments.Pluck, "A4:1 D5:1 F5:1 E5:1 | D5:2 r:1 A4:1 | C5:1 F5:1 A5:1 G5:1 | E5:3 r:1 |"
                + " A4:1 D5:1 F5:1 A5:1 | Bb5:2 A5:1 F5:1 | G5:1 F5:1 E5:1 D5:1 | C#5:3 r:1", gain: 0.45)
            .Part(Instruments.HiHat, "r:1 x:1", gain: 0.15, times: 16);
        yield return SoundAsset.Music("Login", song, peak: 0.7);
        yield return new SoundAsset("Audio/Music/choujiangBip", (rate, _) => Spin(rate));
    }

    // Ticks at the wheel's pace: quick, then slowing, then a bell when it stops.
    private static Sound Spin(int rate)
    {
        var sound = Sound.Silence(2.4, rate);
        double at = 0;
        double gap = 0.045;
        for (int i = 0; i < 30; i++)
        {
            var tick = Osc.Tone(Waveform.Sine, 0.04, 2400 - i * 20, rate, toHz: 1500).Shape(Envelope.Strike(0.0008, 0.018));
            sound.Mix(tick, at, gain: 0.7);
            at += gap;
            if (i > 18)
                gap *= 1.18;
        }
        sound.Mix(Instruments.Bell.Play(Notation.Frequency("E6"), 0.6, 1, rate), at + 0.05);
        sound.Mix(Instruments.Bell.Play(Notation.Frequency("B6"), 0.6, 0.8, rate), at + 0.16);
        return sound.FadeOut(0.3).Normalize(0.7);
    }
}

using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// The front end's own sounds, synthesized when first asked for: a gentle twenty-second loop in A
/// minor (pads, a plucked bass, an arpeggio and a soft beat) and a short click. Nothing is read
/// from disk, so the music is ours note by note. Both are made once a run and shared.
/// </summary>
public static class MenuSounds
{
    public const int SampleRate = 22050;
    private const double Bpm = 96;
    private const int Bars = 8;

    private static readonly Lazy<AudioClip> LazyMusic = new(BuildMusic);
    private static readonly Lazy<AudioClip> LazyClick = new(BuildClick);

    public static AudioClip Music => LazyMusic.Value;
    public static AudioClip Click => LazyClick.Value;

    // Am, F, C, G, twice; the second time ends on E major to lead back round to the top.
    private static readonly int[][] Chords =
    {
        new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 },
        new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 52, 56, 59 },
    };

    // Which chord tone (0-2, +3 an octave up) each eighth of a bar plays.
    private static readonly int[] Arpeggio = { 0, 1, 2, 3, 2, 1, 4, 1 };

    // A slightly detuned octave and unison make the pad shimmer.
    private static readonly Partial[] PadVoice = [new(1, 1), new(2.003, 0.3), new(0.998, 0.15)];
    private static readonly Partial[] PluckVoice = [new(1, 1), new(2, 0.25)];
    private static readonly Partial[] BellVoice = [new(1, 1), new(3, 0.2, Fade: 20)];

    private static readonly Envelope Pad = new(Attack: 0.4, Decay: 0, Sustain: 1, Release: 0.6);
    private static readonly Envelope Bell = new(Attack: 0.003, Decay: 7, Sustain: 0, Release: 0);

    // A pluck rings for three times its decay and is silent by then.
    private static Envelope Pluck(double decay) => new(Attack: 0.005, Decay: 2.2 / decay, Sustain: 0, Release: 0);

    public static AudioClip BuildMusic()
    {
        double beat = 60.0 / Bpm;
        var synth = new Synth(SampleRate, Bars * 4 * beat);

        for (int bar = 0; bar < Bars; bar++)
        {
            double barStart = bar * 4 * beat;
            var chord = Chords[bar];
            foreach (int note in chord) synth.Note(barStart, 4 * beat, Synth.Hz(note - 12), 0.05, PadVoice, Pad);
            synth.Note(barStart, 0.9 * 3, Synth.Hz(chord[0] - 24), 0.22, PluckVoice, Pluck(0.9));
            synth.Note(barStart + 2 * beat, 0.7 * 3, Synth.Hz(chord[0] - 24), 0.16, PluckVoice, Pluck(0.7));
            synth.Note(barStart + 3.5 * beat, 0.35 * 3, Synth.Hz(chord[2] - 24), 0.1, PluckVoice, Pluck(0.35));
            for (int e = 0; e < 8; e++)
            {
                int tone = Arpeggio[e];
                int midi = chord[tone % 3] + 12 * (tone / 3) + 12;
                synth.Note(barStart + e * beat / 2, 0.6, Synth.Hz(midi), e % 2 == 0 ? 0.06 : 0.04, BellVoice, Bell);
            }
            for (int b = 0; b < 4; b++)
            {
                if (b % 2 == 0) synth.Sweep(barStart + b * beat, 0.25, 135, 45, glide: 30, fall: 14, gain: 0.28);
                synth.Hiss(barStart + (b + 0.5) * beat, 0.05, fall: 70, gain: 0.025, seed: bar * 4 + b);
            }
        }
        return synth.ToClip("menu-music", 0.7);
    }

    public static AudioClip BuildClick()
    {
        var synth = new Synth(SampleRate, 0.07, loop: false);
        synth.Sweep(0, 0.07, 1500, 800, glide: 60, fall: 70, gain: 1);
        synth.Hiss(0, 0.004, fall: 500, gain: 0.25, seed: 3);
        return synth.ToClip("click", 0.6);
    }
}

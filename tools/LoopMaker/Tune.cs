using Rendezvous.Platform;

namespace Rendezvous.LoopMaker;

/// <summary>
/// The extras room's tune: four bars of our own in A minor (A minor, F, G, A minor) at 120 beats a
/// minute, a lead over a bass, a soft chord pad and a light beat, played on the game's synthesizer,
/// which folds every sound that rings past the last bar back onto the first, so the file loops
/// without a click or a gap.
/// </summary>
public static class Tune
{
    public const int SampleRate = 22050;
    public const double BeatsPerMinute = 120;
    public const int Bars = 4;
    public const int BeatsPerBar = 4;

    private static double SecondsPerBeat => 60 / BeatsPerMinute;

    // Notes as (MIDI number, beats); 0 is a rest.
    private static readonly (int Note, double Beats)[] Lead =
    {
        (69, 0.5), (72, 0.5), (76, 1), (74, 0.5), (72, 0.5), (76, 1),
        (77, 0.75), (76, 0.25), (74, 0.5), (72, 0.5), (74, 1.5), (0, 0.5),
        (67, 0.5), (71, 0.5), (74, 1), (76, 0.5), (74, 0.5), (71, 1),
        (72, 0.5), (74, 0.5), (76, 0.5), (79, 0.5), (81, 1.5), (0, 0.5),
    };

    private static readonly int[] Roots = { 45, 41, 43, 45 };
    private static readonly int[][] Chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 } };

    private static readonly Partial[] LeadVoice = [new(1, 1), new(2, 0.45), new(3, 0.2), new(5, 0.08)];
    private static readonly Partial[] BassVoice = [new(1, 1), new(2, 0.3)];
    private static readonly Partial[] PadVoice = [new(1, 1), new(3, 0.25)];

    // Every note settles from full to three quarters after its attack.
    private static Envelope Shape(double release, double attack = 0.006) => new(attack, Decay: 6, Sustain: 0.75, release);

    public static AudioClip Render()
    {
        double beat = SecondsPerBeat;
        var synth = new Synth(SampleRate, Bars * BeatsPerBar * beat);

        double at = 0;
        foreach (var (note, beats) in Lead)
        {
            if (note > 0) synth.Note(at, beats * beat * 0.92, Synth.Hz(note), 0.32, LeadVoice, Shape(release: 0.08));
            at += beats * beat;
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            double barStart = bar * BeatsPerBar * beat;
            // The bass walks root, octave, root, fifth in eighths: busy enough to carry a quiet lead.
            int root = Roots[bar];
            int[] walk = { root, root + 12, root, root + 7, root, root + 12, root + 7, root + 12 };
            for (int i = 0; i < walk.Length; i++)
                synth.Note(barStart + i * beat * 0.5, beat * 0.42, Synth.Hz(walk[i]), 0.22, BassVoice, Shape(release: 0.05));
            foreach (int n in Chords[bar])
                synth.Note(barStart, BeatsPerBar * beat * 0.96, Synth.Hz(n), 0.06, PadVoice, Shape(release: 0.25, attack: 0.12));
            for (int b = 0; b < BeatsPerBar; b++)
            {
                double t = barStart + b * beat;
                if (b % 2 == 0) synth.Sweep(t, 0.18, 135, 45, glide: 30, fall: 18, gain: 0.35);
                synth.Hiss(t + beat * 0.5, 0.04, fall: 90, gain: 0.05, seed: bar * 16 + b);
            }
        }

        return synth.ToClip("loop", 0.72);
    }
}

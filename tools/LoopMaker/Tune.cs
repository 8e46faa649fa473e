using Rendezvous.Platform;

namespace Rendezvous.LoopMaker;

/// <summary>
/// The extras room's tune: four bars of our own in A minor (A minor, F, G, A minor) at 120 beats a
/// minute, a lead over a bass, a soft chord pad and a light beat. Every sound that rings past the
/// last bar is folded back onto the first, so the file loops without a click or a gap.
/// </summary>
public static class Tune
{
    public const int SampleRate = 22050;
    public const float BeatsPerMinute = 120f;
    public const int Bars = 4;
    public const int BeatsPerBar = 4;

    private static float SecondsPerBeat => 60f / BeatsPerMinute;
    public static int Length => (int)MathF.Round(Bars * BeatsPerBar * SecondsPerBeat * SampleRate);

    // Notes as (MIDI number, beats); 0 is a rest.
    private static readonly (int Note, float Beats)[] Lead =
    {
        (69, 0.5f), (72, 0.5f), (76, 1f), (74, 0.5f), (72, 0.5f), (76, 1f),
        (77, 0.75f), (76, 0.25f), (74, 0.5f), (72, 0.5f), (74, 1.5f), (0, 0.5f),
        (67, 0.5f), (71, 0.5f), (74, 1f), (76, 0.5f), (74, 0.5f), (71, 1f),
        (72, 0.5f), (74, 0.5f), (76, 0.5f), (79, 0.5f), (81, 1.5f), (0, 0.5f),
    };

    private static readonly int[] Roots = { 45, 41, 43, 45 };
    private static readonly int[][] Chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 } };

    public static AudioClip Render()
    {
        var mix = new float[Length];
        float beat = SecondsPerBeat;

        float at = 0;
        foreach (var (note, beats) in Lead)
        {
            if (note > 0) Note(mix, at, beats * beat * 0.92f, Frequency(note), 0.32f, LeadVoice, release: 0.08f);
            at += beats * beat;
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * BeatsPerBar * beat;
            // The bass walks root, octave, root, fifth in eighths: busy enough to carry a quiet lead.
            int root = Roots[bar];
            int[] walk = { root, root + 12, root, root + 7, root, root + 12, root + 7, root + 12 };
            for (int i = 0; i < walk.Length; i++)
                Note(mix, barStart + i * beat * 0.5f, beat * 0.42f, Frequency(walk[i]), 0.22f, BassVoice, release: 0.05f);
            foreach (int n in Chords[bar])
                Note(mix, barStart, BeatsPerBar * beat * 0.96f, Frequency(n), 0.06f, PadVoice, release: 0.25f, attack: 0.12f);
            for (int b = 0; b < BeatsPerBar; b++)
            {
                float t = barStart + b * beat;
                if (b % 2 == 0) Kick(mix, t);
                Hat(mix, t + beat * 0.5f, seed: bar * 16 + b);
            }
        }

        Normalise(mix, 0.72f);
        return new AudioClip("loop", mix, SampleRate, 1);
    }

    private static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float LeadVoice(float phase) =>
        MathF.Sin(phase) + 0.45f * MathF.Sin(2 * phase) + 0.2f * MathF.Sin(3 * phase) + 0.08f * MathF.Sin(5 * phase);

    private static float BassVoice(float phase) => MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase);

    private static float PadVoice(float phase) => MathF.Sin(phase) + 0.25f * MathF.Sin(3 * phase);

    /// <summary>Adds one note with an attack, a gentle decay and a release, folding any tail past the end onto the start.</summary>
    private static void Note(float[] mix, float start, float duration, float frequency, float gain, Func<float, float> voice,
        float release, float attack = 0.006f)
    {
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)((duration + release) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = t < attack ? t / attack : 0.75f + 0.25f * MathF.Exp(-(t - attack) * 6f);
            if (t > duration) envelope *= MathF.Max(0, 1 - (t - duration) / release);
            float phase = 2 * MathF.PI * frequency * t;
            mix[(first + i) % mix.Length] += gain * envelope * voice(phase);
        }
    }

    private static void Kick(float[] mix, float start)
    {
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)(0.18f * SampleRate);
        float phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * MathF.PI * (45f + 90f * MathF.Exp(-t * 30f)) / SampleRate;
            mix[(first + i) % mix.Length] += 0.35f * MathF.Exp(-t * 18f) * MathF.Sin(phase);
        }
    }

    /// <summary>A short tick of noise from a fixed seed, so every render of the tune is the same.</summary>
    private static void Hat(float[] mix, float start, int seed)
    {
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)(0.04f * SampleRate);
        uint state = 2463534242u + (uint)seed * 7919u;
        float last = 0;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2 - 1;
            // The difference of neighbours keeps only the hiss, not the thump.
            float high = noise - last;
            last = noise;
            float t = i / (float)SampleRate;
            mix[(first + i) % mix.Length] += 0.05f * MathF.Exp(-t * 90f) * high;
        }
    }

    private static void Normalise(float[] mix, float peak)
    {
        float max = 0;
        foreach (float s in mix) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < mix.Length; i++) mix[i] *= k;
    }
}

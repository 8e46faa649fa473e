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

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static AudioClip BuildMusic()
    {
        double beat = 60.0 / Bpm;
        int length = (int)Math.Round(Bars * 4 * beat * SampleRate);
        var buffer = new double[length];
        var noise = new Random(7);

        for (int bar = 0; bar < Bars; bar++)
        {
            double barStart = bar * 4 * beat;
            var chord = Chords[bar];
            foreach (int note in chord) Pad(buffer, barStart, 4 * beat, Hz(note - 12), 0.05);
            Pluck(buffer, barStart, Hz(chord[0] - 24), 0.22, 0.9);
            Pluck(buffer, barStart + 2 * beat, Hz(chord[0] - 24), 0.16, 0.7);
            Pluck(buffer, barStart + 3.5 * beat, Hz(chord[2] - 24), 0.1, 0.35);
            for (int e = 0; e < 8; e++)
            {
                int tone = Arpeggio[e];
                int midi = chord[tone % 3] + 12 * (tone / 3) + 12;
                Bell(buffer, barStart + e * beat / 2, Hz(midi), e % 2 == 0 ? 0.06 : 0.04);
            }
            for (int b = 0; b < 4; b++)
            {
                if (b % 2 == 0) Kick(buffer, barStart + b * beat, 0.28);
                Hat(buffer, barStart + (b + 0.5) * beat, 0.025, noise);
            }
        }
        return new AudioClip("menu-music", Normalise(buffer, 0.7), SampleRate, 1);
    }

    public static AudioClip BuildClick()
    {
        int length = (int)(0.07 * SampleRate);
        var buffer = new double[length];
        var noise = new Random(3);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double f = 1500 - 700 * Math.Min(1, t / 0.04);
            phase += 2 * Math.PI * f / SampleRate;
            double body = Math.Sin(phase) * Math.Exp(-t * 70);
            double tick = t < 0.004 ? (noise.NextDouble() * 2 - 1) * (1 - t / 0.004) * 0.5 : 0;
            buffer[i] = body + tick;
        }
        return new AudioClip("click", Normalise(buffer, 0.6), SampleRate, 1);
    }

    // ---- instruments: each writes into the loop, wrapping past its end so the loop has no seam ----

    /// <summary>A sine wave stepped by rotation: two multiplies a sample instead of a sine.</summary>
    private struct Osc
    {
        private double _c, _s;
        private readonly double _dc, _ds;

        public Osc(double hz)
        {
            double w = 2 * Math.PI * hz / SampleRate;
            _c = 1; _s = 0; _dc = Math.Cos(w); _ds = Math.Sin(w);
        }

        public double Next()
        {
            double s = _s;
            double c = _c * _dc - _s * _ds;
            _s = _s * _dc + _c * _ds;
            _c = c;
            return s;
        }
    }

    private static void Pad(double[] buffer, double start, double duration, double hz, double amp)
    {
        int from = (int)(start * SampleRate);
        int count = (int)((duration + 0.6) * SampleRate);
        Osc a = new(hz), b = new(hz * 2.003), c = new(hz * 0.998);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.4) * (t > duration ? Math.Max(0, 1 - (t - duration) / 0.6) : 1);
            double v = a.Next() + 0.3 * b.Next() + 0.15 * c.Next();
            buffer[(from + i) % buffer.Length] += v * env * amp;
        }
    }

    private static void Pluck(double[] buffer, double start, double hz, double amp, double decay)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(decay * 3 * SampleRate);
        Osc a = new(hz), b = new(hz * 2);
        double fall = Math.Exp(-2.2 / decay / SampleRate), level = 1;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.005) * level;
            level *= fall;
            double v = a.Next() + 0.25 * b.Next();
            buffer[(from + i) % buffer.Length] += v * env * amp;
        }
    }

    private static void Bell(double[] buffer, double start, double hz, double amp)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(0.6 * SampleRate);
        Osc a = new(hz), b = new(hz * 3);
        double fall = Math.Exp(-7.0 / SampleRate), fallHigh = Math.Exp(-20.0 / SampleRate), level = 1, high = 1;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.003) * level;
            double v = a.Next() + 0.2 * b.Next() * high;
            level *= fall;
            high *= fallHigh;
            buffer[(from + i) % buffer.Length] += v * env * amp;
        }
    }

    private static void Kick(double[] buffer, double start, double amp)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(0.25 * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            phase += 2 * Math.PI * (45 + 90 * Math.Exp(-t * 30)) / SampleRate;
            buffer[(from + i) % buffer.Length] += Math.Sin(phase) * Math.Exp(-t * 14) * amp;
        }
    }

    private static void Hat(double[] buffer, double start, double amp, Random noise)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(0.05 * SampleRate);
        double last = 0, level = 1, fall = Math.Exp(-70.0 / SampleRate);
        for (int i = 0; i < count; i++)
        {
            double white = noise.NextDouble() * 2 - 1;
            // The difference of two samples leaves the hiss and drops the rumble.
            double bright = white - last;
            last = white;
            buffer[(from + i) % buffer.Length] += bright * level * amp;
            level *= fall;
        }
    }

    private static float[] Normalise(double[] buffer, double peak)
    {
        double max = 1e-9;
        foreach (double v in buffer) max = Math.Max(max, Math.Abs(v));
        var samples = new float[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) samples[i] = (float)(buffer[i] / max * peak);
        return samples;
    }
}

namespace Rendezvous.Platform;

/// <summary>One partial of a voice: a multiple of the note's pitch, its loudness, and how much faster (per second) than the note it fades.</summary>
public readonly record struct Partial(double Ratio, double Gain, double Fade = 0);

/// <summary>
/// How a note's loudness moves: a straight rise over <see cref="Attack"/> seconds, then a fall at
/// <see cref="Decay"/> per second towards <see cref="Sustain"/>; once the note's length is over, a
/// straight fall to silence over <see cref="Release"/> seconds (none: the note stops there).
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release);

/// <summary>
/// The game's one synthesizer: notes, falling drum tones and hiss written into a buffer of a fixed
/// length, then scaled to a peak. The menu's music, its click and the extras room's loop are all
/// made here, so every sound the game makes for itself is ours note by note. In a loop, whatever
/// rings past the end is folded back onto the start, so the loop has no seam.
/// </summary>
public sealed class Synth
{
    private readonly double[] _mix;
    private readonly bool _loop;

    public Synth(int sampleRate, double seconds, bool loop = true)
    {
        SampleRate = sampleRate;
        _mix = new double[(int)Math.Round(seconds * sampleRate)];
        _loop = loop;
    }

    public int SampleRate { get; }
    public int Length => _mix.Length;

    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A note of a voice made of partials, held for <paramref name="length"/> seconds before its release.</summary>
    public void Note(double start, double length, double hz, double gain, ReadOnlySpan<Partial> voice, Envelope envelope)
    {
        int count = (int)((length + envelope.Release) * SampleRate);
        Span<Oscillator> oscillators = stackalloc Oscillator[voice.Length];
        Span<double> levels = stackalloc double[voice.Length];
        Span<double> fades = stackalloc double[voice.Length];
        for (int k = 0; k < voice.Length; k++)
        {
            oscillators[k] = new Oscillator(hz * voice[k].Ratio, SampleRate);
            levels[k] = voice[k].Gain;
            fades[k] = Math.Exp(-voice[k].Fade / SampleRate);
        }

        double fall = Math.Exp(-envelope.Decay / SampleRate), body = 1;
        int first = At(start);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double v = 0;
            for (int k = 0; k < voice.Length; k++)
            {
                v += oscillators[k].Next() * levels[k];
                levels[k] *= fades[k];
            }
            double env = t < envelope.Attack ? t / envelope.Attack : envelope.Sustain + (1 - envelope.Sustain) * body;
            if (t >= envelope.Attack) body *= fall;
            if (t > length) env *= Math.Max(0, 1 - (t - length) / envelope.Release);
            Add(first + i, v * env * gain);
        }
    }

    /// <summary>A sine whose pitch falls from <paramref name="fromHz"/> towards <paramref name="toHz"/> at <paramref name="glide"/> per second: a kick drum, or a click.</summary>
    public void Sweep(double start, double seconds, double fromHz, double toHz, double glide, double fall, double gain)
    {
        int first = At(start);
        int count = (int)(seconds * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            phase += 2 * Math.PI * (toHz + (fromHz - toHz) * Math.Exp(-t * glide)) / SampleRate;
            Add(first + i, Math.Sin(phase) * Math.Exp(-t * fall) * gain);
        }
    }

    /// <summary>A short hiss of noise from a fixed seed, so every render is the same: a hi-hat, or the tick of a click.</summary>
    public void Hiss(double start, double seconds, double fall, double gain, int seed)
    {
        int first = At(start);
        int count = (int)(seconds * SampleRate);
        uint state = 2463534242u + (uint)seed * 7919u;
        double last = 0;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            double noise = state / (double)uint.MaxValue * 2 - 1;
            // The difference of neighbours keeps only the hiss, not the thump.
            double high = noise - last;
            last = noise;
            Add(first + i, high * Math.Exp(-i / (double)SampleRate * fall) * gain);
        }
    }

    /// <summary>The sound made so far, scaled so its loudest sample reaches <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, double peak)
    {
        double max = 1e-9;
        foreach (double v in _mix) max = Math.Max(max, Math.Abs(v));
        var samples = new float[_mix.Length];
        for (int i = 0; i < _mix.Length; i++) samples[i] = (float)(_mix[i] / max * peak);
        return new AudioClip(name, samples, SampleRate, 1);
    }

    private int At(double seconds) => (int)Math.Round(seconds * SampleRate);

    private void Add(int index, double value)
    {
        if (_loop) _mix[index % _mix.Length] += value;
        else if (index < _mix.Length) _mix[index] += value;
    }

    /// <summary>A sine wave stepped by rotation: two multiplies a sample instead of a sine.</summary>
    private struct Oscillator
    {
        private double _c, _s;
        private readonly double _dc, _ds;

        public Oscillator(double hz, int sampleRate)
        {
            double w = 2 * Math.PI * hz / sampleRate;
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
}

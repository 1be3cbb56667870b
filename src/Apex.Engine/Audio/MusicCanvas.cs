namespace Apex.Engine;

/// <summary>
/// How a melodic voice sounds: its wave, loudness envelope, a second oscillator detuned by
/// <see cref="DetuneCents"/> (0 for none) for width, a one-pole low-pass whose cut-off falls from
/// <see cref="BrightHz"/> to <see cref="DarkHz"/> over <see cref="FilterSeconds"/> (the "pluck" of a
/// synth), and vibrato that fades in after a quarter of a second.
/// </summary>
public readonly record struct Instrument(Waveform Wave, Envelope Envelope, float DetuneCents = 0f,
    float BrightHz = 8000f, float DarkHz = 8000f, float FilterSeconds = 0.2f, float VibratoCents = 0f);

/// <summary>
/// A mono buffer of a fixed length that notes and drum hits are added into. Sound that runs past the end
/// continues from the start, so the finished clip loops without a jump: a tail that rings over the loop
/// point is heard at the start of the next pass, as it would be if the music went on.
/// </summary>
public sealed class MusicCanvas
{
    readonly float[] samples;
    readonly Random random;

    public MusicCanvas(float seconds, int seed = 1)
    {
        samples = new float[FramesFor(seconds)];
        random = new Random(seed);
    }

    /// <summary>How many samples a canvas of that length holds.</summary>
    public static int FramesFor(float seconds) =>
        seconds > 0f ? (int)MathF.Round(seconds * AudioMixer.SampleRate)
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "music lasts more than 0 s");

    public float Seconds => samples.Length / (float)AudioMixer.SampleRate;

    /// <summary>A note of <paramref name="hz"/> from <paramref name="start"/> for <paramref name="length"/> seconds (its release rings on after).</summary>
    public void Note(double start, double length, float hz, Instrument instrument, float volume)
    {
        if (hz <= 0f || length <= 0) return;
        // Each wave gets its own copy of the loop, so the per-sample work has no branch on the wave.
        switch (instrument.Wave)
        {
            case Waveform.Saw: Render<SawWave>(start, length, hz, instrument, volume); break;
            case Waveform.Square: Render<SquareWave>(start, length, hz, instrument, volume); break;
            case Waveform.Triangle: Render<TriangleWave>(start, length, hz, instrument, volume); break;
            default: Render<SineWave>(start, length, hz, instrument, volume); break;
        }
    }

    void Render<TWave>(double start, double length, float hz, Instrument instrument, float volume) where TWave : struct, IWave
    {
        var env = instrument.Envelope;
        const float rate = AudioMixer.SampleRate;
        var frames = (int)((length + env.Release) * rate);
        var attackEnd = Math.Max(1, (int)(env.Attack * rate));
        var decayEnd = attackEnd + Math.Max(1, (int)(env.Decay * rate));
        var releaseStart = Math.Min(frames, Math.Max(1, (int)(length * rate)));
        var releaseStep = 1f / Math.Max(1, frames - releaseStart);
        var decayStep = (env.Sustain - 1f) / (decayEnd - attackEnd);
        var index = Frame(start);
        var step = hz / rate;
        var detuned = instrument.DetuneCents != 0f;
        var mix = detuned ? 0.5f * volume : volume;
        var step2 = step * MathF.Pow(2f, instrument.DetuneCents / 1200f);
        var vibrato = instrument.VibratoCents / 1731f;
        var vibratoFrom = (int)(0.25f * rate);
        var phase = 0f;
        var phase2 = 0.25f;
        var state = 0f;
        const float twoPiOverRate = 2f * MathF.PI / rate;
        // The cut-off's excess over its dark value decays by the same factor every sample.
        var excess = instrument.BrightHz - instrument.DarkHz;
        var excessDecay = MathF.Exp(-1f / (Math.Max(1e-3f, instrument.FilterSeconds) * rate));
        var level = 0f;
        var fade = 1f;
        var wave = default(TWave);
        for (var i = 0; i < frames; i++)
        {
            // Attack and decay as straight lines, the sustain held, then a linear release after the note's length.
            level = i < attackEnd ? i / (float)attackEnd : i < decayEnd ? level + decayStep : env.Sustain;
            if (i >= releaseStart) fade = MathF.Max(0f, fade - releaseStep);
            var wobble = vibrato > 0f && i > vibratoFrom
                ? 1f + vibrato * MathF.Sin(twoPiOverRate * 5.5f * i) * MathF.Min(1f, (i - vibratoFrom) * 2f / rate)
                : 1f;
            var s = wave.At(phase, step);
            if (detuned)
            {
                s += wave.At(phase2, step2);
                phase2 = Advance(phase2, step2 * wobble);
            }
            state += (s - state) * MathF.Min(1f, (instrument.DarkHz + excess) * twoPiOverRate);
            // Flushed once inaudible: a float decaying towards zero turns denormal, and those are very slow.
            excess = excess > 0.01f ? excess * excessDecay : 0f;
            samples[index] += state * level * fade * mix;
            if (++index == samples.Length) index = 0;
            phase = Advance(phase, step * wobble);
        }
    }

    /// <summary>A bass drum: a sine whose pitch drops from 150 Hz to 45 Hz, with a short click.</summary>
    public void Kick(double start, float volume) => Hit(Drums.Kick, start, volume);

    /// <summary>A snare: a bright noise burst over a short 190 Hz body.</summary>
    public void Snare(double start, float volume) => Hit(Drums.Snare, start, volume);

    /// <summary>A hi-hat: high-passed noise, short when closed, longer when open.</summary>
    public void HiHat(double start, float volume, bool open = false) => Hit(open ? Drums.OpenHat : Drums.ClosedHat, start, volume);

    void Hit(float[] sound, double start, float volume)
    {
        var first = Frame(start);
        for (var i = 0; i < sound.Length; i++) samples[Wrap(first + i)] += sound[i] * volume;
    }

    /// <summary>A rising noise swell over <paramref name="length"/> seconds: the build into a new part.</summary>
    public void Riser(double start, double length, float volume)
    {
        var first = Frame(start);
        var frames = (int)(length * AudioMixer.SampleRate);
        var state = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var x = i / (double)frames;
            var noise = random.NextDouble() * 2 - 1;
            state += (noise - state) * (0.02 + 0.5 * x * x);
            samples[Wrap(first + i)] += (float)(state * x * x * volume);
        }
    }

    /// <summary>
    /// The finished samples: a gentle saturation keeps peaks round, then the whole is scaled to <paramref name="peak"/>.
    /// The buffer has wrapped its tails round, so the last sample leads smoothly into the first.
    /// </summary>
    public float[] Finish(float peak = 0.8f)
    {
        var max = 0f;
        for (var i = 0; i < samples.Length; i++) max = Math.Max(max, Math.Abs(samples[i]));
        if (max > 0f)
        {
            var drive = 1.5f / max;
            var norm = peak / MathF.Tanh(1.5f);
            for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * drive) * norm;
        }
        return samples;
    }

    int Wrap(int frame) => frame < samples.Length ? frame : frame - samples.Length;

    int Frame(double seconds)
    {
        var frame = (long)Math.Round(seconds * AudioMixer.SampleRate) % samples.Length;
        return (int)(frame < 0 ? frame + samples.Length : frame);
    }

    static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - 1f : phase;
    }

    interface IWave
    {
        float At(float phase, float step);
    }

    readonly struct SineWave : IWave
    {
        public float At(float phase, float step) => MathF.Sin(2f * MathF.PI * phase);
    }

    readonly struct TriangleWave : IWave
    {
        public float At(float phase, float step) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
    }

    /// <summary>Saw and square are band-limited by polynomial steps at their jumps, so high notes do not alias.</summary>
    readonly struct SawWave : IWave
    {
        public float At(float phase, float step) => 2f * phase - 1f - Blep(phase, step);
    }

    readonly struct SquareWave : IWave
    {
        public float At(float phase, float step)
        {
            var half = phase + 0.5f;
            return (phase < 0.5f ? 1f : -1f) + Blep(phase, step) - Blep(half >= 1f ? half - 1f : half, step);
        }
    }

    static float Blep(float t, float step) => (float)Synth.Blep(t, step);

    /// <summary>Every hit of a drum sounds the same, so each is made once.</summary>
    static class Drums
    {
        public static readonly float[] Kick = Make(0.35, 1, (t, _) =>
        {
            // The phase of a sine whose frequency falls as 45 + 105 e^(-30 t).
            var phase = 45 * t + 105 / 30.0 * (1 - Math.Exp(-30 * t));
            return Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 9) + (t < 0.004 ? 0.3 * (1 - t / 0.004) : 0);
        });

        public static readonly float[] Snare = Make(0.22, 2, (t, noise) =>
            noise * Math.Exp(-t * 18) * 0.8 + Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 30) * 0.5);

        public static readonly float[] ClosedHat = Make(0.08, 3, (t, noise) => noise * Math.Exp(-t * 45));

        public static readonly float[] OpenHat = Make(0.35, 4, (t, noise) => noise * Math.Exp(-t * 9));

        /// <summary>A drum from its shape over time, given high-passed noise (white noise less its low-passed self).</summary>
        static float[] Make(double seconds, int seed, Func<double, double, double> shape)
        {
            var random = new Random(seed);
            var sound = new float[(int)(seconds * AudioMixer.SampleRate)];
            var low = 0.0;
            for (var i = 0; i < sound.Length; i++)
            {
                var white = random.NextDouble() * 2 - 1;
                low += (white - low) * 0.45;
                sound[i] = (float)shape(i / (double)AudioMixer.SampleRate, white - low);
            }
            return sound;
        }
    }
}

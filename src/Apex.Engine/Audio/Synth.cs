namespace Apex.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>How an engine's cylinders fire, which is most of what tells engines apart by ear.</summary>
public enum FiringOrder { Single, VTwin, InlineFour }

/// <summary>
/// Loudness over a sound's life: ramps up over <see cref="Attack"/> seconds, falls to <see cref="Sustain"/>
/// over <see cref="Decay"/> seconds, and fades out over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level with 5 ms ramps at both ends, so the sound starts and stops without a click.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A struck sound: instant attack, then a fall to silence over <paramref name="seconds"/>.</summary>
    public static Envelope Pluck(float seconds) => new(0.002f, seconds, 0f, 0.002f);

    public float At(float time, float length)
    {
        var level = time < Attack ? time / Attack
            : time < Attack + Decay ? 1f + (Sustain - 1f) * ((time - Attack) / Decay)
            : Sustain;
        var left = length - time;
        if (left < Release) level *= Math.Max(0f, left / Release);
        return level;
    }
}

/// <summary>Makes the game's sounds at run time: tones, sweeps, noise, an engine loop, and joins of them.</summary>
public static class Synth
{
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.5f, Envelope? envelope = null) =>
        Sweep(name, frequency, frequency, seconds, wave, volume, envelope);

    /// <summary>A tone whose frequency glides from one value to another (exponentially, as the ear hears pitch).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.5f, Envelope? envelope = null, int seed = 1)
    {
        if (fromHz <= 0f || toHz <= 0f) throw new ArgumentOutOfRangeException(nameof(fromHz), "frequencies must be positive");
        var env = envelope ?? Envelope.Flat;
        var samples = new float[FrameCount(seconds)];
        var random = new Random(seed);
        var phase = 0.0;
        var ratio = Math.Log(toHz / fromHz);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)AudioMixer.SampleRate;
            var hz = fromHz * Math.Exp(ratio * (t / seconds));
            var step = hz / AudioMixer.SampleRate;
            samples[i] = Wave(wave, phase, step, random) * env.At(t, seconds) * volume;
            phase += step;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>White noise made darker by <paramref name="brightness"/> below 1 (a one-pole low-pass): hiss, rumble, crashes.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, Envelope? envelope = null,
        float brightness = 1f, int seed = 1)
    {
        var env = envelope ?? Envelope.Flat;
        var samples = new float[FrameCount(seconds)];
        var random = new Random(seed);
        var smooth = Math.Clamp(brightness, 0.001f, 1f);
        var state = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            state += (random.NextSingle() * 2f - 1f - state) * smooth;
            samples[i] = state;
        }
        Normalize(samples, volume);
        for (var i = 0; i < samples.Length; i++) samples[i] *= env.At(i / (float)AudioMixer.SampleRate, seconds);
        return new AudioClip(name, samples);
    }

    /// <summary>
    /// A seamless engine loop: a firing note at <paramref name="firingHz"/> with its harmonics, shaped by the
    /// beat of the firings, and a little combustion noise. A single thumps at every firing, a V-twin fires two
    /// close together and then waits, an inline four runs smooth with a faint pulse. Played looping; a source's
    /// pitch then follows the revs. The frequency is rounded so a whole number of cycles fits the loop.
    /// </summary>
    public static AudioClip EngineLoop(string name, float firingHz = 45f, float seconds = 1f, float volume = 0.5f,
        float roughness = 0.25f, int seed = 1, FiringOrder firing = FiringOrder.InlineFour)
    {
        if (firingHz <= 0f) throw new ArgumentOutOfRangeException(nameof(firingHz), "the firing frequency must be positive");
        var frames = FrameCount(seconds);
        var loopSeconds = frames / (double)AudioMixer.SampleRate;
        var cycles = Math.Max(2, 2 * Math.Round(firingHz * loopSeconds / 2));
        var hz = cycles / loopSeconds;
        var noise = LoopedNoise(frames, seed);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)AudioMixer.SampleRate;
            var tone = 0.0;
            for (var k = 1; k <= 16; k++) tone += Math.Sin(2 * Math.PI * k * hz * t + k * 0.7) / Math.Pow(k, 0.8);
            var beat = FiringBeat(firing, hz * t);
            samples[i] = (float)(tone * (1 - Depth(firing) + Depth(firing) * beat) + noise[i] * roughness * (0.4 + beat));
        }
        Normalize(samples, volume);
        return new AudioClip(name, samples);
    }

    /// <summary>How far the firings swing the loudness: a single most, a four least.</summary>
    static double Depth(FiringOrder firing) => firing switch
    {
        FiringOrder.Single => 0.8,
        FiringOrder.VTwin => 0.6,
        _ => 0.3,
    };

    /// <summary>The loudness of the firings at <paramref name="firings"/> firings from the start, 0 to about 1; it repeats every two firings.</summary>
    static double FiringBeat(FiringOrder firing, double firings)
    {
        var cycle = firings / 2 - Math.Floor(firings / 2);
        return firing switch
        {
            FiringOrder.Single => Bang(firings - Math.Floor(firings), 7),
            // The second cylinder fires a little over a third of the way round, then both rest.
            FiringOrder.VTwin => Math.Min(1, Bang(cycle, 9) + Bang(cycle - 0.37 + (cycle < 0.37 ? 1 : 0), 9)),
            _ => Math.Pow(Math.Max(0, Math.Sin(Math.PI * firings)), 4),
        };
    }

    /// <summary>A firing's rise and fall over its share of the cycle, peaking just after it starts.</summary>
    static double Bang(double phase, double sharpness) => Math.Min(1, phase * 40) * Math.Exp(-phase * sharpness);

    /// <summary>
    /// A tune from space-separated notes, each a name and octave with an optional length in beats
    /// ("A4", "C#5:2", "Eb3:0.5"), or "-" for a rest ("-:2"). Every note gets the envelope anew.
    /// </summary>
    public static AudioClip Melody(string name, string notes, float beatSeconds, Waveform wave = Waveform.Triangle,
        float volume = 0.4f, Envelope? envelope = null)
    {
        var parts = new List<AudioClip>();
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var pitch = colon < 0 ? token : token[..colon];
            var beats = 1f;
            if (colon >= 0 && !(float.TryParse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture, out beats) && beats > 0f))
                throw new ArgumentException($"note '{token}' has no valid length in beats", nameof(notes));
            var seconds = beats * beatSeconds;
            parts.Add(pitch == "-" ? Silence(token, seconds) : Tone(token, NoteFrequency(pitch), seconds, wave, volume, envelope ?? Envelope.Pluck(seconds)));
        }
        if (parts.Count == 0) throw new ArgumentException("a melody needs at least one note", nameof(notes));
        return Sequence(name, [.. parts]);
    }

    /// <summary>Equal-tempered frequency of a note such as "A4" (440 Hz), "C#5" or "Bb2".</summary>
    public static float NoteFrequency(string note)
    {
        var letter = note.Length > 0 && note[0] != ' ' ? "C D EF G A B".IndexOf(char.ToUpperInvariant(note[0])) : -1;
        var rest = note.Length > 1 ? note[1..] : "";
        var accidental = rest.StartsWith('#') ? 1 : rest.StartsWith('b') ? -1 : 0;
        if (accidental != 0) rest = rest[1..];
        if (letter < 0 || !int.TryParse(rest, System.Globalization.NumberStyles.None, null, out var octave) || octave > 9)
            throw new ArgumentException($"'{note}' is not a note such as A4, C#5 or Bb2", nameof(note));
        var midi = (octave + 1) * 12 + letter + accidental;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>
    /// A copy of the clip scaled so that its RMS is <paramref name="rms"/>: sounds of different shapes (a thumping
    /// single, a smooth four) made equally loud, which scaling to the same peak does not do. A clip meant to be heard
    /// from afar may come out louder than full scale; the mixer's limiter holds the sum.
    /// </summary>
    public static AudioClip AtRms(AudioClip clip, float rms)
    {
        var samples = clip.Samples.ToArray();
        ScaleToRms(samples, rms);
        return new AudioClip(clip.Name, samples, clip.Channels, clip.SampleRate);
    }

    /// <summary>Scales samples in place so that their RMS is <paramref name="rms"/>; silence stays silent.</summary>
    public static void ScaleToRms(Span<float> samples, float rms)
    {
        if (!(rms >= 0f)) throw new ArgumentOutOfRangeException(nameof(rms), rms, "an RMS level is 0 or more");
        var sum = 0.0;
        foreach (var s in samples) sum += s * (double)s;
        if (sum <= 0) return;
        var scale = (float)(rms / Math.Sqrt(sum / samples.Length));
        for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    public static AudioClip Silence(string name, float seconds) => new(name, new float[FrameCount(seconds)]);

    /// <summary>The clips one after another.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] clips)
    {
        var (channels, rate) = CommonFormat(clips);
        var joined = new List<float>();
        foreach (var clip in clips) joined.AddRange(clip.Data);
        return new AudioClip(name, joined.ToArray(), channels, rate);
    }

    /// <summary>The clips played together from the same start; the sum is clipped to [-1, 1].</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var (channels, rate) = CommonFormat(clips);
        var sum = new float[clips.Max(c => c.Data.Length)];
        foreach (var clip in clips)
            for (var i = 0; i < clip.Data.Length; i++) sum[i] += clip.Data[i];
        for (var i = 0; i < sum.Length; i++) sum[i] = Math.Clamp(sum[i], -1f, 1f);
        return new AudioClip(name, sum, channels, rate);
    }

    static int FrameCount(float seconds)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a sound lasts more than 0 s");
        return Math.Max(1, (int)MathF.Round(seconds * AudioMixer.SampleRate));
    }

    /// <summary>One sample of a wave at a phase in [0, 1); square and saw are smoothed at their jumps so high notes do not alias.</summary>
    static float Wave(Waveform wave, double phase, double step, Random random) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
        Waveform.Square => (float)((phase < 0.5 ? 1 : -1) + Blep(phase, step) - Blep((phase + 0.5) % 1, step)),
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1 - Blep(phase, step)),
        _ => random.NextSingle() * 2f - 1f,
    };

    /// <summary>The polynomial band-limited step: the correction around a jump at phase 0.</summary>
    internal static double Blep(double t, double step)
    {
        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1;
        }
        if (t > 1 - step)
        {
            t = (t - 1) / step;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Dark noise whose filter runs over the buffer twice, so its end joins its start smoothly.</summary>
    static float[] LoopedNoise(int frames, int seed)
    {
        var random = new Random(seed);
        var raw = new float[frames];
        for (var i = 0; i < frames; i++) raw[i] = random.NextSingle() * 2f - 1f;
        var output = new float[frames];
        var state = 0f;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < frames; i++)
            {
                state += (raw[i] - state) * 0.15f;
                output[i] = state;
            }
        return output;
    }

    static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return;
        var scale = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    static (int Channels, int Rate) CommonFormat(AudioClip[] clips)
    {
        if (clips.Length == 0) throw new ArgumentException("at least one clip is needed", nameof(clips));
        var first = clips[0];
        foreach (var clip in clips)
            if (clip.Channels != first.Channels || clip.SampleRate != first.SampleRate)
                throw new ArgumentException($"clip '{clip.Name}' has {clip.Channels} channels at {clip.SampleRate} Hz, '{first.Name}' {first.Channels} at {first.SampleRate} Hz");
        return (first.Channels, first.SampleRate);
    }
}

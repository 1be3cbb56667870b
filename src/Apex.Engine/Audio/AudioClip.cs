namespace Apex.Engine;

/// <summary>
/// A sound in memory: float PCM, mono or interleaved stereo, at its own sample rate; full scale is [-1, 1], though a
/// clip made to be heard only from a distance may be made louder (the mixer's limiter holds the sum).
/// Clips are made at run time (see <see cref="Synth"/>) and never change, so sources share them freely.
/// </summary>
public sealed class AudioClip
{
    float[]? data;
    readonly Task<float[]>? making;
    readonly int frames;

    /// <summary>Copies <paramref name="samples"/>, so the caller may reuse its buffer.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = AudioMixer.SampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "an audio clip has 1 or 2 channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        data = samples.ToArray();
        frames = data.Length / channels;
    }

    /// <summary>
    /// A clip whose samples are still being made (long music is made on a worker thread): its length is known
    /// at once, and the first read of its samples waits for them. Playing it without a sound device never reads them.
    /// </summary>
    public AudioClip(string name, int frames, Task<float[]> making, int channels = 1, int sampleRate = AudioMixer.SampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "an audio clip has 1 or 2 channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        this.frames = frames;
        this.making = making;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => frames;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frames / (float)SampleRate;

    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data => data ??= Made();

    float[] Made()
    {
        var made = making!.Result;
        if (made.Length != frames * Channels)
            throw new InvalidOperationException($"clip '{Name}' was made with {made.Length} samples, not the {frames * Channels} it announced");
        return made;
    }

    public override string ToString() => Name;
}

namespace Apex.Engine;

/// <summary>
/// A sound in memory: float PCM in [-1, 1], mono or interleaved stereo, at its own sample rate.
/// Clips are made at run time (see <see cref="Synth"/>) and never change, so sources share them freely.
/// </summary>
public sealed class AudioClip
{
    readonly float[] data;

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
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => data.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frames / (float)SampleRate;

    public ReadOnlySpan<float> Samples => data;

    internal float[] Data => data;

    public override string ToString() => Name;
}

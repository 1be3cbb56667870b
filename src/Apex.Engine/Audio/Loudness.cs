namespace Apex.Engine;

/// <summary>
/// How loud a stretch of interleaved stereo sound is, in dB below full scale (dBFS): its highest sample, its RMS
/// over the whole stretch, and the RMS of its loudest 400 ms (a loudness meter's short-term window), which judges
/// a brief sound by its body rather than by the silence around it.
/// </summary>
public readonly record struct Loudness(float PeakDb, float RmsDb, float ShortTermDb)
{
    /// <summary>The short-term window, seconds.</summary>
    public const float WindowSeconds = 0.4f;

    /// <summary>What silence reads as, rather than minus infinity.</summary>
    public const float SilenceDb = -120f;

    public static Loudness Of(ReadOnlySpan<float> stereo, int sampleRate = AudioMixer.SampleRate)
    {
        if (stereo.Length % 2 != 0) throw new ArgumentException("a stereo buffer holds an even number of samples", nameof(stereo));
        var frames = stereo.Length / 2;
        if (frames == 0) return new Loudness(SilenceDb, SilenceDb, SilenceDb);
        var peak = 0f;
        // Running sums of squares per frame, so every window costs two reads.
        var energy = new double[frames + 1];
        for (var i = 0; i < frames; i++)
        {
            var l = stereo[2 * i];
            var r = stereo[2 * i + 1];
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
            energy[i + 1] = energy[i] + (l * (double)l + r * (double)r) / 2;
        }
        var window = Math.Min(frames, Math.Max(1, (int)(WindowSeconds * sampleRate)));
        var hop = Math.Max(1, window / 4);
        var loudest = 0.0;
        for (var start = 0; ; start += hop)
        {
            var end = Math.Min(frames, start + window);
            loudest = Math.Max(loudest, (energy[end] - energy[end - window]) / window);
            if (end == frames) break;
        }
        return new Loudness(Db(peak), Db(Math.Sqrt(energy[frames] / frames)), Db(Math.Sqrt(loudest)));
    }

    /// <summary>A level as dBFS: 1 is 0 dB, 0.5 about -6 dB.</summary>
    public static float Db(double level) => level > 1e-6 ? (float)(20 * Math.Log10(level)) : SilenceDb;
}

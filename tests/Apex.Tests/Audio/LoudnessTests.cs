using Apex.Engine;

namespace Apex.Tests.Audio;

public class LoudnessTests
{
    const int Rate = AudioMixer.SampleRate;

    /// <summary>A stereo sine of <paramref name="amplitude"/> for <paramref name="seconds"/>, then silence to <paramref name="total"/> seconds.</summary>
    static float[] Burst(float amplitude, float seconds, float total)
    {
        var stereo = new float[(int)(total * Rate) * 2];
        for (var i = 0; i < (int)(seconds * Rate); i++)
            stereo[2 * i] = stereo[2 * i + 1] = amplitude * MathF.Sin(2 * MathF.PI * 441f * i / Rate);
        return stereo;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, -3.01f, -3.01f)]
    // A tenth of a second in two: the short-term window sees a quarter of its time sounding, the whole a twentieth.
    [InlineData(0.5f, 0.1f, 2f, -6.02f, -22.04f, -15.05f)]
    [InlineData(0f, 1f, 1f, Loudness.SilenceDb, Loudness.SilenceDb, Loudness.SilenceDb)]
    public void Peak_RMS_and_the_loudest_short_term_window_read_in_dBFS(float amplitude, float seconds, float total, float peak, float rms, float shortTerm)
    {
        var level = Loudness.Of(Burst(amplitude, seconds, total));

        Assert.Equal(peak, level.PeakDb, 1);
        Assert.Equal(rms, level.RmsDb, 1);
        Assert.Equal(shortTerm, level.ShortTermDb, 1);
    }
}

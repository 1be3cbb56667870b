/*
 * Tests the clip generators by measuring the samples they return, since the sound itself cannot be
 * heard in a test. Pitch is judged by counting zero crossings, loudness by peaks and short RMS
 * windows, and joins by the step between neighbouring samples. Sequence and Mix are compared with
 * exact sample lists, and note names with known frequencies. Malformed input has to throw.
 */
using Apex.Engine;

namespace Apex.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Counts sign changes, with zero taken as positive: -1, 0, 1 is one crossing and 1, 0, 1 is
    /// none. A steady tone gives two per cycle, so the count over half a second equals its
    /// frequency in hertz.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void A_tone_has_its_frequency_length_and_peak(Waveform wave, float hz)
    {
        var clip = Synth.Tone("t", hz, 0.5f, wave, 0.4f);

        Assert.Equal(0.5f, clip.Length, 3);
        Assert.InRange(ZeroCrossings(clip.Samples), hz - 3, hz + 3); // two per cycle over half a second
        var peak = clip.Samples.ToArray().Max(MathF.Abs);
        // The lower bound leaves room for a wave whose crest falls between two samples, the upper
        // one only for rounding.
        Assert.InRange(peak, 0.39f, 0.4001f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "ends ramp to silence");
    }

    [Fact]
    public void A_sweep_ends_higher_than_it_starts()
    {
        var clip = Synth.Sweep("rise", 200f, 800f, 1f);
        // 4410 samples are a tenth of a second at 44100 Hz. The pitch moves within each window, so
        // the ratio falls short of the full 4: a linear sweep averages 230 Hz in the first and 770
        // Hz in the last, about 3.35.
        var first = ZeroCrossings(clip.Samples[..4410]);
        var last = ZeroCrossings(clip.Samples[^4410..]);
        Assert.InRange(last / (float)first, 3.3f, 4.5f);
    }

    [Theory]
    [InlineData(FiringOrder.Single)]
    [InlineData(FiringOrder.VTwin)]
    [InlineData(FiringOrder.InlineFour)]
    public void The_engine_loop_joins_its_end_to_its_start_without_a_click(FiringOrder firing)
    {
        var clip = Synth.EngineLoop("engine", 47f, 0.8f, firing: firing);
        var s = clip.Samples;
        var largestStep = 0f;
        // The steepest step inside the loop is the yardstick for the seam: a jump that size
        // already belongs to the sound, so a similar one at the join is not heard as a click.
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep * 1.5f, $"seam {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
        Assert.Equal(0.5f, s.ToArray().Max(MathF.Abs), 3);
    }

    [Fact]
    public void A_single_thumps_harder_than_a_twin_and_a_twin_than_a_four()
    {
        // The swing of loudness from one millisecond to the next, over the whole loop.
        static float Swing(FiringOrder firing)
        {
            // Roughness is zero for all three, which leaves the firing order as the only input
            // that differs.
            var s = Synth.EngineLoop("engine", 40f, 0.5f, roughness: 0f, firing: firing).Samples;
            // Integer division gives 44 samples at 44100 Hz; a shorter remainder at the end of the
            // loop is left out.
            var window = AudioMixer.SampleRate / 1000;
            var levels = new List<float>();
            for (var i = 0; i + window <= s.Length; i += window)
            {
                var sum = 0f;
                for (var j = i; j < i + window; j++) sum += s[j] * s[j];
                levels.Add(MathF.Sqrt(sum / window));
            }
            // Peak level over average level: an even sound gives about 1, separate thumps give
            // more. The floor keeps a silent loop from dividing by zero.
            return levels.Max() / Math.Max(1e-6f, levels.Average());
        }

        Assert.True(Swing(FiringOrder.Single) > Swing(FiringOrder.VTwin), "single over twin");
        Assert.True(Swing(FiringOrder.VTwin) > Swing(FiringOrder.InlineFour), "twin over four");
    }

    [Fact]
    public void Sequence_and_mix_join_clips()
    {
        var a = new AudioClip("a", [0.5f, 0.5f]);
        var b = new AudioClip("b", [0.75f, 0.75f, 0.75f]);

        Assert.Equal([0.5f, 0.5f, 0.75f, 0.75f, 0.75f], Synth.Sequence("ab", a, b).Samples.ToArray());
        // Samples are added and held at full scale: 0.5 + 0.75 = 1.25 becomes 1. The result is as
        // long as the longest clip, so the third sample is b alone.
        Assert.Equal([1f, 1f, 0.75f], Synth.Mix("a+b", a, b).Samples.ToArray());
        // A clip at 22050 Hz cannot be added sample by sample to one at the default rate, so Mix
        // refuses it.
        Assert.Throws<ArgumentException>(() => Synth.Mix("x", a, new AudioClip("slow", [0f], 1, 22050)));
    }

    [Fact]
    public void Bad_clip_formats_are_refused_with_a_reason()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [0f], channels: 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [0f], sampleRate: 0));
        // Three samples do not divide into whole stereo frames.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", [0f, 0f, 0f], channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("x", 440f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("x", -5f, 1f));
    }
}

public class MelodyTests
{
    /// <summary>
    /// Pitches count semitones from A4 = 440 Hz: C4 lies nine below, 440 × 2^(-9/12) = 261.63. C#
    /// and Db are the same pitch, and a leading lower-case b is the note B, not a flat sign.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Db4", 277.18f)]
    [InlineData("Bb2", 116.54f)]
    [InlineData("b3", 246.94f)]
    public void Notes_have_their_equal_tempered_frequency(string note, float hz) =>
        Assert.Equal(hz, Synth.NoteFrequency(note), 1);

    /// <summary>
    /// The cases cover a letter that is no note, a missing octave, a missing letter, a negative
    /// octave, a sharp without an octave, and a blank letter.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("#4")]
    [InlineData("A-1")]
    [InlineData("C#")]
    [InlineData(" 4")]
    public void Unknown_notes_are_refused(string note) =>
        Assert.Throws<ArgumentException>(() => Synth.NoteFrequency(note));

    [Fact]
    public void A_melody_lays_its_notes_and_rests_end_to_end()
    {
        // The number after a colon multiplies the 0.25 s beat, and none means one beat: 0.25 + 2 ×
        // 0.25 + 0.5 × 0.25 = 0.875 s.
        var tune = Synth.Melody("tune", "A4 -:2 A5:0.5", 0.25f);

        Assert.Equal(0.875f, tune.Length, 3);
        // The rest runs from 0.25 to 0.75 s; the slice stays 0.05 s inside it at both ends.
        Assert.All(tune.Samples[(int)(0.3f * 44100)..(int)(0.7f * 44100)].ToArray(), s => Assert.Equal(0f, s));
        Assert.True(tune.Samples[..(int)(0.25f * 44100)].ToArray().Max() > 0.2f);
        // A note of zero length and a tune without notes are both errors, not silent clips.
        Assert.Throws<ArgumentException>(() => Synth.Melody("x", "A4:0", 0.25f));
        Assert.Throws<ArgumentException>(() => Synth.Melody("x", "  ", 0.25f));
    }
}

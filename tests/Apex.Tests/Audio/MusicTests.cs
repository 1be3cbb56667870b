/*
 * Checks the rendered songs for length, loop seam, loudness shape and repeatability, and a clip
 * whose samples arrive later through a task. The theories run once per name in SongNames, and Song
 * turns that name into the menu song or a race song.
 */
using Apex.Content.Music;
using Apex.Engine;

namespace Apex.Tests.Audio;

public class MusicTests
{
    public static TheoryData<string> SongNames() => new() { "Redline", "Night Circuit", "Open Road", "Garage Lights" };

    /// <summary>
    /// Race songs are found by the position of their plan, so Songs.Race and Songs.RacePlans must
    /// keep the same order, and a name in SongNames must match a plan exactly.
    /// </summary>
    static AudioClip Song(string name) =>
        name == Songs.MenuPlan.Name ? Songs.Menu : Songs.Race[Array.FindIndex(Songs.RacePlans, p => p.Name == name)];

    static float Rms(ReadOnlySpan<float> s)
    {
        // The sum is kept in double because a float total over seconds of samples would lose the
        // small terms. An empty span would give NaN.
        var sum = 0.0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void A_song_lasts_a_minute_and_a_half_and_loops_without_a_click(string name)
    {
        var samples = Song(name).Samples;

        Assert.True(samples.Length >= 90 * AudioMixer.SampleRate, $"{name} lasts {samples.Length / (float)AudioMixer.SampleRate:0.0} s");
        var largest = 0f;
        foreach (var s in samples)
        {
            Assert.False(float.IsNaN(s));
            largest = Math.Max(largest, Math.Abs(s));
        }
        // Songs are made to one RMS, so their peaks differ; none is faint and none reaches full scale.
        Assert.InRange(largest, 0.3f, 0.95f);
        // Across the loop point the wave moves no more than it does between neighbouring samples of a quiet passage.
        var joint = Math.Abs(samples[0] - samples[^1]);
        Assert.True(joint < 0.01f, $"{name} jumps {joint} at its loop point");
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void A_song_swells_in_and_dies_away_around_its_louder_middle(string name)
    {
        var samples = Song(name).Samples;
        var second = AudioMixer.SampleRate;
        var middle = samples.Length / 2;

        // One second at each end is held against four seconds around the middle; half the RMS is
        // about 6 dB quieter.
        var opening = Rms(samples[..second]);
        var body = Rms(samples[(middle - 2 * second)..(middle + 2 * second)]);
        var closing = Rms(samples[^second..]);

        Assert.True(opening < body / 2 && closing < body / 2, $"{name}: opening {opening}, middle {body}, closing {closing}");
    }

    [Fact]
    public void The_songs_differ_and_the_same_plan_makes_the_same_song()
    {
        // This renders the plan afresh instead of reading the finished song, and the samples must
        // match exactly, so any noise in the arranger has to repeat from run to run.
        var again = SongArranger.Render(Songs.RacePlans[0]);

        Assert.Equal(MusicCanvas.FramesFor((float)Songs.RacePlans[0].Seconds), Songs.Race[0].Frames);
        Assert.True(again.Samples.SequenceEqual(Songs.Race[0].Samples));
        Assert.NotEqual(Songs.Race[0].Length, Songs.Race[1].Length);
    }

    [Fact]
    public void A_clip_still_being_made_knows_its_length_and_refuses_samples_of_another_length()
    {
        // The task is still unfinished when Frames is read, so the length has to come from the
        // constructor argument without waiting.
        var making = new TaskCompletionSource<float[]>();
        var clip = new AudioClip("later", 4, making.Task);
        Assert.Equal(4, clip.Frames);

        // Three samples arrive where four frames were promised; the mismatch surfaces when Samples
        // is read, not here.
        making.SetResult(new float[3]);

        Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
    }
}

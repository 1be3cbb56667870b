/*
 * Checks the software mixer by rendering blocks into a buffer and reading the samples, without a
 * sound device. Helpers make sources and listeners; a test starts sounds, calls Render and
 * compares samples with gains worked out by hand. Constant clips show gain, and ramp clips show
 * which clip frame was read. Gain changes on a playing sound are spread over a block, so tests
 * that change something midway render one block first and check the next. AudioThreadTests calls
 * MixBlock directly, to separate mixing from the frame updates that supply positions and to run
 * both at once.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Audio;

/// <summary>The software mixer heard through a buffer: constant clips make every gain readable as a sample value.</summary>
public class AudioMixerTests
{
    const int Rate = AudioMixer.SampleRate;

    static AudioClip Constant(float value, int frames = 4096, string name = "dc") =>
        new(name, Enumerable.Repeat(value, frames).ToArray());

    static float[] Render(int frames = 64)
    {
        // Two floats per frame, left then right, so frame k has its left sample at 2 * k, and in
        // the last frame left is [^2] and right is [^1].
        var buffer = new float[frames * 2];
        AudioMixer.Render(buffer, Rate);
        return buffer;
    }

    /// <summary>The block after next: gains have finished ramping to a change.</summary>
    static float[] Settled()
    {
        Render();
        return Render();
    }

    static AudioSource Source(AudioClip clip, Vector3 position = default, float spatialBlend = 0f)
    {
        var o = new SceneObject("speaker");
        o.Transform.Position = position;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = spatialBlend;
        return source;
    }

    static AudioListener Listener(Vector3 position = default, float yaw = 0f)
    {
        var o = new SceneObject("ears");
        o.Transform.Position = position;
        o.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        return o.AddComponent<AudioListener>();
    }

    /// <summary>
    /// The expected value is 0.5 times both volumes, for example 0.5 * 1 * 0.3 = 0.15. Volumes are
    /// set before Play, so the first block already has the final gain in each sample and no
    /// settling block is needed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.3f, 0.15f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(3f, 1f, 0.5f)] // volume is clamped to 1
    [InlineData(float.NaN, 1f, 0f)] // a NaN volume is silence, not a NaN in every sample
    [InlineData(1f, float.NaN, 0f)]
    public void Source_and_listener_volume_scale_a_flat_sound(float volume, float listenerVolume, float expected)
    {
        _ = new HeadlessHost();
        var source = Source(Constant(0.5f));
        source.Volume = volume;
        AudioListener.Volume = listenerVolume;
        source.Play();

        var mix = Render();

        Assert.All(mix, s => Assert.Equal(expected, s, 4));
    }

    /// <summary>
    /// Clip, master and the source's own group volume multiply: music at 0.5 under a full master
    /// gives 0.5 * 1 * 0.5 = 0.25. The two group volumes differ in each row, so using the wrong one
    /// would show.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Music, 1f, 0.5f, 0.4f, 0.25f)]
    [InlineData(AudioGroup.Effects, 1f, 0.5f, 0.4f, 0.2f)]
    [InlineData(AudioGroup.Music, 0.5f, 0f, 1f, 0f)]
    [InlineData(AudioGroup.Effects, 0.5f, 0f, 1f, 0.25f)]
    public void A_source_answers_to_its_group_volume_under_the_master(AudioGroup group, float master, float music, float effects, float expected)
    {
        _ = new HeadlessHost();
        var source = Source(Constant(0.5f));
        source.Group = group;
        AudioListener.Volume = master;
        AudioListener.MusicVolume = music;
        AudioListener.EffectsVolume = effects;
        source.Play();

        Assert.All(Settled(), s => Assert.Equal(expected, s, 4));
    }

    [Fact]
    public void The_sum_is_held_to_the_unit_range()
    {
        _ = new HeadlessHost();
        Source(Constant(0.8f)).Play();
        Source(Constant(0.8f)).Play();
        var negative = Source(Constant(0f));
        negative.PlayOneShot(Constant(-0.9f));

        var mix = Render();

        // 0.8 + 0.8 - 0.9 = 0.7 comes out only if limiting waits for the complete sum. Holding the
        // first two to 1 before adding the third would leave 0.1.
        Assert.All(mix, s => Assert.Equal(0.7f, s, 4));
        negative.Stop();
        Assert.All(Render(), s => Assert.Equal(1f, s, 4));

        // A clip of NaN reaches the device as silence.
        Source(Constant(float.NaN)).Play();
        // The two 0.8 sources are still playing, so a NaN sum silences the whole mix and not just
        // the clip that caused it.
        Assert.All(Render(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_sum_past_full_scale_is_turned_down_whole_rather_than_clipped_and_comes_back_after()
    {
        _ = new HeadlessHost();
        // One cycle every 100 samples, at 0.8: two of them add to 1.6.
        var sine = new AudioClip("sine", Enumerable.Range(0, 100).Select(i => 0.8f * MathF.Sin(2 * MathF.PI * i / 100f)).ToArray());
        var a = Source(sine);
        var b = Source(sine);
        a.Loop = b.Loop = true;
        a.Play();
        b.Play();

        var loud = Render(Rate / 10);
        Assert.All(loud, s => Assert.InRange(s, -1f, 1f));
        // Clipping would flatten more than half of every cycle; held down, the wave keeps its shape at 1 / 1.6 of its size.
        for (var k = 100; k < loud.Length / 2; k++)
            Assert.Equal(MathF.Sin(2 * MathF.PI * k / 100f), loud[2 * k], 1);
        // Frame 4375 is 43 whole cycles and three quarters of another, where the sine is at its
        // lowest.
        Assert.True(loud[2 * 4375] < -0.99f, "a trough near the end is not held near full scale");

        b.Stop();
        // Two seconds give the limiter time to return to a gain of 1. The block after it spans one
        // full cycle, so its highest sample is the true peak of the remaining source, 0.8.
        Render(2 * Rate);
        var after = Render(100);
        Assert.Equal(0.8f, after.Max(), 2);
        Assert.Equal(1f, AudioMixer.LimiterGain, 3);
    }

    [Fact]
    public void Loops_that_start_anywhere_share_a_clip_without_playing_it_in_step()
    {
        var noise = Synth.Noise("hiss", 0.5f, volume: 0.05f);
        float Rms(bool anywhere, int sources)
        {
            _ = new HeadlessHost();
            for (var i = 0; i < sources; i++)
            {
                var source = Source(noise);
                source.Loop = true;
                source.StartAnywhere = anywhere;
                source.Play();
            }
            return Loudness.Of(Render(Rate / 2)).RmsDb;
        }

        var one = Rms(anywhere: true, 1);
        // Eight in step are 18 dB up, one sound eight times over; started apart they add as eight sounds, 9 dB up.
        Assert.Equal(one + 18.06f, Rms(anywhere: false, 8), 0);
        Assert.InRange(Rms(anywhere: true, 8) - one, 7.5f, 10.5f);
        // Each new run starts its loops at the same points.
        Assert.Equal(Rms(anywhere: true, 8), Rms(anywhere: true, 8));
    }

    [Theory]
    [InlineData(2f, Rate, 2f)]     // an octave up: twice as fast
    [InlineData(0.5f, Rate, 0.5f)]
    [InlineData(1f, Rate / 2, 0.5f)] // a clip at half the output rate is resampled, not sped up
    public void Pitch_resamples_the_clip(float pitch, int clipRate, float framesPerOutputFrame)
    {
        _ = new HeadlessHost();
        // The ramp's value is its frame number over 1000, so a sample tells where the clip was
        // read. At pitch 2, output frame 50 must read clip frame 100 and give 0.1; at half speed,
        // odd output frames fall between two clip frames and need interpolation.
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var source = Source(new AudioClip("ramp", ramp, 1, clipRate));
        source.Pitch = pitch;
        source.Play();

        var mix = Render(100);

        for (var k = 0; k < 100; k++) Assert.Equal(k * framesPerOutputFrame / 1000f, mix[2 * k], 4);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_one_that_loops_wraps_around()
    {
        _ = new HeadlessHost();
        var once = Source(Constant(0.25f, frames: 100));
        var looping = Source(Constant(0.5f, frames: 100));
        looping.Loop = true;
        looping.Pitch = 2f;
        once.Play();
        looping.Play();

        // The short clip covers output frames 0 to 99, so the sum is 0.75 at frame 99 and 0.5 from
        // frame 100. The loop runs at double speed: 245 frames advance it by 490, leaving it 90
        // frames into its fifth pass.
        var mix = Render(245);

        Assert.Equal(0.75f, mix[2 * 99], 4);
        Assert.Equal(0.5f, mix[2 * 100], 4);
        Assert.Equal(0.5f, mix[2 * 244], 4);
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.Equal(490 % 100 / (float)Rate, looping.Time, 6);
    }

    [Fact]
    public void One_shots_play_over_the_main_clip_with_their_own_scale_and_end_alone()
    {
        _ = new HeadlessHost();
        var source = Source(Constant(0.25f));
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Constant(0.5f, frames: 10), 0.5f);
        source.PlayOneShot(Constant(0.5f, frames: 20));

        var mix = Render(30);

        // The source volume of 0.5 applies to one-shots too: the loop gives 0.25 * 0.5, the first
        // shot 0.5 * 0.5 * 0.5 and the second 0.5 * 0.5. They last 10 and 20 frames, so samples at
        // frames 15 and 25 see them drop out one by one.
        Assert.Equal(0.125f + 0.125f + 0.25f, mix[0], 4);
        Assert.Equal(0.125f + 0.25f, mix[2 * 15], 4);
        Assert.Equal(0.125f, mix[2 * 25], 4);

        var shotOnly = Source(Constant(0.5f));
        shotOnly.PlayOneShot(Constant(0.5f));
        // IsPlaying speaks for the main clip, so a source with nothing but a one-shot sounding
        // reports false. Stop ends one-shots as well, as the silent block at the end shows.
        Assert.False(shotOnly.IsPlaying);
        shotOnly.Stop();
        source.Stop();
        Assert.All(Render(), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Gain is the min distance over the distance, which is held between min and max: 2 / 8 = 0.25,
    /// and 2 / 100 = 0.02 at 1000 m. The ear turned away loses the sine of the angle: at 45 degrees
    /// the right gets 0.707 and the left 0.707 * (1 - 0.707) = 0.207.
    /// </summary>
    [Theory]
    // listener at the origin facing +z; min distance 2, max 100
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f)]       // inside the min distance: full volume, centred
    [InlineData(0f, 0f, 4f, 1f, 0.5f, 0.5f)]   // twice the min distance: half
    [InlineData(0f, 0f, -8f, 1f, 0.25f, 0.25f)] // behind: quieter, still centred
    [InlineData(0f, 0f, 1000f, 1f, 0.02f, 0.02f)] // beyond the max distance it gets no quieter
    [InlineData(2f, 0f, 0f, 1f, 0f, 1f)]        // straight to the right: the left ear hears nothing
    [InlineData(-2f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(2f, 0f, 2f, 1f, 0.207f, 0.707f)] // 45 degrees right at 2.83 m
    [InlineData(4f, 0f, 0f, 0.5f, 0.5f, 0.75f)] // half 3D: flat half plus half of the positional gains
    public void Positional_sound_falls_off_with_distance_and_pans_to_its_side(float x, float y, float z, float blend, float left, float right)
    {
        _ = new HeadlessHost();
        Listener();
        var source = Source(Constant(1f), new Vector3(x, y, z), blend);
        source.MinDistance = 2f;
        source.MaxDistance = 100f;
        source.Play();

        var mix = Render();

        Assert.Equal(left, mix[0], 2);
        Assert.Equal(right, mix[1], 2);
    }

    [Fact]
    public void Pan_follows_the_listener_turning_and_the_last_enabled_listener_is_heard()
    {
        _ = new HeadlessHost();
        Listener(yaw: 0f);
        var source = Source(Constant(1f), new Vector3(3f, 0f, 0f), 1f);
        // At 3 m the source is inside the min distance, so distance takes nothing away and the
        // left sample depends on direction alone.
        source.MinDistance = 5f;
        source.Play();
        Assert.Equal(0f, Render()[^2], 3);

        var turned = Listener(yaw: 90f); // now facing +x, the source straight ahead
        var mix = Settled();
        Assert.Equal(1f, mix[^2], 3);
        Assert.Equal(1f, mix[^1], 3);

        // Switching off the newer listener must hand hearing back to the first, which still faces
        // +z and has the source on its right.
        turned.Enabled = false;
        Assert.Equal(0f, Settled()[^2], 3);
    }

    [Fact]
    public void A_moving_source_ramps_its_gain_across_a_block_instead_of_jumping()
    {
        _ = new HeadlessHost();
        Listener();
        var source = Source(Constant(1f), new Vector3(0f, 0f, 1f), 1f);
        source.Loop = true;
        source.Play();
        Render();
        source.Transform.Position = new Vector3(0f, 0f, 4f);

        var mix = Render(100);

        Assert.True(mix[0] > 0.95f, $"first sample {mix[0]}");
        // Moving from 1 m to 4 m takes the gain from 1 to 0.25. Spread over 100 frames that is
        // about 0.0075 a frame, so the block ends near 0.25 and no sample rises above the one
        // before.
        Assert.InRange(mix[^2], 0.25f, 0.27f);
        for (var k = 1; k < 100; k++) Assert.True(mix[2 * k] <= mix[2 * k - 2] + 1e-6f);
    }

    [Fact]
    public void Pause_holds_the_position_and_Play_starts_over()
    {
        _ = new HeadlessHost();
        var source = Source(new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray()));
        source.Play();
        Render(100);
        source.Pause();
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.All(Render(100), s => Assert.Equal(0f, s));
        source.UnPause();
        // Frame 100 of the ramp reads 0.1: the paused block neither sounded nor moved the
        // position.
        Assert.Equal(0.1f, Render(1)[0], 4);
        // Time is in seconds of the clip, so 500 frames over the rate lands on frame 500, where
        // the ramp reads 0.5.
        source.Time = 0.5f * 1000 / Rate;
        Assert.Equal(0.5f, Render(1)[0], 4);
        source.Play();
        Assert.Equal(0f, Render(1)[0], 4);
    }

    [Fact]
    public void A_negative_pitch_plays_backwards_from_the_end()
    {
        _ = new HeadlessHost();
        var source = Source(new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray()));
        source.Pitch = -1f;
        source.Play();

        var mix = Render(120);

        // Playback begins at the last frame, 99, with the value 0.99. Output frame 50 reads clip
        // frame 49, and by frame 110 the start of the clip is passed, which ends the sound just as
        // running off the end does.
        Assert.True(mix[0] > 0.98f);
        Assert.Equal(0.5f, mix[2 * 50], 1);
        Assert.Equal(0f, mix[2 * 110]);
        Assert.False(source.IsPlaying);
    }
}

/// <summary>The device's thread mixes while the game plays, stops and moves sounds on the main thread.</summary>
public class AudioThreadTests
{
    static AudioClip Constant(float value, int frames) => new("dc", Enumerable.Repeat(value, frames).ToArray());

    [Fact]
    public void A_block_mixed_off_the_main_thread_uses_the_places_of_the_last_frame()
    {
        _ = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var o = new SceneObject("bike");
        o.Transform.Position = new Vector3(0f, 0f, 1f);
        var source = o.AddComponent<AudioSource>();
        source.Clip = Constant(1f, 100_000);
        source.SpatialBlend = 1f;
        source.Play();
        var block = new float[128];

        o.Transform.Position = new Vector3(0f, 0f, 4f);
        // The object has moved, but no spatial update has run, so the block must still use the
        // distance of 1 m taken at Play.
        AudioMixer.MixBlock(block);
        Assert.Equal(1f, block[^1], 3);
        // Publishes the new place to the mixer. The first block after it ramps the gain down and
        // the second ends settled at 1 / 4.
        AudioMixer.UpdateSpatial();
        AudioMixer.MixBlock(block);
        AudioMixer.MixBlock(block);
        Assert.Equal(0.25f, block[^1], 3);

        o.Transform.Position = new Vector3(0f, 0f, 2f);
        source.Play(); // starting a sound takes the place it has now
        AudioMixer.MixBlock(block);
        AudioMixer.MixBlock(block);
        Assert.Equal(0.5f, block[^1], 3);
    }

    [Fact]
    public void Mixing_on_another_thread_while_the_game_changes_its_sounds_never_breaks()
    {
        var host = new HeadlessHost();
        var shot = Constant(0.1f, 300);
        var sources = Enumerable.Range(0, 8).Select(i =>
        {
            var s = new SceneObject("s" + i).AddComponent<AudioSource>();
            s.Clip = Constant(0.05f, 2000);
            s.Loop = i % 2 == 0;
            return s;
        }).ToList();
        Exception? failure = null;
        var done = false;
        var mixer = new Thread(() =>
        {
            var block = new float[512];
            try
            {
                // The bound ends the thread even if the main thread throws before setting done;
                // without it a failing test could leave the thread mixing on.
                for (var i = 0; i < 200_000 && !Volatile.Read(ref done); i++) AudioMixer.MixBlock(block);
            }
            catch (Exception e) { failure = e; }
        });
        mixer.Start();

        for (var round = 0; round < 3000; round++)
        {
            var s = sources[round % sources.Count];
            switch (round % 6)
            {
                case 0: s.Play(); break;
                case 1: s.PlayOneShot(shot); s.PlayOneShot(shot); break;
                case 2: s.Pitch = 0.5f + round % 5 * 0.5f; s.Time = 0.01f; break;
                // Rounds with remainder 3 of 12 switch the source off and those with remainder 9
                // switch it on, so sounds vanish and return in the middle of mixing.
                case 3: s.SceneObject.SetActive(round % 12 != 3); break;
                case 4: AudioSource.PlayClipAtPoint(shot, new Vector3(round % 7, 0f, 1f)); break;
                default: s.Stop(); s.SceneObject.SetActive(true); break;
            }
            if (round % 10 == 0) host.Step();
        }
        Volatile.Write(ref done, true);
        // Joining before failure is read makes sure the mixing thread has finished and its last
        // write can be seen here.
        mixer.Join();

        Assert.Null(failure);
        // The 300-frame shots end within a few milliseconds of sound, so this time lets the
        // objects made by PlayClipAtPoint be removed; one left over would still be found by name.
        host.RunSeconds(0.2f);
        Assert.Null(SceneObject.Find("One shot audio"));
    }
}

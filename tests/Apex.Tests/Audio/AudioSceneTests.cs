/*
 * Steps audio sources through simulated time on a HeadlessHost and checks what they play, log and
 * leave behind. A test creates its host before any scene object, builds a source with NewSource or
 * PlayClipAtPoint, then lets time pass with RunSeconds. Results are read from the source, from the
 * static AudioMixer, or from host.Audio, which records the sounds that were started. The shared
 * clips Beep (0.2 s) and Crash (0.5 s) set the time steps, so changing their lengths means
 * changing the steps too.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Audio;

/// <summary>Sources living in scenes on the headless host: time passing, objects coming and going, the record.</summary>
public class AudioSceneTests
{
    static readonly AudioClip Beep = Synth.Tone("beep", 880f, 0.2f);
    static readonly AudioClip Crash = Synth.Noise("crash", 0.5f, envelope: Envelope.Pluck(0.5f));

    static AudioSource NewSource(string name = "speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = Beep;
        return source;
    }

    [Fact]
    public void Playback_keeps_real_time_without_a_device_also_while_the_game_is_paused()
    {
        var host = new HeadlessHost();
        var source = NewSource();
        // With the scale at zero, scaled game time stands still, so the 0.1 s position read below
        // can only come from unscaled time.
        GameTime.Scale = 0f;
        source.Play();

        host.RunSeconds(0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 2);
        // 0.1 s plus 0.15 s passes the end of the 0.2 s Beep, and the source does not loop.
        host.RunSeconds(0.15f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_sound_played_at_a_point_removes_its_object_when_the_clip_ends()
    {
        var host = new HeadlessHost();
        var source = AudioSource.PlayClipAtPoint(Crash, new Vector3(4f, 0f, 9f), 0.7f);

        Assert.NotNull(source);
        Assert.Equal("One shot audio", source.SceneObject.Name);
        Assert.Equal(new Vector3(4f, 0f, 9f), source.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(0.7f, source.Volume);
        // The steps straddle the end of the 0.5 s clip: at 0.45 s the object must still exist, at
        // 0.55 s it must be gone.
        host.RunSeconds(0.45f);
        Assert.NotNull(SceneObject.Find("One shot audio"));
        host.RunSeconds(0.1f);
        Assert.Null(SceneObject.Find("One shot audio"));
        Assert.Empty(AudioMixer.Sources);
    }

    [Fact]
    public void The_headless_record_counts_what_each_source_started()
    {
        var host = new HeadlessHost();
        var manager = NewSource("Sound Manager");
        for (var i = 0; i < 3; i++)
        {
            manager.PlayOneShot(Beep);
            // One second outlasts the beep and puts the three starts at 0, 1 and 2 s, which is
            // where the check on Played[2].Time gets its 2.0.
            host.RunSeconds(1f);
        }
        manager.PlayOneShot(Crash, 0.5f);
        AudioSource.PlayClipAtPoint(Crash, Vector3.One);
        manager.Clip = Synth.Tone("music", 220f, 2f);
        manager.Play();

        Assert.Equal(3, host.Audio.CountPlayed(Beep));
        Assert.Equal(2, host.Audio.CountPlayed("crash"));
        // A sound played at a point appears once, as AtPoint, with no extra Play entry for the
        // temporary source behind it.
        Assert.Equal([PlayKind.OneShot, PlayKind.OneShot, PlayKind.OneShot, PlayKind.OneShot, PlayKind.AtPoint, PlayKind.Play],
            host.Audio.Played.Select(p => p.Kind));
        Assert.Equal(2.0, host.Audio.Played[2].Time, 2);
        Assert.Equal(0.5f, host.Audio.Played[3].Volume);
        Assert.Equal("One shot audio", host.Audio.Played[4].Source);
    }

    [Fact]
    public void A_long_headless_run_keeps_the_newest_part_of_the_record()
    {
        var host = new HeadlessHost();
        var source = NewSource();
        for (var i = 0; i < SilentAudio.Capacity; i++) source.PlayOneShot(Beep);
        source.PlayOneShot(Crash);

        // Capacity + 1 sounds were started, so at least one entry has to go. The range lets the
        // record drop up to half of its entries at one time.
        Assert.InRange(host.Audio.Played.Count, SilentAudio.Capacity / 2, SilentAudio.Capacity);
        Assert.Equal(Crash, host.Audio.Played[^1].Clip);
        host.Audio.ClearRecord();
        Assert.Empty(host.Audio.Played);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_disabled_source_does_not_start()
    {
        var host = new HeadlessHost();
        var source = NewSource();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Crash);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, AudioMixer.Sources);

        // Recording starts before Play so that the warning is caught. It has to contain the
        // object's name, which is NewSource's default.
        using var log = Log.Record();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("speaker"));
        // Skip(1) passes over the Play made while the source was enabled; the refused one must not
        // add a second entry.
        Assert.Empty(host.Audio.Played.Where(p => p.Kind == PlayKind.Play).Skip(1));
    }

    [Fact]
    public void A_copy_of_a_playing_object_keeps_the_settings_but_starts_silent_unless_it_plays_on_awake()
    {
        _ = new HeadlessHost();
        var bike = NewSource("bike");
        bike.Loop = true;
        bike.Pitch = 1.7f;
        bike.MinDistance = 3f;
        bike.Play();

        var ghost = SceneObject.Copy(bike.SceneObject).GetComponent<AudioSource>()!;

        Assert.True(bike.IsPlaying);
        Assert.False(ghost.IsPlaying);
        Assert.Equal((Beep, true, 1.7f, 3f), (ghost.Clip, ghost.Loop, ghost.Pitch, ghost.MinDistance));
        Assert.Contains(ghost, AudioMixer.Sources);

        // The original is already awake, so the flag changes nothing for it here; the copy
        // inherits the flag and starts as it wakes.
        bike.PlayOnAwake = true;
        Assert.True(SceneObject.Copy(bike.SceneObject).GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_so_a_player_can_restart_it()
    {
        _ = new HeadlessHost();
        var source = NewSource();
        source.Play();
        source.Clip = Crash;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Many_one_shots_at_once_keep_the_newest()
    {
        _ = new HeadlessHost();
        var source = NewSource();
        // Each clip holds one constant level, i / 1000, so a single mixed sample tells which clips
        // are still sounding.
        var clips = Enumerable.Range(0, AudioSource.MaxOneShots + 4)
            .Select(i => new AudioClip("shot" + i, Enumerable.Repeat(i / 1000f, 8).ToArray())).ToList();
        foreach (var clip in clips) source.PlayOneShot(clip);

        // Two floats are one stereo frame, enough because the clips are constant.
        var mix = new float[2];
        AudioMixer.Render(mix);

        // The four oldest clips carry 0, 0.001, 0.002 and 0.003. Had they survived, the sum would
        // be 0.006 higher, which four decimals of precision catch.
        var expected = clips.Skip(4).Sum(c => c.Samples[0]);
        Assert.Equal(expected, mix[0], 4);
    }
}

/*
 * Checks the sound manager on a headless host that records the clips played, so tests read names,
 * counts and spatial blend from host.Audio.Played rather than listening. Tests call NewManager
 * after creating a HeadlessHost, with a callback that fills in playlists or named sounds before
 * the manager wakes. They then start music or play a sound, advance simulated time with RunSeconds
 * or Step, and inspect the record. Music plays from a separate object named "Background Music",
 * and positional sounds from short-lived ones named "One shot audio".
 */
using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Sound;

public class SoundManagerTests
{
    /// <summary>A sound manager with its audio source, configured before it wakes; music waits for the countdown unless set otherwise.</summary>
    public static SoundManager NewManager(Action<SoundManager>? configure = null)
    {
        var holder = new SceneObject("Sound manager");
        // An inactive holder puts off waking until SetActive(true) below, so the audio source and
        // the callback's settings are in place by then. Adding components to an active object
        // would wake the manager with an empty playlist.
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var manager = holder.AddComponent<SoundManager>();
        manager.musicStart = SoundManager.MusicStart.BeforeCountdown;
        configure?.Invoke(manager);
        holder.SetActive(true);
        return manager;
    }

    static List<AudioClip> Tracks(int count, float seconds = 0.5f) =>
        Enumerable.Range(0, count).Select(k => Synth.Tone("track" + k, 220f + 110f * k, seconds)).ToList();

    [Fact]
    public void The_stored_master_volume_applies_when_the_manager_is_created()
    {
        new HeadlessHost();
        KeyValueStore.SetFloat(StoredKeys.MasterVolume, 0.3f);
        NewManager();
        Assert.Equal(0.3f, AudioListener.Volume);

        // A new host starts with an empty store, so with no saved volume the manager sets 1 and
        // overrides the 0.5 left in the listener.
        new HeadlessHost();
        AudioListener.Volume = 0.5f;
        NewManager();
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void An_ordered_playlist_plays_in_turn_and_wraps()
    {
        var host = new HeadlessHost();
        var manager = NewManager(m => m.backgroundMusic = Tracks(3));
        manager.StartMusic();
        // Half-second tracks start at about 0, 0.5, 1, 1.5 and 2 seconds, so 2.6 seconds covers
        // the five starts compared below. Take(5) drops any later start.
        host.RunSeconds(2.6f);

        var played = host.Audio.Played.Where(p => p.Source == "Background Music").Select(p => p.ClipName).Take(5);
        Assert.Equal(["track0", "track1", "track2", "track0", "track1"], played);
        Assert.False(manager.bgmAudio!.Loop);
        Assert.Equal(0.25f, manager.bgmAudio.Volume);
    }

    [Fact]
    public void A_random_playlist_never_repeats_a_track_and_a_single_track_loops()
    {
        var host = new HeadlessHost();
        var manager = NewManager(m =>
        {
            m.backgroundMusic = Tracks(3, 0.1f);
            m.playMode = SoundManager.PlayMode.Random;
        });
        manager.StartMusic();
        // Six seconds of 0.1-second tracks allow up to about 60 starts. More than 20 are required,
        // enough for an immediate repeat to show up.
        host.RunSeconds(6f);
        var played = host.Audio.Played.Where(p => p.Source == "Background Music").Select(p => p.ClipName).ToList();
        Assert.True(played.Count > 20);
        // Zipping the list with itself shifted by one pairs each track with the one that followed
        // it.
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(3, played.Distinct().Count());

        var solo = new HeadlessHost();
        var single = NewManager(m => m.backgroundMusic = Tracks(1, 0.1f));
        single.StartMusic();
        solo.RunSeconds(1f);
        Assert.True(single.bgmAudio!.Loop);
        // A looping source is recorded once, when it starts, so one entry after ten clip lengths
        // shows that the track was not started again.
        Assert.Single(solo.Audio.Played, p => p.Source == "Background Music");
    }

    [Fact]
    public void Music_waits_for_its_moment_and_an_empty_playlist_makes_no_music_object()
    {
        var host = new HeadlessHost();
        var immediate = NewManager(m =>
        {
            m.musicStart = SoundManager.MusicStart.Immediate;
            m.backgroundMusic = Tracks(2);
        });
        host.Step();
        Assert.NotNull(immediate.bgmAudio);

        var silent = new HeadlessHost();
        var empty = NewManager(m => m.musicStart = SoundManager.MusicStart.Immediate);
        silent.Step();
        Assert.Null(empty.bgmAudio);
        Assert.Null(SceneObject.Find("Background Music"));
    }

    [Fact]
    public void Every_extra_sound_of_a_name_plays_and_unknown_names_play_nothing()
    {
        var host = new HeadlessHost();
        var win = Synth.Tone("win", 660f, 0.2f);
        var cheer = Synth.Tone("cheer", 990f, 0.2f);
        // The cheer clip is listed under both names, so the result shows that entries are picked
        // by name and played in list order.
        var manager = NewManager(m => m.additionalGameSounds =
        [
            new() { soundName = "winSound", sound = win },
            new() { soundName = "failsound", sound = cheer },
            new() { soundName = "winSound", sound = cheer },
        ]);

        manager.PlaySound("winSound", true);
        manager.PlaySound("nothing", true);
        Assert.Equal(["win", "cheer"], host.Audio.Played.Select(p => p.ClipName));
        Assert.All(host.Audio.Played, p => Assert.Equal(0f, p.SpatialBlend));

        // The second argument chooses flat sound: true gave a spatial blend of 0 above, false
        // gives 1, fully positional.
        manager.PlaySound("failsound", false);
        Assert.Equal(1f, host.Audio.Played[^1].SpatialBlend);
    }

    [Fact]
    public void Positional_one_shots_remove_their_object_after_the_clip()
    {
        var host = new HeadlessHost();
        var crash = Synth.Noise("crash", 0.5f);
        var manager = NewManager(m => m.additionalGameSounds = [new() { soundName = "horn", sound = crash }]);

        manager.PlayClip(crash, new Vector3(3, 0, 4), 0.6f, 7f);
        var shot = SceneObject.Find("One shot audio")!;
        var source = shot.GetComponent<AudioSource>()!;
        Assert.Equal((new Vector3(3, 0, 4), 0.6f, 7f, 1f), (shot.Transform.Position, source.Volume, source.MinDistance, source.SpatialBlend));

        manager.PlaySoundAtLocation("horn", new Vector3(-5, 0, 0));
        Assert.Equal(2, host.Audio.Played.Count(p => p.Kind == PlayKind.AtPoint));
        // The clip lasts 0.5 seconds, so 0.6 is just past its end. Find returning null means that
        // no object of that name is left from either call.
        host.RunSeconds(0.6f);
        Assert.Null(SceneObject.Find("One shot audio"));
    }
}

/*
 * Plays race sounds through one AudioSource on its own object, and music through a second source
 * that StartMusic creates. OnCreated publishes the static instance and applies the stored volumes,
 * and BeforeFirstFrame may then start the playlist. Once music exists, EveryFrame polls its source
 * and picks another track when it has stopped. Order mode steps trackIndex, while random mode
 * compares against lastIndex, which PlayMusicTrack records for both.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The scene's non-engine sounds: the four race sounds, named extra sounds, positional one-shots and the
/// background playlist; it also applies the player's master volume to everything the game plays.
/// </summary>
public class SoundManager : Component
{
    public enum PlayMode { Order = 0, Random = 1 }

    public enum MusicStart { Immediate = 0, BeforeCountdown = 1, AfterCountdown = 2 }

    [Serializable]
    public class DefaultSounds
    {
        public AudioClip? countdownSound;
        public AudioClip? startRaceSound;
        public AudioClip? checkpointSound;
        public AudioClip? speedTrapSound;
    }

    [Serializable]
    public class AdditionalGameSounds
    {
        public string soundName = string.Empty;
        public AudioClip? sound;
    }

    public static SoundManager? instance;
    public AudioSource? audioSource;
    public DefaultSounds defaultSounds = new();
    public List<AdditionalGameSounds> additionalGameSounds = [];
    public MusicStart musicStart = MusicStart.Immediate;
    public PlayMode playMode = PlayMode.Order;
    public float musicVolume = 0.25f;
    public List<AudioClip> backgroundMusic = [];
    public AudioSource? bgmAudio;
    /// <summary>
    /// Advanced only in order mode. StartMusic plays track 0 without touching it, so from the
    /// default 0 the first advance gives track 1.
    /// </summary>
    public int trackIndex;
    public int lastIndex;

    /// <summary>Crash sounds at once that play without making an object: a few riders bumping, a few contact points each.</summary>
    const int PointSoundHolders = 16;

    protected override void OnCreated()
    {
        instance = this;
        audioSource = GetComponent<AudioSource>();
        SetVolume();
        AudioSource.ReserveHolders(PointSoundHolders);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void BeforeFirstFrame()
    {
        // With the other two values bgmAudio stays null and EveryFrame does nothing until
        // StartMusic is called from elsewhere.
        if (musicStart == MusicStart.Immediate) StartMusic();
    }

    /// <summary>Reapplies the stored master, music and effects volumes (full volume where none is stored).</summary>
    public void SetVolume()
    {
        // The key is tested first so that a player with no stored volume gets the fallback
        // constant, not whatever GetFloat yields for a missing key.
        AudioListener.Volume = KeyValueStore.HasKey(StoredKeys.MasterVolume)
            ? KeyValueStore.GetFloat(StoredKeys.MasterVolume)
            : StoredKeys.MasterVolumeWhenAbsent;
        PlayerOptions.ApplyNow();
    }

    public void PlayDefaultSound(AudioClip? clip)
    {
        if (audioSource is null || clip is null) return;
        // The blend belongs to the source shared with PlaySound, which may have left it at 1, so
        // it is set before each play.
        audioSource.SpatialBlend = 0f;
        audioSource.PlayOneShot(clip);
    }

    /// <summary>Plays every extra sound of that name; unknown names play nothing.</summary>
    public void PlaySound(string name, bool sound2D)
    {
        if (audioSource is null) return;
        audioSource.SpatialBlend = sound2D ? 0f : 1f;
        foreach (var entry in additionalGameSounds)
            if (entry.soundName == name && entry.sound is not null) audioSource.PlayOneShot(entry.sound);
    }

    public void PlaySoundAtLocation(string name, Vector3 location)
    {
        if (audioSource is not null) audioSource.SpatialBlend = 1f;
        foreach (var entry in additionalGameSounds)
            if (entry.soundName == name && entry.sound is not null) AudioSource.PlayClipAtPoint(entry.sound, location);
    }

    /// <summary>A positional one-shot on a temporary object that removes itself when the clip ends.</summary>
    public void PlayClip(AudioClip? clip, Vector3 position, float volume, float minDistance)
    {
        var source = AudioSource.PlayClipAtPoint(clip, position, volume);
        if (source is not null) source.MinDistance = minDistance;
    }

    public void StartMusic()
    {
        Log.Info("mainplayer ----> " + backgroundMusic.Count);
        if (backgroundMusic.Count == 0) return;
        bgmAudio = new SceneObject("Background Music").AddComponent<AudioSource>();
        // A lone track loops inside the source, so EveryFrame does not have to restart it. With
        // two or more, looping must be off, because the stop is the cue for the next track.
        bgmAudio.Loop = backgroundMusic.Count == 1;
        bgmAudio.Group = AudioGroup.Music;
        bgmAudio.SpatialBlend = 0f;
        PlayMusicTrack(playMode == PlayMode.Random ? Runtime.ActiveScene.Random.Range(0, backgroundMusic.Count) : 0);
    }

    protected override void EveryFrame()
    {
        if (bgmAudio is null || bgmAudio.IsDestroyed) return;
        if (!bgmAudio.IsPlaying)
        {
            if (playMode == PlayMode.Random)
            {
                NewRandomTrack();
            }
            else
            {
                trackIndex = (trackIndex + 1) % backgroundMusic.Count;
                PlayMusicTrack(trackIndex);
            }
        }
        // Rewritten each frame, so a change to musicVolume takes effect while a track plays and a
        // volume set directly on bgmAudio is overwritten.
        bgmAudio.Volume = musicVolume;
    }

    void PlayMusicTrack(int index)
    {
        Log.Info("mainplayera_AAA_full ----> ", bgmAudio!.Clip?.Name);
        bgmAudio.Clip = backgroundMusic[index];
        Log.Info("mainplayera_full__1 ----> ", bgmAudio.Clip?.Name);
        bgmAudio.Play();
        lastIndex = index;
    }

    void NewRandomTrack()
    {
        var index = 0;
        if (backgroundMusic.Count > 1)
        {
            // Draws again until the index differs from the track just played: with three tracks
            // and lastIndex 2, only 0 or 1 is accepted. The Count > 1 test must stay, since a
            // single track with lastIndex 0 would keep this loop running forever.
            do index = Runtime.ActiveScene.Random.Range(0, backgroundMusic.Count);
            while (index == lastIndex);
        }
        PlayMusicTrack(index);
    }
}

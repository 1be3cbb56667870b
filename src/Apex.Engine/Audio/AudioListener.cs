namespace Apex.Engine;

/// <summary>Which of the player's volumes a source answers to.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// The ears of the scene, usually on the active camera: 3D sounds are heard relative to its position and
/// facing. <see cref="Volume"/> scales everything the game plays (0 mutes, as pausing does); the music and
/// the effects each have a volume of their own under it.
/// </summary>
public sealed class AudioListener : Component
{
    static float volume = 1f, musicVolume = 1f, effectsVolume = 1f;

    /// <summary>The global volume, 0 to 1.</summary>
    public static float Volume { get => volume; set => volume = Mathx.Clamp01(value); }

    /// <summary>The volume of sources in <see cref="AudioGroup.Music"/>, 0 to 1, under the global volume.</summary>
    public static float MusicVolume { get => musicVolume; set => musicVolume = Mathx.Clamp01(value); }

    /// <summary>The volume of every other source, 0 to 1, under the global volume.</summary>
    public static float EffectsVolume { get => effectsVolume; set => effectsVolume = Mathx.Clamp01(value); }

    internal static float GroupVolume(AudioGroup group) => volume * (group == AudioGroup.Music ? musicVolume : effectsVolume);

    protected override void OnEnabled() => AudioMixer.Register(this);

    protected override void OnDisabled() => AudioMixer.Unregister(this);
}

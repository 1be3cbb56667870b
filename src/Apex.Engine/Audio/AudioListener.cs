namespace Apex.Engine;

/// <summary>
/// The ears of the scene, usually on the active camera: 3D sounds are heard relative to its position and
/// facing. <see cref="Volume"/> scales everything the game plays (0 mutes, as pausing does).
/// </summary>
public sealed class AudioListener : Component
{
    static float volume = 1f;

    /// <summary>The global volume, 0 to 1.</summary>
    public static float Volume { get => volume; set => volume = Mathx.Clamp01(value); }

    protected override void OnEnabled() => AudioMixer.Register(this);

    protected override void OnDisabled() => AudioMixer.Unregister(this);
}

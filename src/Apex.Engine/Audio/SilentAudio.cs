using System.Numerics;

namespace Apex.Engine;

public enum PlayKind { Play, OneShot, AtPoint }

/// <summary>One sound that a source started: what, where from, how loud and when (unscaled seconds).</summary>
public readonly record struct PlayedSound(AudioClip Clip, string Source, PlayKind Kind, float Volume,
    float SpatialBlend, Vector3 Position, double Time)
{
    public string ClipName => Clip.Name;
}

/// <summary>
/// The audio backend without a device (headless runs, tests, a desktop with no sound card): it mixes
/// nothing but keeps playback moving in real time, so clips end, loops go on and one-shot objects remove
/// themselves. It keeps a record of what was started, so a test can count, say, the countdown beeps.
/// </summary>
public sealed class SilentAudio(bool record = true) : IRuntimeSystem
{
    /// <summary>The record keeps the newest this many sounds.</summary>
    public const int Capacity = 10_000;

    readonly List<PlayedSound> played = [];

    public IReadOnlyList<PlayedSound> Played => played;

    public int CountPlayed(AudioClip clip) => played.Count(p => p.Clip == clip);

    public int CountPlayed(string clipName) => played.Count(p => p.Clip.Name == clipName);

    public void ClearRecord() => played.Clear();

    public void Render() => AudioMixer.Advance(GameTime.UnscaledDelta);

    internal void Record(in PlayedSound sound)
    {
        if (!record) return;
        if (played.Count == Capacity) played.RemoveRange(0, Capacity / 2);
        played.Add(sound);
    }
}

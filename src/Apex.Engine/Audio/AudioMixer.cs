using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// The software mixer: every enabled source's clips into one interleaved stereo float buffer, resampled
/// for pitch, with distance attenuation and pan for 3D sources relative to the active listener, scaled by
/// the listener's volumes (<see cref="AudioListener.Volume"/> and the source's group), and held within [-1, 1] by a
/// limiter on the sum.
/// Each frame the main thread works out every source's gains from the scene (<see cref="UpdateSpatial"/>);
/// a device's own thread may then mix from those alone (<see cref="MixBlock"/>), so a slow frame never
/// starves the device. Playback state is shared under <see cref="Gate"/>. Without a device,
/// <see cref="Advance"/> keeps playback moving in time without making sound.
/// </summary>
public static class AudioMixer
{
    /// <summary>The output rate, and the rate of the clips that <see cref="Synth"/> makes.</summary>
    public const int SampleRate = 44100;

    /// <summary>How long the limiter takes to give back most of what it took (to 1/e of it), seconds.</summary>
    public const float LimiterReleaseSeconds = 0.25f;

    static readonly List<AudioSource> SourceList = [];
    // The limiter's gain now: 1 until a sum goes past full scale.
    static float limiterGain = 1f;
    static readonly List<AudioListener> ListenerList = [];

    /// <summary>Held while playback state changes or is mixed.</summary>
    internal static readonly Lock Gate = new();

    /// <summary>The limiter's gain after the last block mixed: 1 while the mix stays within full scale, less while it holds a louder moment down.</summary>
    public static float LimiterGain => limiterGain;

    /// <summary>The enabled sources on active objects.</summary>
    public static IReadOnlyList<AudioSource> Sources => SourceList;

    /// <summary>The listener the mix is heard from: the one enabled last, so a camera switch hands over to the new camera's.</summary>
    public static AudioListener? ActiveListener => ListenerList.Count == 0 ? null : ListenerList[^1];

    /// <summary>On the main thread: the scene as it is now, then the next stretch of sound from it.</summary>
    public static void Render(Span<float> stereo, int sampleRate = SampleRate)
    {
        UpdateSpatial();
        MixBlock(stereo, sampleRate);
    }

    /// <summary>
    /// Main thread, once a frame: every source's gains from where it and the listener are now, and the
    /// retirement of one-shot objects whose sound has ended.
    /// </summary>
    public static void UpdateSpatial()
    {
        var ear = CurrentEar();
        lock (Gate)
            for (var i = 0; i < SourceList.Count; i++) SourceList[i].UpdateGains(ear);
        RemoveFinishedTemporaries();
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (left, right, left, right...) with the next stretch of the game's sound,
    /// at the gains of the last <see cref="UpdateSpatial"/>. Safe on any thread.
    /// </summary>
    public static void MixBlock(Span<float> stereo, int sampleRate = SampleRate)
    {
        if (stereo.Length % 2 != 0) throw new ArgumentException("a stereo buffer holds an even number of samples", nameof(stereo));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        stereo.Clear();
        lock (Gate)
        {
            for (var i = 0; i < SourceList.Count; i++) SourceList[i].MixInto(stereo, sampleRate);
            Limit(stereo, sampleRate);
        }
    }

    /// <summary>
    /// Keeps the sum within full scale without clipping it: a frame that would pass it turns the whole mix down
    /// at once, both sides alike, and the gain comes back over <see cref="LimiterReleaseSeconds"/>. A pile-up of
    /// engines and crashes dips for a moment instead of crackling; a mix that stays below full scale is untouched.
    /// </summary>
    static void Limit(Span<float> stereo, int sampleRate)
    {
        var release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
        var gain = limiterGain;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            // A NaN or infinite sample would reach the device as noise or silence it for good: it becomes 0.
            var left = float.IsFinite(stereo[i]) ? stereo[i] : 0f;
            var right = float.IsFinite(stereo[i + 1]) ? stereo[i + 1] : 0f;
            gain += (1f - gain) * release;
            var peak = Math.Max(Math.Abs(left), Math.Abs(right));
            if (peak * gain > 1f) gain = 1f / peak;
            // The clamp keeps rounding from passing full scale.
            stereo[i] = Math.Clamp(left * gain, -1f, 1f);
            stereo[i + 1] = Math.Clamp(right * gain, -1f, 1f);
        }
        limiterGain = gain;
    }

    /// <summary>A new run starts with the limiter at rest.</summary>
    internal static void Reset()
    {
        lock (Gate) limiterGain = 1f;
        AudioSource.ResetStartPoints();
    }

    /// <summary>Moves every source's playback on by real seconds, silently.</summary>
    public static void Advance(double seconds)
    {
        if (seconds <= 0) return;
        lock (Gate)
            for (var i = 0; i < SourceList.Count; i++) SourceList[i].Advance(seconds);
        RemoveFinishedTemporaries();
    }

    internal static void Register(AudioSource source)
    {
        source.UpdateGains(CurrentEar());
        lock (Gate)
            if (!SourceList.Contains(source)) SourceList.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        lock (Gate) SourceList.Remove(source);
    }

    internal static void Register(AudioListener listener)
    {
        ListenerList.Remove(listener);
        ListenerList.Add(listener);
    }

    internal static void Unregister(AudioListener listener) => ListenerList.Remove(listener);

    internal static void Started(AudioSource source, AudioClip clip, PlayKind kind, float volume) =>
        Runtime.GetSystem<SilentAudio>()?.Record(new PlayedSound(clip, source.SceneObject.Name, kind, volume,
            source.SpatialBlend, source.Transform.Position, GameTime.UnscaledElapsed));

    /// <summary>Main thread only: the list changes only there, so reading it needs no lock.</summary>
    static void RemoveFinishedTemporaries()
    {
        // Backwards: a retired holder leaves the list.
        for (var i = SourceList.Count - 1; i >= 0; i--)
        {
            var source = SourceList[i];
            if (source.removeWhenDone && source.IsSilent && !source.SceneObject.DestroyPending) source.Retire();
        }
    }

    internal static Ear CurrentEar()
    {
        var listener = ActiveListener;
        // Without a listener 3D sounds are heard from the world's origin, facing +z.
        return listener is null
            ? new Ear(Vector3.Zero, Vector3.UnitX)
            : new Ear(listener.Transform.Position, listener.Transform.Right);
    }

    /// <summary>Where the mix is heard from.</summary>
    internal readonly record struct Ear(Vector3 Position, Vector3 Right)
    {
        /// <summary>
        /// Left and right gains of a source at <paramref name="at"/>: 1 for flat sound; for positional sound
        /// MinDistance / distance between the two distances (full volume inside), and a pan that leaves the
        /// far ear silent for a sound straight to one side.
        /// </summary>
        public (float Left, float Right) Gains(Vector3 at, float spatialBlend, float minDistance, float maxDistance)
        {
            if (spatialBlend <= 0f) return (1f, 1f);
            var offset = at - Position;
            var distance = offset.Length();
            var attenuation = distance <= minDistance ? 1f : minDistance / Math.Min(distance, Math.Max(maxDistance, minDistance));
            var pan = distance > 1e-5f ? Math.Clamp(Vector3.Dot(offset, Right) / distance, -1f, 1f) : 0f;
            var flat = 1f - spatialBlend;
            return (flat + spatialBlend * attenuation * Math.Min(1f, 1f - pan),
                    flat + spatialBlend * attenuation * Math.Min(1f, 1f + pan));
        }
    }
}

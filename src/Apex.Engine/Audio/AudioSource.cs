using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Plays clips from its scene object: one main clip (<see cref="Play"/>, loop, pause, time) and any number
/// of one-shots over it. <see cref="SpatialBlend"/> 0 is flat (2D), 1 fully positional (3D): heard quieter
/// beyond <see cref="MinDistance"/> and panned toward the side of the listener it is on.
/// Audio runs on real time: the global time scale does not pause it (the game mutes the listener instead).
/// Disabling the source, or its object, stops everything it plays.
/// Playback state may be mixed on the audio device's thread: it changes only under <see cref="AudioMixer"/>'s lock.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots beyond this many at once replace the oldest one.</summary>
    public const int MaxOneShots = 16;

    static readonly List<AudioSource> SpareHolders = [];
    // How many loops have started anywhere: a fixed run of start points, so a run sounds the same every time.
    static uint startDraws;

    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    float minDistance = 1f;
    float maxDistance = 500f;

    // Playback state; a copy of the object starts silent (see OnCreated).
    Voice main;
    bool paused;
    Voice[] oneShots = [];
    int oneShotCount;
    internal bool removeWhenDone;
    // Gains for the mix, worked out on the main thread each frame; the mix ramps from the last ones used.
    float targetLeft = -1f, targetRight;
    float lastGainLeft = -1f, lastGainRight;

    /// <summary>The main clip. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            lock (AudioMixer.Gate)
            {
                clip = value;
                main = default;
                paused = false;
            }
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume { get => volume; set => volume = Mathx.Clamp01(value); }

    /// <summary>Music or effects: which of the player's volumes applies on top of the global one.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Playback rate: 2 is an octave up and twice as fast, 0 holds still. -3 to 3; below 0 plays backwards.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? pitch : Math.Clamp(value, -3f, 3f); }

    public bool Loop { get; set; }

    /// <summary>0 = flat (2D), 1 = fully positional (3D); values between mix the two.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Mathx.Clamp01(value); }

    /// <summary>Within this distance a 3D sound is at full volume; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0f, value); }

    /// <summary>Beyond this distance a 3D sound gets no quieter.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0f, value); }

    /// <summary>
    /// A looping main clip starts at a point of its own rather than at its beginning: many sources that share one
    /// loop and start together (every wheel's skid, every car's engine on the grid) then never play it in step,
    /// which would add up to one hollow sound twice as loud as it should be.
    /// </summary>
    public bool StartAnywhere { get; set; }

    /// <summary>Starts the main clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main clip is playing (not paused, not finished). One-shots do not count.</summary>
    public bool IsPlaying => main.Clip is not null && !paused;

    public bool IsPaused => paused && main.Clip is not null;

    /// <summary>Seconds into the main clip while it plays or is paused; 0, and not settable, while stopped.</summary>
    public float Time
    {
        get
        {
            lock (AudioMixer.Gate) return main.Clip is { } playing ? (float)(main.Position / playing.SampleRate) : 0f;
        }
        set
        {
            lock (AudioMixer.Gate)
                if (main.Clip is { } playing)
                    main.Position = Math.Clamp(value, 0f, playing.Length) * (double)playing.SampleRate;
        }
    }

    /// <summary>Starts the main clip from its beginning (its end when the pitch is negative).</summary>
    public void Play()
    {
        if (CanPlay("Play")) StartMain(PlayKind.Play);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        lock (AudioMixer.Gate)
        {
            main = default;
            paused = false;
            Array.Clear(oneShots);
            oneShotCount = 0;
        }
    }

    /// <summary>Holds the main clip and the one-shots where they are, until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        lock (AudioMixer.Gate) paused = true;
    }

    public void UnPause()
    {
        lock (AudioMixer.Gate) paused = false;
    }

    /// <summary>Plays a clip once over whatever the source plays, with the source's volume, pitch and position.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"Audio source on '{SceneObject.Name}' was asked to play a one-shot without a clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        UpdateGains(AudioMixer.CurrentEar());
        lock (AudioMixer.Gate)
        {
            if (oneShotCount == oneShots.Length && oneShots.Length < MaxOneShots)
                Array.Resize(ref oneShots, Math.Max(2, Math.Min(MaxOneShots, oneShots.Length * 2)));
            if (oneShotCount == MaxOneShots) RemoveOneShot(0);
            oneShots[oneShotCount++] = new Voice(oneShot, Math.Max(0f, volumeScale));
        }
        AudioMixer.Started(this, oneShot, PlayKind.OneShot, volume * volumeScale);
    }

    /// <summary>
    /// Plays a clip once at a world position on a temporary object named "One shot audio", fully 3D,
    /// which goes inactive when the clip ends and serves a later call. Returns its source (to change its
    /// minimum distance, say); do not keep it past the sound.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("A sound was asked to play at a point without a clip");
            return null;
        }
        var source = SpareHolder() ?? NewHolder();
        source.Transform.Position = position;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        if (!source.IsActiveAndEnabled)
        {
            SceneObject.Destroy(source.SceneObject);
            return null;
        }
        source.StartMain(PlayKind.AtPoint);
        return source;
    }

    /// <summary>Makes holders for this many sounds at points ahead of time, so the first ones in play make no objects.</summary>
    public static void ReserveHolders(int count)
    {
        SpareHolders.RemoveAll(static spare => spare.IsDestroyed);
        for (var i = 0; i < count; i++) SpareHolders.Add(NewHolder(awake: false));
    }

    static AudioSource NewHolder(bool awake = true)
    {
        var holder = new SceneObject("One shot audio");
        holder.SetActive(awake);
        var source = holder.AddComponent<AudioSource>();
        source.removeWhenDone = true;
        return source;
    }

    /// <summary>A holder of the scene being filled whose sound has ended, awake again with a new source's settings; null when none is left.</summary>
    static AudioSource? SpareHolder()
    {
        var scene = Runtime.CreationTarget;
        for (var i = SpareHolders.Count - 1; i >= 0; i--)
        {
            var spare = SpareHolders[i];
            if (spare.SceneObject.Scene != scene && !spare.IsDestroyed) continue;
            SpareHolders.RemoveAt(i);
            // Holders of an unloaded scene went with it.
            if (spare.IsDestroyed || spare.SceneObject.DestroyPending) continue;
            spare.pitch = 1f;
            spare.minDistance = 1f;
            spare.maxDistance = 500f;
            spare.Loop = false;
            spare.PlayOnAwake = false;
            spare.SceneObject.SetActive(true);
            return spare;
        }
        return null;
    }

    /// <summary>Its sound at a point has ended: the holder sleeps until the next one, so a crash in a race makes no new object.</summary>
    internal void Retire()
    {
        SceneObject.SetActive(false);
        SpareHolders.Add(this);
    }

    protected override void OnCreated()
    {
        // Fields of a copied object arrive copied, playback included: a copy starts silent.
        main = default;
        paused = false;
        oneShots = [];
        oneShotCount = 0;
        targetLeft = lastGainLeft = -1f;
    }

    protected override void OnEnabled()
    {
        AudioMixer.Register(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        AudioMixer.Unregister(this);
    }

    void StartMain(PlayKind kind)
    {
        // Gains as the source is now, not as the last frame left them: the device may mix before the next frame.
        UpdateGains(AudioMixer.CurrentEar());
        lock (AudioMixer.Gate)
        {
            paused = false;
            main = clip is null ? default : new Voice(clip, 1f) { Position = pitch < 0f ? clip.Frames - 1e-6 : StartPoint(clip) };
        }
        if (clip is not null) AudioMixer.Started(this, clip, kind, volume);
    }

    /// <summary>The frame the main clip starts from: 0, or for a loop that starts anywhere the next of a fixed run of scattered points.</summary>
    double StartPoint(AudioClip playing)
    {
        if (!StartAnywhere || !Loop) return 0;
        // A hashed count rather than an evenly spread sequence: loops of whole engine cycles would fall nearly in step on one.
        var x = ++startDraws;
        x = unchecked((x ^ (x >> 16)) * 0x7FEB352Du);
        x = unchecked((x ^ (x >> 15)) * 0x846CA68Bu);
        x ^= x >> 16;
        return Math.Floor(x / 4294967296.0 * playing.Frames);
    }

    /// <summary>A new run starts its loops where the last run's first loops started.</summary>
    internal static void ResetStartPoints() => startDraws = 0;

    bool CanPlay(string call)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Audio source on '{SceneObject.Name}' is disabled or inactive: {call} ignored");
        return false;
    }

    /// <summary>Nothing left to play: main clip and one-shots done.</summary>
    internal bool IsSilent => main.Clip is null && oneShotCount == 0;

    /// <summary>Works out this frame's gains from the source's and the listener's places (main thread).</summary>
    internal void UpdateGains(in AudioMixer.Ear ear)
    {
        var (left, right) = ear.Gains(Transform.Position, spatialBlend, minDistance, maxDistance);
        var master = AudioListener.GroupVolume(Group);
        targetLeft = left * volume * master;
        targetRight = right * volume * master;
    }

    /// <summary>Adds this source's sound to a stereo buffer at the last gains worked out, and moves its playback on.</summary>
    internal void MixInto(Span<float> stereo, int sampleRate)
    {
        var left = targetLeft;
        var right = targetRight;
        // Ramp from the last block's gains so volume, pitch-driven and moving sounds change without clicks.
        var fromLeft = lastGainLeft < 0f ? left : lastGainLeft;
        var fromRight = lastGainLeft < 0f ? right : lastGainRight;
        lastGainLeft = left;
        lastGainRight = right;
        if (paused) return;
        var g = new Ramp(fromLeft, fromRight, left, right);
        if (main.Clip is not null && !main.Mix(stereo, sampleRate, pitch, Loop, g)) main = default;
        for (var i = oneShotCount - 1; i >= 0; i--)
            if (!oneShots[i].Mix(stereo, sampleRate, pitch, false, g)) RemoveOneShot(i);
    }

    /// <summary>Moves playback on by real seconds without making sound (no audio device, headless).</summary>
    internal void Advance(double seconds)
    {
        if (paused) return;
        if (main.Clip is not null && !main.Advance(seconds, pitch, Loop)) main = default;
        for (var i = oneShotCount - 1; i >= 0; i--)
            if (!oneShots[i].Advance(seconds, pitch, false)) RemoveOneShot(i);
    }

    void RemoveOneShot(int index)
    {
        oneShotCount--;
        Array.Copy(oneShots, index + 1, oneShots, index, oneShotCount - index);
        oneShots[oneShotCount] = default;
    }

    /// <summary>Left and right gains at the start and the end of a block.</summary>
    internal readonly record struct Ramp(float FromLeft, float FromRight, float ToLeft, float ToRight);

    /// <summary>One clip playing: where it is, in the clip's frames, and its own volume factor.</summary>
    internal struct Voice(AudioClip clip, float scale)
    {
        public AudioClip? Clip = clip;
        public double Position;
        public readonly float Scale = scale;

        /// <summary>False once a clip that does not loop has run out.</summary>
        public bool Mix(Span<float> stereo, int sampleRate, float pitch, bool loop, in Ramp gain)
        {
            var c = Clip!;
            var data = c.Data;
            var channels = c.Channels;
            var frames = c.Frames;
            var step = pitch * c.SampleRate / (double)sampleRate;
            var outFrames = stereo.Length / 2;
            var left = gain.FromLeft * Scale;
            var right = gain.FromRight * Scale;
            var leftStep = (gain.ToLeft - gain.FromLeft) * Scale / outFrames;
            var rightStep = (gain.ToRight - gain.FromRight) * Scale / outFrames;
            var position = Position;
            for (var i = 0; i < outFrames; i++)
            {
                if (position >= frames || position < 0)
                {
                    if (!loop) { Position = position; return false; }
                    position -= Math.Floor(position / frames) * frames;
                }
                var i0 = (int)position;
                var frac = (float)(position - i0);
                var i1 = i0 + 1 < frames ? i0 + 1 : loop ? 0 : i0;
                float l, r;
                if (channels == 1)
                {
                    l = r = data[i0] + (data[i1] - data[i0]) * frac;
                }
                else
                {
                    l = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac;
                    r = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac;
                }
                stereo[2 * i] += l * left;
                stereo[2 * i + 1] += r * right;
                left += leftStep;
                right += rightStep;
                position += step;
            }
            Position = position;
            return loop || (position < frames && position >= 0);
        }

        public bool Advance(double seconds, float pitch, bool loop)
        {
            var frames = Clip!.Frames;
            Position += seconds * Clip.SampleRate * pitch;
            if (Position < frames && Position >= 0) return true;
            if (!loop) return false;
            Position -= Math.Floor(Position / frames) * frames;
            return true;
        }
    }
}

namespace Apex.Engine;

/// <summary>
/// Runs the frame loop without a window at a fixed frame time, as fast as it can: tests, benchmarks, --headless.
/// Sound goes to a <see cref="SilentAudio"/> that records what was played (<see cref="Audio"/>).
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <param name="recordSounds">Keep the record of played sounds; runs that never read it go without its growing list.</param>
    public HeadlessHost(int seed = 1, float frameTime = DefaultFrameTime, bool recordSounds = true)
    {
        FrameTime = frameTime;
        Runtime.Reset(seed);
        Audio = new SilentAudio(recordSounds);
        Runtime.AddSystem(Audio);
    }

    public SilentAudio Audio { get; }

    public float FrameTime { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Runs frames for this many seconds of unscaled host time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs until the condition holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
        }
        return condition();
    }
}

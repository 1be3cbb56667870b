namespace Apex.Engine;

/// <summary>
/// Clocks of the frame loop. Scaled time stops when <see cref="Scale"/> is 0; unscaled time always runs.
/// Inside a physics step <see cref="Delta"/> is the fixed step, so per-step code can use it too.
/// </summary>
public static class GameTime
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float DefaultFixedDelta = 0.01f;

    public static float Scale
    {
        get => scale;
        set => scale = Math.Max(0f, value);
    }
    static float scale = 1f;

    public static float FixedDelta { get; set; } = DefaultFixedDelta;

    /// <summary>
    /// At most this many physics steps run in one frame; beyond it game time slows down instead of piling up steps.
    /// Twenty keep game time with the clock down to 5 frames a second.
    /// </summary>
    public static int MaxStepsPerFrame { get; set; } = DefaultMaxStepsPerFrame;

    public const int DefaultMaxStepsPerFrame = 20;

    /// <summary>
    /// Wall seconds the steps of one frame may take: past it the frame's remaining steps are dropped and game time
    /// slows. When steps cost more than the time they cover, running them all would only make the next frame longer
    /// and need more steps still. Checked only where a host gives a <see cref="WallClock"/>.
    /// </summary>
    public static float MaxStepSecondsPerFrame { get; set; } = DefaultMaxStepSecondsPerFrame;

    public const float DefaultMaxStepSecondsPerFrame = 0.1f;

    /// <summary>Seconds of real time, set by hosts that run in real time; hosts of fixed frames leave it unset and stay repeatable.</summary>
    public static Func<double>? WallClock { get; set; }

    /// <summary>Scaled seconds of this frame (the fixed step while a physics step runs).</summary>
    public static float Delta => InFixedStep ? FixedDelta : FrameDelta;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public static float FrameDelta { get; internal set; }

    public static float UnscaledDelta { get; internal set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static double Elapsed { get; internal set; }

    public static double UnscaledElapsed { get; internal set; }

    /// <summary>Scaled seconds of simulated physics since the host started.</summary>
    public static double FixedElapsed { get; internal set; }

    public static long FrameCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        scale = 1f;
        FixedDelta = DefaultFixedDelta;
        MaxStepsPerFrame = DefaultMaxStepsPerFrame;
        MaxStepSecondsPerFrame = DefaultMaxStepSecondsPerFrame;
        WallClock = null;
        FrameDelta = UnscaledDelta = 0f;
        Elapsed = UnscaledElapsed = FixedElapsed = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}

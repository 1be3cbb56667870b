namespace Apex.Engine;

/// <summary>Frames per second in real time, averaged over half-second windows so the figure can be read.</summary>
public sealed class FrameRateCounter
{
    const float Window = 0.5f;
    float elapsed;
    int frames;

    /// <summary>The last window's average, 0 until the first window closes.</summary>
    public int FramesPerSecond { get; private set; }

    public void Tick(float unscaledDelta)
    {
        elapsed += MathF.Max(0f, unscaledDelta);
        frames++;
        if (elapsed < Window) return;
        FramesPerSecond = (int)MathF.Round(frames / elapsed);
        elapsed = 0f;
        frames = 0;
    }
}

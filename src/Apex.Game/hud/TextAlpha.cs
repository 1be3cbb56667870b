using Apex.Engine;

namespace Apex;

/// <summary>Makes a UI text pulse: it fades in and out on unscaled time, so it keeps pulsing while the game is paused.</summary>
public class TextAlpha : Component
{
    public float fadeSpeed = 2f;
    Text? text;

    protected override void BeforeFirstFrame() => text = GetComponent<Text>();

    protected override void EveryFrame()
    {
        if (text is not { Enabled: true } || text.Chars.Length == 0) return;
        text.color = text.color.WithAlpha(Alpha(GameTime.UnscaledElapsed, fadeSpeed));
    }

    /// <summary>A triangle wave: 0 to 1 and back to 0 every 2 units of time times speed.</summary>
    public static float Alpha(double unscaledTime, float speed)
    {
        var t = unscaledTime * speed;
        return (float)(1.0 - Math.Abs(t % 2.0 - 1.0));
    }
}

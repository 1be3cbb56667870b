using Apex.Engine;

namespace Apex.Desktop;

/// <summary>The command line of the game; `--help` prints it.</summary>
static class DesktopOptions
{
    public static readonly OptionSpec[] Table =
    [
        new("help", null, "show this list and exit"),
        new("headless", null, "run without a window at fixed 1/60 s frames, as fast as possible"),
        new("quit-after", "SECONDS", "quit after this many seconds of unscaled game time"),
        new("screenshot", "SECONDS:PATH", "save a PNG of the window at that time (repeatable)", Repeatable: true),
        new("data-dir", "DIR", "keep settings and progress in DIR instead of the user's data folder"),
        new("seed", "N", "seed of the scenes' randomness (default 1)"),
        new("fps", null, "show the frame-rate counter"),
        new("demo", "NAME", "start a demo scene instead of the game: gallery"),
        new("input-script", "FILE", "drive the game from timed input lines such as '2.0 down Up' or '6.0 click 640 360'"),
    ];

    public static string Usage => CommandLine.Usage("apex-moto", Table);
}

/// <summary>A screenshot asked for on the command line.</summary>
sealed record ScreenshotRequest(float Seconds, string Path)
{
    public static ScreenshotRequest Parse(string text)
    {
        var colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1
            || !float.TryParse(text[..colon], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            || seconds < 0f)
            throw new CommandLineException($"'--screenshot' wants SECONDS:PATH, not '{text}'");
        return new ScreenshotRequest(seconds, text[(colon + 1)..]);
    }
}

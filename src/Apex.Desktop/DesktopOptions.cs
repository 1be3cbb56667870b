/*
 * Declares the options the game accepts and turns two of their values, the screenshot request and
 * the window size, from text into typed values. Both parsers throw a CommandLineException that
 * quotes the bad text, so a mistake stops at the command line instead of reaching the window code.
 */
using Apex.Engine;

namespace Apex.Desktop;

/// <summary>The command line of the game; `--help` prints it.</summary>
static class DesktopOptions
{
    /// <summary>
    /// A null second argument marks an option without a value. Demo names come from GameSetup, but
    /// the ranges in the help, such as 1 to 20, are plain text and must be kept in step with the
    /// checks by hand.
    /// </summary>
    public static readonly OptionDefinition[] Table =
    [
        new("help", null, "show this list and exit"),
        new("headless", null, "run without a window at fixed 1/60 s frames, as fast as possible"),
        new("quit-after", "SECONDS", "quit after this many seconds of unscaled game time"),
        new("screenshot", "SECONDS:PATH", "save a PNG of the window at that time (repeatable)", Repeatable: true),
        new("data-dir", "DIR", "keep settings and progress in DIR instead of the user's data folder"),
        new("seed", "N", "seed of the scenes' randomness (default 1)"),
        new("fps", null, "show the frame-rate counter"),
        new("demo", "NAME", "start a demo scene instead of the game: " + string.Join(", ", GameSetup.Demos)),
        new("bench", "NAME", "run a benchmark that needs the window (render, track, race) and print its METRIC lines"),
        new("level", "N", "start the race of level N (1 to 20) directly, as the menu would"),
        new("bike", "K", "with --level: ride garage bike K (1 to 12; default 1)"),
        new("vehicle", "KIND", "with --level: race on bikes (the default) or in cars: 'bike' or 'car'"),
        new("race-type", "TYPE", "with --level: a time trial or a drift race on the level instead of its own race: 'TimeTrial' or 'Drift'"),
        new("autopilot", null, "the computer rides the player's bike too (with --level, or in every race started from the menu)"),
        new("race-report", "PATH", "with --headless --level: ride the race to its end, write a JSON report to PATH and exit"),
        new("window-size", "WIDTHxHEIGHT", "open the window at this size in pixels (default 1280x720)"),
        new("input-script", "FILE", "drive the game from timed input lines such as '2.0 down Up' or '6.0 click 640 360'"),
    ];

    public static string Usage => CommandLine.Usage("apex-moto", Table);
}

/// <summary>A screenshot asked for on the command line.</summary>
sealed record ScreenshotRequest(float Seconds, string Path)
{
    public static ScreenshotRequest Parse(string text)
    {
        // Only the first colon separates, so the path may contain more: '2.5:C:/a.png' gives 2.5
        // and 'C:/a.png'.
        var colon = text.IndexOf(':');
        // Rejects a missing colon (-1), an empty time (0) and an empty path. The invariant culture
        // keeps '2.5' valid on systems that write a decimal comma.
        if (colon <= 0 || colon == text.Length - 1
            || !float.TryParse(text[..colon], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            throw new CommandLineException($"'--screenshot' wants SECONDS:PATH, not '{text}'");
        // Float parsing also accepts NaN and infinity, which are no usable time.
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new CommandLineException($"'--screenshot' wants a time of 0 seconds or more, not '{text[..colon]}'");
        return new ScreenshotRequest(seconds, text[(colon + 1)..]);
    }
}

/// <summary>The window size asked for on the command line.</summary>
static class WindowSize
{
    public static (int Width, int Height) Parse(string? text)
    {
        // Null means the option was not given.
        if (text is null) return (1280, 720);
        var parts = text.Split('x', 'X');
        // Both limits are inclusive. '800' gives one part and '1x2x3' three, so both fall through
        // to the exception.
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new CommandLineException($"'--window-size' wants WIDTHxHEIGHT of at least 320x240, not '{text}'");
    }
}
